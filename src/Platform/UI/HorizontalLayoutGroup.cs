using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Lines its children up left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}
