using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Sizes a component asks of a layout group, in canvas units; -1 means "no opinion". Among the components on
/// one object the highest <see cref="layoutPriority"/> with an opinion wins (see <see cref="LayoutUtility"/>).
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
