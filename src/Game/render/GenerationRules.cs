using System.Security.Cryptography;
using System.Text;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Render;

/// <summary>
/// A small stochastic grammar read from a text: each rule rewrites a symbol into one of its productions,
/// chosen by weight or by conditions on named state bits; each symbol of a production repeats a drawn number
/// of times. A text is known by the MD5 of its contents; older texts kept under the resource root's "Rules"
/// folder let data made with them keep its look. Read only once built; main thread.
/// </summary>
public sealed partial class GenerationRules
{
    public const string RULES_FOLDER = "Rules";

    public Dictionary<string, ProductionRule> rules = new(StringComparer.Ordinal);
    /// <summary>State labels in order of first appearance: the n-th gets bit 1 &lt;&lt; (n mod 32).</summary>
    public Dictionary<string, int> states = new(StringComparer.Ordinal);
    /// <summary>Mode labels, numbered like <see cref="states"/> but on their own.</summary>
    public Dictionary<string, int> modes = new(StringComparer.Ordinal);
    /// <summary>MD5 of the text that was parsed, 32 lower-case hex digits.</summary>
    public string hash = "";
    public string filename = "";

    /// <summary>Hash → text of the older rules texts, loaded once per process.</summary>
    static Dictionary<string, string>? oldRulesCache;

    /// <summary>
    /// The rules of the text resource at <paramref name="path"/>; when <paramref name="hash"/> names another text
    /// and an older text with that hash is kept, that one. Null (logged) when the resource is missing or malformed.
    /// </summary>
    public static GenerationRules? FromResource(string path, string? hash)
    {
        if (!GetContentsAndHashOfFile(path, out var contents, out var fileHash))
        {
            Debug.LogError($"GenerationRules: there is no rules text at \"{path}\".");
            return null;
        }
        return Build(contents, fileHash, hash, path);
    }

    /// <summary>As <see cref="FromResource"/> for a text given directly; <paramref name="sequenceFilename"/> names it in errors.</summary>
    public static GenerationRules? GetRules(string rulesString, string? hash, string sequenceFilename)
    {
        ArgumentNullException.ThrowIfNull(rulesString);
        return Build(rulesString, GetHashFromText(rulesString), hash, sequenceFilename);
    }

    static GenerationRules? Build(string contents, string contentsHash, string? wantedHash, string fileName)
    {
        string text = contents;
        if (!string.IsNullOrEmpty(wantedHash) && wantedHash != contentsHash)
        {
            if (GetContentsOfCachedRules(out var cached, wantedHash)) text = cached;
            else Debug.LogWarning("Warning: Could not find rules file from hash");
        }
        var result = new GenerationRules();
        try
        {
            result.Parse(text, fileName);
        }
        catch (GenerationRulesException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
        return result;
    }

    public static string GetHashFromText(string fileContents) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(fileContents)));

    public static bool GetContentsAndHashOfFile(string path, out string contents, out string hash)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (!asset.IsAlive())
        {
            contents = hash = "";
            return false;
        }
        contents = asset.text;
        hash = GetHashFromText(contents);
        return true;
    }

    public static bool GetContentsOfCachedRules(out string contents, string hash)
    {
        LoadRulesCache();
        return oldRulesCache!.TryGetValue(hash, out contents!);
    }

    /// <summary>The folder of the older rules texts: the resource root followed by "/Rules" ("Rules" without a root).</summary>
    public static string RulesCacheFolder
    {
        get
        {
            var root = Global.ResourceRoot?.Trim().Trim('/');
            return string.IsNullOrEmpty(root) ? RULES_FOLDER : root + "/" + RULES_FOLDER;
        }
    }

    /// <summary>Reads every older rules text once; a second text with the same contents is ignored.</summary>
    public static void LoadRulesCache()
    {
        if (oldRulesCache is not null) return;
        oldRulesCache = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in Resources.LoadAll<TextAsset>(RulesCacheFolder))
        {
            var h = GetHashFromText(asset.text);
            if (!oldRulesCache.TryAdd(h, asset.text)) Debug.Log("Ignoring cached rules " + asset.name);
        }
    }

    static GenerationRules() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Forgets the older texts (tests; content changed).</summary>
    public static void ResetStatics() => oldRulesCache = null;

    public bool TryGetRule(string symbol, out ProductionRule rule) => rules.TryGetValue(symbol, out rule!);

    /// <summary>The bit of a state label, assigning the next one to a new label.</summary>
    public int CreateLogicState(string label) => CreateFlag(states, label);

    public int CreateModeFlag(string label) => CreateFlag(modes, label);

    static int CreateFlag(Dictionary<string, int> labels, string label)
    {
        if (labels.TryGetValue(label, out int bit)) return bit;
        bit = 1 << (labels.Count % 32);
        labels[label] = bit;
        return bit;
    }

    /// <summary>The OR of the bits of the given state labels; unknown labels add nothing.</summary>
    public int GetLogicState(IEnumerable<string> flags)
    {
        int state = 0;
        foreach (var f in flags)
            if (states.TryGetValue(f, out int bit)) state |= bit;
        return state;
    }

    /// <summary>Plain mode labels into requirements, "!"-prefixed ones into exclusions; unknown labels add nothing.</summary>
    public ConditionFlags GetModeFlags(IEnumerable<string> flags)
    {
        var c = new ConditionFlags();
        foreach (var f in flags)
        {
            bool not = f.StartsWith('!');
            if (!modes.TryGetValue(not ? f[1..] : f, out int bit)) continue;
            if (not) c.exclusions |= bit;
            else c.requirements |= bit;
        }
        return c;
    }
}
