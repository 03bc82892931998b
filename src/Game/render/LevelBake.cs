using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Render;

/// <summary>
/// A level's themed look, applied as it is built: every <see cref="SimpleMeshCombine"/> under it merges its
/// static meshes through the colour filters its theme's labels select (<see cref="LevelThemeSettings.filterStates"/>).
/// Called by the level loader before the level's first frame; main thread.
/// </summary>
public static class LevelBake
{
    public static void Apply(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var theme = level.levelThemeSettings;
        int flags = theme ? VertexFilter.GetFlags(theme!.filterStates) : 0;
        foreach (var combine in level.GetComponentsInChildren<SimpleMeshCombine>())
            if (!combine.baked) combine.Bake(flags);
    }
}
