namespace ZentryStrike.Platform.Rendering;

/// <summary>Most bones a skinned renderer lets move one vertex; <see cref="Auto"/> follows <see cref="QualitySettings.skinWeights"/>.</summary>
public enum SkinQuality { Auto = 0, Bone1 = 1, Bone2 = 2, Bone4 = 4 }
