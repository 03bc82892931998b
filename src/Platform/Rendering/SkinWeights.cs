namespace ZentryStrike.Platform.Rendering;

/// <summary>Most bones that may move one vertex anywhere in the game (a quality setting).</summary>
public enum SkinWeights { OneBone = 1, TwoBones = 2, FourBones = 4, Unlimited = 255 }
