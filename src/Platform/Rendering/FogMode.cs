namespace ZentryStrike.Platform.Rendering;

/// <summary>How fog thickens with distance: linear from start to end, or exponential by density.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
