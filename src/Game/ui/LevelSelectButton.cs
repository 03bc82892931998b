using System.Globalization;
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>One entry of the level list: the level's number and stars, and its play button, which replays it.</summary>
public sealed class LevelSelectButton : Behaviour
{
    public Button? button, playButton;
    public Text? levelNumberText;
    public GameObject? lockedFade, lockImage;
    /// <summary>The three star images, first to third.</summary>
    public Image[] stars = Array.Empty<Image>();
    /// <summary>Colour of a star not earned.</summary>
    public Color fadedColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>Colour of an earned star.</summary>
    public Color earnedColor = Color.white;
    [NonSerialized] public int levelIndex;
    /// <summary>A load is on its way: a second press must not start it twice.</summary>
    [NonSerialized] bool loading;

    public void Setup(int _levelIndex)
    {
        levelIndex = _levelIndex;
        button?.onClick.AddListener(LoadLevel);
        if (playButton && playButton != button) playButton!.onClick.AddListener(LoadLevel);
        UpdateButtonState();
    }

    public void UpdateButtonState()
    {
        var data = GameData.GetLevelData(levelIndex);
        bool unlocked = data.unlocked;
        if (playButton) playButton!.gameObject.SetActive(unlocked);
        if (button) button!.interactable = unlocked;
        if (lockedFade) lockedFade!.SetActive(!unlocked);
        if (lockImage) lockImage!.SetActive(!unlocked);
        if (levelNumberText) levelNumberText!.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < stars.Length; k++)
            if (stars[k]) stars[k].color = k < data.stars ? earnedColor : fadedColor;
    }

    /// <summary>Replays this level: a white fade-out, then the game screen and the level load from the spawn point.</summary>
    public void LoadLevel()
    {
        if (loading) return;
        if (GameManager.HasTarvoLib && !GameManager.CheckForConnectionToPlay()) return;
        loading = true;
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        WhiteFade.Out(false, () =>
        {
            var gm = GameManager.instance;
            var host = Global.instance;
            if (gm is null || host is null)
            {
                Debug.LogError("LevelSelectButton: there is no game manager or service object to start a level with.");
                loading = false;
                return;
            }
            gm.CalculateLevelIndex(false);
            TitleScreen.StartLevel(gm, host, levelIndex);
        });
    }
}
