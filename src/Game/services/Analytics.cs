using QXCore;
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Services;

/// <summary>
/// Turns game events into the publisher's analytics records. Every operation does nothing until the
/// publisher library has started. Main thread only.
/// </summary>
public static class Analytics
{
    /// <summary>A screen change: the screen left (if any) and the screen opened (if any).</summary>
    public static void MenuChange(string? oldMenu, string? newMenu)
    {
        if (!GameManager.HasTarvoLib) return;
        if (oldMenu is not null) Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(oldMenu, PlayerInteractionSchema.InteractionAction.EXIT, 1));
        if (newMenu is not null) Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(newMenu, PlayerInteractionSchema.InteractionAction.CLICK, 1));
    }
}
