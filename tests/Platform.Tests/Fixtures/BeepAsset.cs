using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>A plugged-in asset kind, as a subsystem folder would add one.</summary>
public sealed class BeepAsset : EngineObject
{
    public float pitch;
    public Vector3 offset;
    public TextAsset? note;
}
