using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Steps through the unlocked weapons on the title scene's character and makes one the current weapon. The title
/// camera frames the weapon here; a card shows the weapon now equipped, turning in its preview. Reached from the
/// title, back with a white fade. Main thread only; one per main scene.
/// </summary>
public sealed class WeaponSelectScreen : UIScreen
{
    static readonly int TitleTrigger = Platform.Animation.Animator.StringToHash("Title");

    public Button? nextButton, previousButton, selectButton, backButton;
    /// <summary>The "selected" mark, shown on the current weapon.</summary>
    public GameObject? selectedText;
    public Text? weaponNameLabel, weaponsCollectedLabel;
    /// <summary>The point the title camera frames on this screen.</summary>
    public Transform? lookAt;
    public float fovSize = 1f;
    /// <summary>World width the camera keeps in view, so a portrait window still shows the whole weapon.</summary>
    public float fovWidth;

    [NonSerialized] public List<WeaponSaveData> unlockedWeapons = new();
    /// <summary>The weapon shown.</summary>
    [NonSerialized] public int currentIndex;

    protected override void Awake()
    {
        nextButton?.onClick.AddListener(NextWeapon);
        previousButton?.onClick.AddListener(PreviousWeapon);
        selectButton?.onClick.AddListener(SetWeaponAsSelected);
        backButton?.onClick.AddListener(Back);
    }

    protected override void OnEnable()
    {
        TitleScreen.SetGameCamera(false);
        var title = TitleScreen.instance;
        if (title is not null && title)
        {
            // Reached from a paused level the title set was put away; this screen shows it again.
            if (title.sceneObjects) title.sceneObjects!.SetActive(true);
            title.Frame(lookAt, fovSize, fovWidth);
            if (title.characterRig) title.characterRig!.SetActive(true);
        }
        unlockedWeapons = GameData.IsLoaded() ? GameData.GetUnlockedWeapons() : new List<WeaponSaveData>();
        if (weaponsCollectedLabel)
            weaponsCollectedLabel!.text = Translation.Format(LocalisationKeys.menu_count, unlockedWeapons.Count, WeaponDatabase.instance?.data.Length ?? 0);
        currentIndex = GameData.IsLoaded() ? GameData.GetCurrentWeapon() : 0;
        SetWeaponDisplay(currentIndex);
        ShowEquipped();
        StartCoroutine(PlayTitlePose());
    }

    // A frame later, once the arm shown is built: its title pose.
    IEnumerator PlayTitlePose()
    {
        yield return null;
        if (WeaponSelectPreviewSystem.instance is { handAnimator: { } hand } && hand) hand.SetTrigger(TitleTrigger);
    }

    protected override void OnDisable()
    {
        if (WeaponSelectPreviewSystem.instance is { } preview && preview && GameData.IsLoaded()) preview.DisplayWeapon(GameData.GetCurrentWeapon());
        if (GameManager.instance is { levelTime: > 0f } && TitleScreen.instance is { } title && title && title.sceneObjects)
            title.sceneObjects!.SetActive(false);
        if (GunPreviewSystem.instance is { } rig && rig) rig.DisplayOff();
    }

    public void SetWeaponDisplay(int index)
    {
        currentIndex = index;
        if (WeaponSelectPreviewSystem.instance is { } preview && preview) preview.DisplayWeapon(index);
        UpdateScreen();
    }

    public void UpdateScreen()
    {
        bool current = GameData.IsLoaded() && currentIndex == GameData.GetCurrentWeapon();
        if (weaponNameLabel) weaponNameLabel!.text = (WeaponDatabase.instance?.TryGetData(currentIndex)?.displayName ?? "").ToUpperInvariant();
        if (selectButton) selectButton!.gameObject.SetActive(!current);
        if (selectedText) selectedText!.SetActive(current);
        bool several = unlockedWeapons.Count > 1;
        if (nextButton) nextButton!.gameObject.SetActive(several);
        if (previousButton) previousButton!.gameObject.SetActive(several);
    }

    public void NextWeapon()
    {
        if (Next(unlockedWeapons, currentIndex) is int next) SetWeaponDisplay(next);
    }

    public void PreviousWeapon()
    {
        if (Previous(unlockedWeapons, currentIndex) is int previous) SetWeaponDisplay(previous);
    }

    /// <summary>The first unlocked weapon (in list order) numbered above <paramref name="shown"/>, else the first; null when none is unlocked.</summary>
    public static int? Next(IReadOnlyList<WeaponSaveData> unlocked, int shown) => GameScreen.NextWeaponInCycle(unlocked, shown);

    /// <summary>The highest-numbered unlocked weapon below <paramref name="shown"/>, else the last in the list; null when none is unlocked.</summary>
    public static int? Previous(IReadOnlyList<WeaponSaveData> unlocked, int shown)
    {
        int? best = null;
        foreach (var w in unlocked)
            if (w.weaponIndex < shown && (best is null || w.weaponIndex > best)) best = w.weaponIndex;
        return best ?? (unlocked.Count > 0 ? unlocked[^1].weaponIndex : null);
    }

    /// <summary>The weapon shown becomes the current one, saved; a level under way gets it at once.</summary>
    public void SetWeaponAsSelected()
    {
        GameData.SetCurrentWeapon(currentIndex);
        GameData.Save(false);
        if (GameManager.instance is { levelTime: > 0f } && Gun.instance is { } gun && gun) gun.UpdateGun();
        UpdateScreen();
        ShowEquipped();
    }

    // The card of the weapon equipped.
    static void ShowEquipped()
    {
        if (GunPreviewSystem.instance is not { } rig || !rig || !GameData.IsLoaded()) return;
        rig.DisplayWeapon(GameData.GetCurrentWeapon());
        rig.Display(true, true);
    }

    public void Back() => WhiteFade.Through(static () => UIScreenManager.instance?.Back());
}
