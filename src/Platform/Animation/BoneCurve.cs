namespace ZentryStrike.Platform.Animation;

/// <summary>
/// The keyed local pose of one bone in a clip: rotation, position and scale keys, each channel optional.
/// Positions and scales interpolate linearly, rotations spherically; values hold before the first and after
/// the last key. A looping clip does not blend its last key into its first: author a closing key.
/// </summary>
public sealed class BoneCurve
{
    internal readonly KeyTrack<Quaternion> rotation = new();
    internal readonly KeyTrack<Vector3> position = new();
    internal readonly KeyTrack<Vector3> scale = new();

    internal BoneCurve(string path) => this.path = path;

    /// <summary>The bone's path below the animator's node ("" is that node itself, "Spine/Neck/Head" a descendant).</summary>
    public string path { get; }

    public int rotationKeyCount => rotation.count;
    public int positionKeyCount => position.count;
    public int scaleKeyCount => scale.count;

    public bool hasRotation => rotation.count > 0;
    public bool hasPosition => position.count > 0;
    public bool hasScale => scale.count > 0;

    public Quaternion SampleRotation(float time)
    {
        if (rotation.count == 0) return Quaternion.Identity;
        rotation.Locate(time, out int a, out int b, out float f);
        var v = rotation.values;
        return a == b ? v[a] : Quaternion.Slerp(v[a], v[b], f);
    }

    public Vector3 SamplePosition(float time) => Sample(position, time, Vector3.Zero);

    public Vector3 SampleScale(float time) => Sample(scale, time, Vector3.One);

    static Vector3 Sample(KeyTrack<Vector3> track, float time, Vector3 none)
    {
        if (track.count == 0) return none;
        track.Locate(time, out int a, out int b, out float f);
        var v = track.values;
        return a == b ? v[a] : Vector3.Lerp(v[a], v[b], f);
    }

    internal float LastKeyTime => MathF.Max(rotation.LastTime, MathF.Max(position.LastTime, scale.LastTime));
}
