using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>What one draw-list entry draws.</summary>
public enum UIDrawKind { Mesh, Text }

/// <summary>
/// One entry of the user-interface draw list, in drawing order. A mesh entry covers
/// <see cref="indexCount"/> indices from <see cref="firstIndex"/> of <see cref="UIDrawList.indices"/>
/// (indices point into <see cref="UIDrawList.vertices"/>); a text entry covers <see cref="lineCount"/> lines from
/// <see cref="firstLine"/> of <see cref="UIDrawList.lines"/>. When <see cref="clipped"/>, nothing outside
/// <see cref="clipRect"/> (screen pixels) may show.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind kind,
    Graphic graphic,
    UIShading shading,
    Texture? texture,
    int firstIndex,
    int indexCount,
    int firstLine,
    int lineCount,
    bool clipped,
    Rect clipRect,
    int sortingOrder);
