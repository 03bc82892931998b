using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Whether lines below the rectangle are dropped (<see cref="Truncate"/>) or drawn anyway.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
