using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Render;

/// <summary>
/// A level's themed look, applied as it is built: every <see cref="SimpleMeshCombine"/> under it merges its
/// static meshes through the colour filters its theme's labels select (<see cref="Flow.LevelThemeSettings.filterStates"/>),
/// and the merged meshes are kept in the bake cache of <see cref="CONFIG_PATH"/> under the theme, so the next load
/// of the level reads them instead of baking again. Props with a merge of their own (a barrel's decorations) are
/// themed and kept the same way. Called by the level loader before the level's first frame;
/// main thread.
/// </summary>
public static class LevelBake
{
    public const string CONFIG_PATH = VertexFilter.FILTERS_FOLDER + "/LevelBakeConfig";
    /// <summary>The cache file of levels without a theme.</summary>
    public const string NO_THEME = "NoTheme";

    public static void Apply(Flow.Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var theme = level.levelThemeSettings;
        int flags = theme.IsAlive() ? VertexFilter.GetFlags(theme.filterStates) : 0;
        var config = Resources.Load<VertexBakeConfig>(CONFIG_PATH);
        string themeName = theme.IsAlive() ? theme.name : NO_THEME;
        foreach (var combine in level.GetComponentsInChildren<SimpleMeshCombine>())
            // Named by the node: the merge's own fingerprint tells bakes apart, so the same prop in many places
            // (every barrel of a theme) is baked and kept once.
            if (!combine.baked) combine.Bake(flags, config, themeName, combine.name);
        config?.Save();
    }
}
