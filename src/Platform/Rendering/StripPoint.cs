using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>One point of a line or trail as drawn this frame: world position, full width and colour.</summary>
public readonly record struct StripPoint(Vector3 position, float width, Color32 color);
