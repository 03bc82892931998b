namespace ZentryStrike.Platform.Physics;

/// <summary>What a moving body's transform shows between two physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The pose of the last step.</summary>
    None,
    /// <summary>Blended from the pose of the step before to the pose of the last step.</summary>
    Interpolate,
    /// <summary>The last step's pose carried forward by the body's velocity.</summary>
    Extrapolate,
}
