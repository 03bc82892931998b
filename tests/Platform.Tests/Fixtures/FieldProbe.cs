/*
 * Offers content loading one field each of many shapes: numbers, enums, vectors, colours,
 * collections, a nested object, a struct and a nullable. Collections and settings start as empty
 * or default instances, while label, shape and maybe start null.
 */
namespace ZentryStrike.Platform.Tests.Fixtures;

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
    public int? maybe;
    /// <summary>
    /// Private but marked for serialization; -1 lets a test tell a written 0 from an untouched
    /// field.
    /// </summary>
    [SerializeField] int hidden = -1;
    [NonSerialized] public int notAuthored;

    public int Hidden => hidden;
}
