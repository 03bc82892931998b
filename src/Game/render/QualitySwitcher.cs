/*
 * Subscribes to quality refreshes while enabled and applies the level to its targets on each one.
 */
namespace ZentryStrike.Game.Render;

/// <summary>Shows its targets only while the quality level lies within [<see cref="MinimumLevel"/>, <see cref="MaximumLevel"/>].</summary>
public sealed class QualitySwitcher : Behaviour
{
    public QualityManager.Level MinimumLevel = QualityManager.Level.Poor;
    public QualityManager.Level MaximumLevel = QualityManager.Level.Ultra;
    public List<GameObject> targets = new();

    protected override void OnEnable()
    {
        QualityManager.onRefresh += Refresh;
        // Catches up on refreshes missed while disabled.
        Refresh();
    }

    protected override void OnDisable() => QualityManager.onRefresh -= Refresh;

    void Refresh()
    {
        // Without a manager the level counts as Ultra, so a MaximumLevel below Ultra hides the
        // targets.
        var level = QualityManager.instance is { } m ? m.level : QualityManager.Level.Ultra;
        bool on = MinimumLevel <= level && level <= MaximumLevel;
        foreach (var t in targets) if (t) t.SetActive(on);
    }
}
