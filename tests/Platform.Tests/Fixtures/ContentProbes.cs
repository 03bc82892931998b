/*
 * Gives content loading and scene events objects to fill, link and call. FieldProbe holds plain
 * values and nested data built from the small types above it, while LinkProbe points at nodes,
 * components and assets. CallProbe logs the calls it receives, and ProbeDatabase indexes its
 * entries by id once OnLoaded runs.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Tests.Fixtures;

public enum ProbeMode { Idle, Run, Fly }

/// <summary>
/// One bit per flag, so values combine: A | C is 1 + 4 = 5.
/// </summary>
[Flags]
public enum ProbeFlags { None = 0, A = 1, B = 2, C = 4 }

[Serializable]
public class ProbeSettings
{
    public float speed = 1f;
    public string label = "";
    public List<int> steps = new();
}

/// <summary>
/// Abstract, so a field of this type holds null or a derived instance such as ProbeCircle.
/// </summary>
[Serializable]
public abstract class ProbeShape
{
    public float size;
}

[Serializable]
public sealed class ProbeCircle : ProbeShape
{
    public float radius;
}

public struct ProbePair
{
    public int a;
    public float b;
}

/// <summary>One field of every kind content can set.</summary>
public sealed class FieldProbe : Behaviour
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color tintHex;
    public Color32 paint;
    public Rect area;
    public LayerMask mask;
    public Bounds box;
    public int[] numbers = Array.Empty<int>();
    public List<string> names = new();
    public ProbeSettings settings = new();
    public ProbeShape? shape;
    public ProbePair pair;
    public Dictionary<string, float> table = new();
    /// <summary>
    /// Nullable, so an authored 0 stays distinct from no value.
    /// </summary>
    public int? maybe;
    /// <summary>
    /// Starts at -1, so a written 0 can be told from an untouched field.
    /// </summary>
    [SerializeField] int hidden = -1;
    [NonSerialized] public int notAuthored;

    public int Hidden => hidden;
}

/// <summary>References of every kind: nodes, components, assets, events.</summary>
public sealed class LinkProbe : Behaviour
{
    public GameObject? node;
    public Transform? bone;
    public FieldProbe? probe;
    public Component? any;
    public GameObject? template;
    public Mesh? mesh;
    public Material? material;
    public TextAsset? text;
    public ProbeDatabase? data;
    public List<GameObject> nodes = new();
    public SceneEvent onHit = new();
}

/// <summary>Counts its lifecycle and records calls from scene events.</summary>
public sealed class CallProbe : Behaviour
{
    public int awakeCount;
    public int enableCount;
    /// <summary>
    /// Holds object so that text, numbers and nodes share one list and keep their order across the
    /// four methods.
    /// </summary>
    [NonSerialized] public readonly List<object?> received = new();

    protected internal override void Awake() => awakeCount++;
    protected internal override void OnEnable() => enableCount++;

    void Open() => received.Add("open");
    void Take(float amount) => received.Add(amount);
    void Say(string text) => received.Add(text);
    void Point(GameObject target) => received.Add(target);
}

[Serializable]
public sealed class ProbeEntry
{
    public string id = "";
    public int price;
    public GameObject? template;
}

public sealed class ProbeDatabase : DataAsset
{
    public List<ProbeEntry> entries = new();
    public ProbeDatabase? other;
    public Dictionary<string, string> texts = new();
    [NonSerialized] public int loadedCalls;
    [NonSerialized] public Dictionary<string, ProbeEntry> byId = new();

    protected internal override void OnLoaded()
    {
        // Counted before the index is built, so a call that fails on a bad id still shows.
        loadedCalls++;
        // Replaces the whole index. ToDictionary throws on a null or repeated id, so two entries
        // with id "a" make OnLoaded fail.
        byId = entries.ToDictionary(e => e.id);
    }
}

public sealed class ProbeTheme : DataAsset
{
    public Color fog;
    public float fogStart;
}
