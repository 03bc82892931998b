using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// An <see cref="AnimationCurve"/> kept in a file of its own (<c>"$kind": "curve"</c>), so many fields can share
/// one authored shape: a curve field given a resource path gets a copy of this curve.
/// </summary>
public sealed class CurveAsset : EngineObject
{
    public AnimationCurve curve = new();
}
