using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Recolours vertex colours by the filter rules: for each mesh name and scene state the rules text
/// "Common/VertexFilters/filter_rules" names the filters that apply, each shifting the colours inside its HSV
/// box; the symbol "Snow" whitens upward faces. Also merges meshes into one while filtering them: static bakes,
/// skinned meshes from rigid parts, skinned meshes combined (costume baking). The rules and filters are read
/// once per process, on first use. Main thread only.
/// </summary>
public static partial class VertexFilter
{
    public const string FILTERS_FOLDER = "Common/VertexFilters";
    public const string RULES_PATH = FILTERS_FOLDER + "/filter_rules";
    public const string DEFAULT_AXIOM = "Default";
    public const string SNOW_SYMBOL = "Snow";
    public const string SNOW_LABEL = "snow";
    /// <summary>Symbols read for one mesh before its expansion is cut off (rules that never end).</summary>
    public const int MAX_SYMBOLS_PER_MESH = 1024;

    public static GenerationRules? rules;
    /// <summary>The state bit of "snow" in the rules; 0 when they have none.</summary>
    public static int snowState;
    /// <summary>Filter name (asset name less a trailing "Filter") → filter.</summary>
    public static Dictionary<string, VertexFilterSettings> filters = new(StringComparer.Ordinal);
    /// <summary>Recoloured copies made by <see cref="RebakeMesh"/>, by source mesh and state.</summary>
    public static readonly Dictionary<(Mesh mesh, int flags), Mesh> rebakedMeshes = new();

    /// <summary>The filters the rules chose for a mesh name under a state: the rules run once per pair.</summary>
    sealed record Choice(VertexFilterSettings[] filters, bool[] passThrough, bool snow)
    {
        public static readonly Choice None = new(Array.Empty<VertexFilterSettings>(), Array.Empty<bool>(), false);
    }

    static readonly Dictionary<(string name, int state), Choice> choices = new();
    static bool loaded;

    /// <summary>Identifies the rules text and every filter's values: a bake made under another look is not this one.</summary>
    public static ulong lookHash { get; private set; }

    /// <summary>Reads the rules, the snow bit and the filters, once. A missing or malformed rules text is logged and recolours nothing.</summary>
    public static void LoadFilters()
    {
        if (loaded) return;
        loaded = true;
        rules = GenerationRules.FromResource(RULES_PATH, null);
        snowState = rules?.GetLogicState(new[] { SNOW_LABEL }) ?? 0;
        filters = new Dictionary<string, VertexFilterSettings>(StringComparer.Ordinal);
        foreach (var f in Resources.LoadAll<VertexFilterSettings>(FILTERS_FOLDER))
        {
            var key = f.name.EndsWith("Filter", StringComparison.Ordinal) ? f.name[..^"Filter".Length] : f.name;
            if (!filters.TryAdd(key, f)) Debug.LogWarning($"WARNING: two vertex filters answer to '{key}'; the first one ({filters[key].name}) is used.");
        }
        var h = new Fnv64();
        h.Add(rules?.hash ?? "");
        foreach (var (key, f) in filters.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            h.Add(key);
            foreach (var v in new[] { f.hueMin, f.hueMax, f.satMin, f.satMax, f.valMin, f.valMax, f.hueMul, f.hueAdd, f.satMul, f.satAdd, f.valMul, f.valAdd }) h.Add(v);
        }
        lookHash = h.value;
    }

    static VertexFilter() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Forgets the rules, filters and copies, so the next use reads content again (tests; content changed).</summary>
    public static void ResetStatics()
    {
        loaded = false;
        rules = null;
        snowState = 0;
        lookHash = 0;
        filters = new Dictionary<string, VertexFilterSettings>(StringComparer.Ordinal);
        rebakedMeshes.Clear();
        choices.Clear();
    }

    /// <summary>The rules' state bits for the given labels (unknown labels add nothing).</summary>
    public static int GetFlags(IEnumerable<string> inStrs)
    {
        LoadFilters();
        return rules?.GetLogicState(inStrs) ?? 0;
    }

    /// <summary>Whether filtering under <paramref name="flags"/> may run the snow pass, which needs the vertex normals.</summary>
    public static bool FilterNeedsNormals(int flags)
    {
        LoadFilters();
        return snowState != 0 && (flags & snowState) != 0;
    }

    public static void ApplyColorFilters(string name, int rulesState, Color32[]? colors, Vector3[]? normals)
    {
        if (colors is null) return;
        ApplyColorFilters(name, rulesState, colors.AsSpan(), normals is null ? default : normals.AsSpan());
    }

    /// <summary>
    /// Recolours <paramref name="colors"/> in place by the filters the rules choose for <paramref name="name"/>
    /// under <paramref name="rulesState"/>: each colour goes to the first filter whose box holds it (on to the
    /// next when that filter is marked "+"), and becomes opaque. With snow chosen and normals given (one per
    /// colour), faces pointing up (normal y above 0.5) turn snow white. Nothing changes when no filter is chosen.
    /// </summary>
    public static void ApplyColorFilters(string name, int rulesState, Span<Color32> colors, ReadOnlySpan<Vector3> normals)
    {
        LoadFilters();
        var choice = Choose(name ?? "", rulesState);
        if (choice.filters.Length == 0) return;
        bool snow = choice.snow && normals.Length == colors.Length && normals.Length > 0;
        var chosen = choice.filters;
        var passThrough = choice.passThrough;
        for (int i = 0; i < colors.Length; i++)
        {
            Color.RGBToHSV(colors[i], out float h, out float s, out float v);
            bool changed = false;
            for (int k = 0; k < chosen.Length; k++)
            {
                if (!chosen[k].Matches(h, s, v)) continue;
                chosen[k].ApplyHSV(ref h, ref s, ref v);
                changed = true;
                if (!passThrough[k]) break;
            }
            Color32 result = changed ? Color.HSVToRGB(h, s, v) : colors[i];
            result.a = 255;
            if (snow && normals[i].Y > 0.5f) result = Snow(result);
            colors[i] = result;
        }
    }

    /// <summary>The grey of the colour's brightness in linear light, half again as bright, with a little blue.</summary>
    static Color32 Snow(Color32 c)
    {
        Color lin = ((Color)c).linear;
        float average = (lin.r + lin.g + lin.b) / 3f;
        float f = new Color(average, average, average).gamma.r * 1.5f;
        return new Color(f, f, 0.8f * f + 0.2f, 1f);
    }

    static Choice Choose(string name, int state)
    {
        if (rules is null) return Choice.None;
        if (choices.TryGetValue((name, state), out var known)) return known;
        var axiom = rules.rules.ContainsKey(name) ? name : DEFAULT_AXIOM;
        // Seeded by the mesh and the state, not the clock: a mesh keeps its look from bake to bake, so a
        // cached bake matches a fresh one, and a seeded run repeats.
        var producer = new SequenceProducer(rules, axiom, new System.Random(StableSeed(name, state)), state);
        var picked = new List<VertexFilterSettings>();
        var pass = new List<bool>();
        bool snow = false;
        int read = 0;
        while (producer.GetNextSymbol() is { } symbol)
        {
            if (++read > MAX_SYMBOLS_PER_MESH)
            {
                Debug.LogWarning($"WARNING: the filter rules for '{axiom}' go on past {MAX_SYMBOLS_PER_MESH} symbols; the rest is left out.");
                break;
            }
            if (symbol == SNOW_SYMBOL)
            {
                snow = true;
                continue;
            }
            bool through = symbol.StartsWith('+');
            if (filters.TryGetValue(through ? symbol[1..] : symbol, out var filter))
            {
                picked.Add(filter);
                pass.Add(through);
            }
        }
        var choice = picked.Count == 0 ? Choice.None : new Choice(picked.ToArray(), pass.ToArray(), snow);
        choices[(name, state)] = choice;
        return choice;
    }

    static int StableSeed(string name, int state)
    {
        var h = new Fnv64();
        h.Add(name);
        h.Add(state);
        return (int)h.value;
    }

    /// <summary>
    /// Gives <paramref name="filter"/> a recoloured copy of its mesh, named after it with "_rebake": made once per
    /// source mesh and state and shared by every holder of that mesh.
    /// </summary>
    public static void RebakeMesh(MeshFilter filter, int flags)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var source = filter.sharedMesh;
        if (source is null) return;
        if (rebakedMeshes.TryGetValue((source, flags), out var copy))
        {
            filter.sharedMesh = copy;
            return;
        }
        var normals = source.normals;
        var colors = source.colors32;
        ApplyColorFilters(source.name, flags, colors, normals);
        copy = new Mesh { name = source.name + "_rebake" };
        copy.vertices = source.vertices;
        copy.normals = normals;
        copy.colors32 = colors;
        copy.uv = source.uv;
        copy.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) copy.SetTriangles(source.GetTriangles(s), s);
        copy.UploadMeshData(false);
        rebakedMeshes[(source, flags)] = copy;
        filter.sharedMesh = copy;
    }
}
