using System.Reflection;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Checks;

/// <summary>
/// Checks a content folder the way the game would use it, without playing: every file is loaded as its kind
/// (templates, data, meshes, materials, clips, sounds, sprites, texts), every template is instantiated (under
/// an inactive holder, so no game code runs), rule texts are parsed and their symbols matched to filters, and
/// the names the game loads by (levels and intermissions of each level database, costumes, face, voice and
/// attachment sets, ambience, the main scene's level databases, every localisation key) are looked up.
/// Each problem is one line naming the file and, where there is one, the node and field, as the loader logs
/// them. Reads only: the caller points the data directory somewhere disposable (the loaders may cache).
/// Needs a current engine host; main thread.
/// </summary>
public sealed class ContentChecker
{
    /// <summary>The kinds of file the game reads; anything else in the folder is reported.</summary>
    static readonly string[] readExtensions = { ".json", ".txt", ".bytes" };

    readonly List<string> problems = new();
    readonly HashSet<string> seen = new(StringComparer.Ordinal);
    readonly CaptureLogSink log = new();
    List<string> files = new();
    GameObject? holder;

    /// <summary>Files looked at.</summary>
    public int filesChecked { get; private set; }

    /// <summary>Every problem found, one line each, in the order found.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Checks the content folder the game reads (<see cref="ContentRoot.FullPath"/>).</summary>
    public static ContentChecker Check()
    {
        var checker = new ContentChecker();
        checker.Run();
        return checker;
    }

    void Run()
    {
        Resources.UnloadAll();
        var root = ContentRoot.FullPath;
        if (root is null)
        {
            problems.Add("content: no content folder found (looked at ZENTRY_STRIKE_CONTENT, next to the program and above it)");
            return;
        }
        Debug.AddSink(log);
        holder = new GameObject("ContentCheck");
        holder.SetActive(false);
        try
        {
            files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).ToList();
            var jsonStems = files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).Select(Stem).ToHashSet(StringComparer.OrdinalIgnoreCase);
            foreach (var file in files)
            {
                filesChecked++;
                CheckFile(file, jsonStems);
                TakeLog();
            }
            CheckLocalisationKeys();
            CheckMainScene();
            TakeLog();
        }
        finally
        {
            Debug.RemoveSink(log);
            EngineObject.Destroy(holder);
            Resources.UnloadAll();
        }
    }

    static string Stem(string file) => file[..^Path.GetExtension(file).Length];

    static string Display(string file) => "content/" + file;

    bool Reported(string file) => problems.Any(p => p.StartsWith(Display(file) + ":", StringComparison.Ordinal));

    void Add(string line)
    {
        if (seen.Add(line)) problems.Add(line);
    }

    void Add(string file, string? field, string detail, string? node = null) => Add(new ContentException(Display(file), node, field, detail).Message);

    // Errors the loaders logged, and their warnings about authoring mistakes, are problems of the content.
    void TakeLog()
    {
        foreach (var (level, message) in log.Lines)
            if (level == LogLevel.Error || (level == LogLevel.Warning && message.StartsWith("WARNING: ", StringComparison.Ordinal)))
                Add(message);
        log.Clear();
    }

    void CheckFile(string file, HashSet<string> jsonStems)
    {
        string ext = Path.GetExtension(file);
        string stem = Stem(file);
        if (Array.IndexOf(readExtensions, ext) < 0)
        {
            Add(file, null, $"the game reads only {string.Join(", ", readExtensions)} files; this one is never loaded");
            return;
        }
        if (ext != ".json" && jsonStems.Contains(stem))
        {
            Add(file, null, $"never loaded: {Display(stem)}.json has the same resource path and is read first");
            return;
        }
        if (ext == ".json") CheckAsset(file, stem);
        else if (IsRulesText(stem)) CheckRules(file, stem);
        else if (Resources.Load<TextAsset>(stem) is null) Add(file, null, "does not load as a text");
    }

    static bool IsRulesText(string stem) =>
        stem.Equals(VertexFilter.RULES_PATH, StringComparison.OrdinalIgnoreCase)
        || stem.StartsWith(GenerationRules.RulesCacheFolder + "/", StringComparison.OrdinalIgnoreCase);

    void CheckAsset(string file, string stem)
    {
        EngineObject? asset;
        try { asset = Resources.Load(stem); }
        catch (Exception e)
        {
            Add(file, null, $"loading failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        if (asset is null)
        {
            // The loader says why (also when an earlier file's load reached it first); one that just gives nothing still needs a line.
            TakeLog();
            if (!Reported(file)) Add(file, null, "does not load");
            return;
        }
        switch (asset)
        {
            case GameObject template: Instantiate(file, template); break;
            case LevelDatabase db: CheckLevels(file, db); break;
            case CostumeSet costume: CheckCostume(file, costume); break;
            case FaceSet face: CheckFace(file, face); break;
            case LevelThemeSettings theme: CheckTheme(file, theme); break;
        }
    }

    void Instantiate(string file, GameObject template)
    {
        try
        {
            var copy = EngineObject.Instantiate(template, holder!.transform, false);
            EngineObject.Destroy(copy);
        }
        catch (Exception e)
        {
            Add(file, null, $"instantiating failed: {e.GetType().Name}: {e.Message}");
        }
    }

    void CheckRules(string file, string stem)
    {
        var text = Resources.Load<TextAsset>(stem);
        if (text is null)
        {
            Add(file, null, "does not load as a text");
            return;
        }
        // The parser logs a malformed text with its line and column.
        var rules = GenerationRules.GetRules(text.text, null, Display(file));
        if (rules is null || !stem.Equals(VertexFilter.RULES_PATH, StringComparison.OrdinalIgnoreCase)) return;
        var filters = Resources.LoadAll<VertexFilterSettings>(VertexFilter.FILTERS_FOLDER)
            .Select(f => f.name.EndsWith("Filter", StringComparison.Ordinal) ? f.name[..^"Filter".Length] : f.name)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var symbol in rules.GetTerminalSymbols())
        {
            var name = symbol.TrimStart('+');
            if (name != VertexFilter.SNOW_SYMBOL && !filters.Contains(name))
                Add($"{Display(file)}: symbol '{symbol}' names no rule and no filter ({VertexFilter.FILTERS_FOLDER}/{name}Filter)");
        }
    }

    /// <summary>A name the game loads by: <paramref name="path"/> must be a <typeparamref name="T"/>.</summary>
    void Named<T>(string file, string field, string path, string? node = null) where T : EngineObject
    {
        if (Resources.Load<T>(path) is not null) return;
        TakeLog();
        var target = FileOf(path);
        string why = target is null ? "missing" : Reported(target) ? $"{Display(target)} is broken, see above" : $"{Display(target)} is another kind of asset";
        Add(file, field, $"no {typeof(T).Name} at '{path.Replace('\\', '/')}' ({why})", node);
    }

    /// <summary>The file a resource path reads, relative to the content folder, or null when there is none.</summary>
    string? FileOf(string path)
    {
        var rel = path.Replace('\\', '/');
        foreach (var ext in readExtensions)
            if (files.FirstOrDefault(f => f.Equals(rel + ext, StringComparison.OrdinalIgnoreCase)) is { } hit) return hit;
        return null;
    }

    void NamedIfGiven<T>(string file, string field, string folder, string name) where T : EngineObject
    {
        if (!string.IsNullOrEmpty(name)) Named<T>(file, field, folder + name);
    }

    void CheckLevels(string file, LevelDatabase db)
    {
        for (int i = 0; i < db.data.Length; i++) Named<Level>(file, $"data[{i}].prefabName", LevelLoadManager.LEVELS_FOLDER + db.data[i].prefabName);
        for (int i = 0; i < db.bonusLevels.Length; i++) Named<Level>(file, $"bonusLevels[{i}].prefabName", LevelLoadManager.LEVELS_FOLDER + db.bonusLevels[i].prefabName);
        for (int i = 0; i < db.intermissions.Count; i++) Named<Level>(file, $"intermissions[{i}].prefabName", LevelLoadManager.INTERMISSIONS_FOLDER + db.intermissions[i].prefabName);
    }

    void CheckCostume(string file, CostumeSet c)
    {
        for (int i = 0; i < c.costumePrefabNames.Count; i++) Named<GameObject>(file, $"costumePrefabNames[{i}]", EnemySpawnPoint.COSTUMES + c.costumePrefabNames[i]);
        for (int i = 0; i < c.faceSets.Length; i++) Named<FaceSet>(file, $"faceSets[{i}]", EnemySpawnPoint.FACE_SETS + c.faceSets[i]);
        NamedIfGiven<VoiceSet>(file, "voiceSet", EnemySpawnPoint.VOICE_SETS, c.voiceSet);
        foreach (var (field, name) in new[] { ("gunAttachmentSet", c.gunAttachmentSet), ("knifeAttachmentSet", c.knifeAttachmentSet),
                     ("eyewearAttachmentSet", c.eyewearAttachmentSet), ("hairAttachmentSet", c.hairAttachmentSet), ("hatAttachmentSet", c.hatAttachmentSet) })
            NamedIfGiven<AttachmentSet>(file, field, EnemySpawnPoint.ATTACHMENT_SETS, name);
    }

    void CheckFace(string file, FaceSet f)
    {
        NamedIfGiven<AttachmentSet>(file, "customEyewearSet", EnemySpawnPoint.ATTACHMENT_SETS, f.customEyewearSet);
        NamedIfGiven<AttachmentSet>(file, "customHairSet", EnemySpawnPoint.ATTACHMENT_SETS, f.customHairSet);
    }

    void CheckTheme(string file, LevelThemeSettings theme) =>
        NamedIfGiven<AudioClip>(file, "ambientClipName", AudioManager.AMBIENCE_FOLDER, theme.ambientClipName);

    // The main scene names the level databases the game plays and, in code, a costume set per family.
    void CheckMainScene()
    {
        string file = GameBoot.MAIN_TEMPLATE + ".json";
        var gm = Resources.Load<GameObject>(GameBoot.MAIN_TEMPLATE)?.GetComponentInChildren<GameManager>(true);
        if (gm is null)
        {
            if (!Reported(file)) Add(file, null, "the main scene has no GameManager");
            return;
        }
        var node = string.Join("/", Ancestry(gm.transform));
        for (int i = 0; i < gm.levelDatabases.Length; i++)
            Named<LevelDatabase>(file, $"levelDatabases[{i}]", LevelDatabase.FOLDER + gm.levelDatabases[i], node);
    }

    static IEnumerable<string> Ancestry(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.parent) names.Add(at.gameObject.name);
        names.Reverse();
        return names;
    }

    // Every key the game shows needs a text in every language (a missing one shows the English, or the key).
    void CheckLocalisationKeys()
    {
        var keys = typeof(LocalisationKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        foreach (var table in Resources.LoadAll<LocalisationTable>(LocalisationTable.FOLDER))
        {
            string file = $"{LocalisationTable.FOLDER}/{table.name}.json";
            foreach (var key in keys)
                if (!table.entries.ContainsKey(key)) Add(file, $"entries.{key}", $"no text for '{key}', which the game shows");
        }
    }
}
