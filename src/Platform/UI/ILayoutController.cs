using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>A component that sizes or places rect transforms (layout groups, size fitters) once per layout pass, parents first.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}
