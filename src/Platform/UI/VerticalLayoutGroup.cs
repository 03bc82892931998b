using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Stacks its children top to bottom (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}
