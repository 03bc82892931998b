using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Overrides the sizes a layout group gives this object: minimum, preferred and flexible (a share of the
/// space left over), per axis; -1 leaves a value to the object's other components. With
/// <see cref="ignoreLayout"/> the group leaves the object alone.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;
    public int layoutPriority = 1;

    float ILayoutElement.minWidth => minWidth;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => flexibleWidth;
    float ILayoutElement.minHeight => minHeight;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => flexibleHeight;
    int ILayoutElement.layoutPriority => layoutPriority;
}
