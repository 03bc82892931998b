using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on the transform tree below its node. Each frame, in the
/// engine's animation phase (after Update and routines, before LateUpdate), an enabled animator: takes the
/// transitions whose conditions hold, advances its states by game time × <see cref="speed"/>, samples and
/// blends the clips into the bones' local poses, gives behaviours on its object <c>OnAnimatorIK(layer)</c>,
/// solves the IK goals they set, and then calls the clip events passed this frame by method name on its
/// object's behaviours. A disabled animator leaves the pose alone and keeps its states.
/// Bones bind by path when the animator is enabled, its controller changes or <see cref="Rebind"/> is called.
/// Main thread only.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller as authored in content; read through <see cref="runtimeAnimatorController"/>.</summary>
    [SerializeField] RuntimeAnimatorController? controller;

    /// <summary>The skeleton's IK chains (see <see cref="AnimatorIKBones"/>).</summary>
    public AnimatorIKBones ikBones = new();

    [NonSerialized] float speedField = 1f;
    [NonSerialized] internal AnimatorSystem? system;
    [NonSerialized] internal int systemSlot = -1;
    [NonSerialized] HashSet<string>? warned;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            EnsureController();
        }
    }

    /// <summary>Multiplies the game time the states advance by; 0 holds them (cross-fades too).</summary>
    public float speed
    {
        get => speedField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "An animator's speed must be a finite number of at least 0.");
            speedField = value;
        }
    }

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    protected internal override void OnEnable()
    {
        bonesDirty = true;
        system = EngineHost.Current.System<AnimatorSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    /// <summary>Binds the bones again (after the tree below changed) and puts every layer back in its default state.</summary>
    public void Rebind()
    {
        EnsureController();
        ResetPlayback();
        bonesDirty = true;
    }

    /// <summary>
    /// Runs one animation step of <paramref name="deltaTime"/> game seconds now. The engine calls this each
    /// frame for enabled animators; call it yourself only for animators you step by hand (tools, tests of
    /// disabled animators).
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), "A time step must be a finite number of seconds, at least 0.");
        EnsureController();
        if (graph is null) return;
        if (bonesDirty) BindBones();
        float dt = deltaTime * speedField;
        var ls = layers;
        for (int i = 0; i < ls.Length; i++) Step(ls[i], dt);
        for (int i = 0; i < ls.Length; i++) SampleLayer(ls[i]);
        WritePose();
        RunIKPass();
        for (int i = 0; i < ls.Length; i++) FireEvents(ls[i]);
    }

    /// <summary>Logs an authoring problem once per animator and key.</summary>
    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Debug.LogWarning("WARNING: " + message);
    }

    string Who => $"Animator on \"{name}\"";
}
