namespace QXCore;

/// <summary>Raised when the settings record was replaced (the game re-reads its settings).</summary>
public static class GameSettingsEvents
{
    public static event Action? GameSettingsUpdated;
    internal static void Raise() => GameSettingsUpdated?.Invoke();
    internal static void Clear() => GameSettingsUpdated = null;
}

/// <summary>Raised once per watched ad (counted for watched-ad milestones).</summary>
public static class AdEvents
{
    public static event Action? AdWatched;
    internal static void Raise() => AdWatched?.Invoke();
    internal static void Clear() => AdWatched = null;
}
