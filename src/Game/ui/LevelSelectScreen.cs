using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The list of the levels the player has completed, with their stars; any of them can be replayed. Entries are
/// made from a template each time the screen shows and destroyed when it hides; the list opens scrolled to its
/// end, at the newest level. Reached from the title and the pause screen, back with a white fade.
/// Main thread only; one per main scene.
/// </summary>
public sealed class LevelSelectScreen : UIScreen
{
    /// <summary>Height of one entry in the list, canvas units.</summary>
    public const float ENTRY_HEIGHT = 136f;

    public Button? backButton;
    /// <summary>The scrolling list's content, which the entries are made under.</summary>
    public RectTransform? levelSelectContentParent;
    /// <summary>The template of one entry (a <see cref="LevelSelectButton"/> at its root).</summary>
    public GameObject? levelSelectButtonPrefab;
    public Text? levelCompleteText, starCount;
    /// <summary>Shown instead of the list while no level is completed.</summary>
    public GameObject? emptyText;
    /// <summary>The equipped weapon's card: it looks like a button, so it opens the weapon list.</summary>
    public Button? equippedButton;

    [NonSerialized] public List<LevelSelectButton> levelSelectButtons = new();

    protected override void Awake()
    {
        backButton?.onClick.AddListener(Back);
        equippedButton?.onClick.AddListener(OpenWeaponSelect);
    }

    /// <summary>The weapon list, over the title's set (its back button comes back here).</summary>
    public void OpenWeaponSelect()
    {
        if (TitleScreen.instance is { } title && title) title.OpenWeaponSelect();
    }

    protected override void OnEnable()
    {
        TitleScreen.SetGameCamera(false);
        if (TitleScreen.instance is { } title && title && title.cam) title.cam!.enabled = false;
        int completed = GameData.IsLoaded() ? GameData.GetNumberOfCompletedLevels() : 0;
        if (levelSelectButtonPrefab && levelSelectContentParent)
        {
            for (int i = 0; i < completed; i++)
            {
                var entry = Instantiate(levelSelectButtonPrefab!, levelSelectContentParent);
                entry.SetActive(true);
                if (entry.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0f, -ENTRY_HEIGHT * i);
                if (entry.GetComponent<LevelSelectButton>() is not { } button)
                {
                    Debug.LogError($"LevelSelectScreen: the entry template \"{levelSelectButtonPrefab!.name}\" has no LevelSelectButton.");
                    Destroy(entry);
                    break;
                }
                button.Setup(i);
                levelSelectButtons.Add(button);
            }
            var content = levelSelectContentParent!;
            content.sizeDelta = new Vector2(content.sizeDelta.X, ENTRY_HEIGHT * completed);
            int unlocked = GameData.IsLoaded() ? GameData.GetNumberOfUnlockedLevels() : 1;
            content.anchoredPosition = new Vector2(0f, ENTRY_HEIGHT * unlocked - ENTRY_HEIGHT);
        }
        if (emptyText) emptyText!.SetActive(completed == 0);
        int levels = LevelCount();
        UpdateStarCounts();
        if (levelCompleteText) levelCompleteText!.text = Translation.Format(LocalisationKeys.menu_count, completed, levels);
        ShowEquippedWeapon();
    }

    protected override void OnDisable()
    {
        foreach (var b in levelSelectButtons)
            if (b) Destroy(b.gameObject);
        levelSelectButtons.Clear();
        if (GunPreviewSystem.instance is { } rig && rig) rig.DisplayOff();
    }

    static int LevelCount() => LevelDatabase.instance is { } db ? db.data.Length : 0;

    public void UpdateStarCounts()
    {
        if (starCount) starCount!.text = Translation.Format(LocalisationKeys.menu_count, GameData.IsLoaded() ? GameData.GetNumberOfStars() : 0, 3 * LevelCount());
    }

    // The weapon the replayed level will be played with, turning in its preview.
    static void ShowEquippedWeapon()
    {
        if (GunPreviewSystem.instance is not { } rig || !rig || !GameData.IsLoaded()) return;
        rig.DisplayWeapon(GameData.GetCurrentWeapon());
        rig.Display(true, true);
    }

    /// <summary>Back to the screen this one was opened from, behind a white fade.</summary>
    public void Back() => WhiteFade.Through(static () => UIScreenManager.instance?.Back());
}
