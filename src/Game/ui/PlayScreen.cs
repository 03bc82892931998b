using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The screen a level is played on while the game has no fuller one: the level's number at the top and
/// the control tips. Its template is "UI/Screens/PlayScreen".
/// </summary>
public sealed class PlayScreen : UIScreen
{
    /// <summary>Scene: shows "game.level" with the one-based level number.</summary>
    public Text? levelText;

    protected override void OnEnable()
    {
        GameManager.onLevelStart += ShowLevel;
        ShowLevel();
    }

    protected override void OnDisable() => GameManager.onLevelStart -= ShowLevel;

    void ShowLevel()
    {
        if (levelText && GameManager.instance is { } gm && gm)
            levelText!.text = Translation.Format(LocalisationKeys.game_level, gm.levelIndex + 1);
    }
}
