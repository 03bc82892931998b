using System.Diagnostics.CodeAnalysis;

namespace ZentryStrike.Platform.Core;

/// <summary>The engine's alive test in a form nullable analysis follows.</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// True when <paramref name="obj"/> is set and not destroyed: the same test as using it as a condition
    /// (<c>if (gun)</c>), but after <c>if (gun.IsAlive())</c> the compiler knows <c>gun</c> is not null.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
