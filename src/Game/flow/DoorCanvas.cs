using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Flow;

/// <summary>The number on a level's exit door: the level after the current one.</summary>
public sealed class DoorCanvas : Behaviour
{
    public Text? levelLabel;

    protected override void OnEnable()
    {
        if (levelLabel is null) return;
        int current = GameManager.instance is { } gm ? gm.levelIndex : 0;
        levelLabel.text = Translation.Format(LocalisationKeys.game_level, current + 2);
    }
}
