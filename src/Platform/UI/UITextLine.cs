using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// One laid-out line of text in screen pixels. <see cref="position"/> is the top-left corner of the line box
/// (y up, so the box runs down from it); the box is <see cref="pixelSize"/> tall and <see cref="width"/> wide,
/// turned by <see cref="rotation"/> degrees counter-clockwise about that corner.
/// </summary>
public readonly record struct UITextLine(
    string text,
    Vector2 position,
    float pixelSize,
    float width,
    float rotation,
    Color32 color,
    Font font,
    FontStyle style);
