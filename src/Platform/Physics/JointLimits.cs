namespace ZentryStrike.Platform.Physics;

/// <summary>An angle range in degrees, from <see cref="min"/> to <see cref="max"/>.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
