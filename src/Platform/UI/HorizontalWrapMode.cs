using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Whether long lines break at the rectangle's width (<see cref="Wrap"/>) or run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
