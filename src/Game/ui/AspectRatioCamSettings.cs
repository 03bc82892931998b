namespace ZentryStrike.Game.UI;

/// <summary>One row of a camera's per-aspect table: what the camera does in one aspect class.</summary>
[Serializable]
public sealed class AspectRatioCamSettings
{
    public AspectRatio.CurrentAspect aspect;
    public float fov = 60f;
    /// <summary>Orthographic size.</summary>
    public float size = 5f;
    public Vector3 localPosition;
    /// <summary>Move only along the local z (closer or farther), keeping x and y.</summary>
    public bool useZOffsetOnly = true;
    public bool applyFOV;
}
