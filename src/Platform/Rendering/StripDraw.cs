namespace ZentryStrike.Platform.Rendering;

/// <summary>A line or trail to draw: world points with width and colour, turned to face the camera when drawn.</summary>
public readonly record struct StripDraw(
    Renderer renderer,
    Material? material,
    ShadingModel shading,
    ReadOnlyMemory<StripPoint> points,
    bool loop,
    float distance);
