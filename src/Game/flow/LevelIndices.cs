/*
 * Listens for level starts while enabled and repaints the badges from two sources: the game
 * manager's level index gives the numbers, the level load manager's themes give the colours. The
 * colours the badges have on enabling are kept as fallbacks for levels without a theme.
 */
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The game screen's level indicator: badges for the last, current and next level with their numbers, in their
/// themes' badge colours, refreshed at every level start. Hidden on bonus levels.
/// </summary>
public sealed class LevelIndices : Behaviour
{
    public Image? index1BG, index1BarBG, index2BG, index3BarBG, index3BG;
    public Text? index1, index2, index3;
    public Color lastColor, currentColor, nextColor;

    protected override void OnEnable()
    {
        if (index1BG.IsAlive()) lastColor = index1BG.color;
        if (index2BG.IsAlive()) currentColor = index2BG.color;
        if (index3BG.IsAlive()) nextColor = index3BG.color;
        GameManager.onLevelStart += Refresh;
    }

    /// <summary>
    /// Pairs with OnEnable, so a disabled indicator is not called and enabling it again does not
    /// run Refresh twice per level.
    /// </summary>
    protected override void OnDisable() => GameManager.onLevelStart -= Refresh;

    void Refresh()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        bool shown = !gm.playingBonusLevel;
        foreach (var img in new[] { index1BG, index1BarBG, index2BG, index3BarBG, index3BG })
            if (img.IsAlive()) img.enabled = shown;
        // The index counts from zero, the display from one: index 4 shows 4, 5 and 6.
        int n = gm.levelIndex + 1;
        bool hasPrevious = gm.levelIndex != 0;
        // Narrows what the loop above set: at index 0 there is no earlier level to show.
        if (index1BG.IsAlive()) index1BG.enabled = shown && hasPrevious;
        if (index1BarBG.IsAlive()) index1BarBG.enabled = shown && hasPrevious;
        if (index1.IsAlive()) index1.enabled = hasPrevious;
        if (hasPrevious)
        {
            SetText(index1, n - 1);
            SetText(index2, n);
            SetText(index3, n + 1);
        }
        else
        {
            SetText(index2, 1);
            SetText(index3, 2);
        }
        var loader = LevelLoadManager.instance;
        // Numbers and visibility are already updated here; without a loader only the colours stay
        // as they were.
        if (loader is null) return;
        SetColor(index1BG, loader.lastThemeSettings, lastColor);
        // Each bar matches the higher badge it goes with: this one index2BG, the other index3BG.
        SetColor(index1BarBG, loader.currentThemeSettings, currentColor);
        SetColor(index2BG, loader.currentThemeSettings, currentColor);
        SetColor(index3BarBG, loader.nextThemeSettings, nextColor);
        SetColor(index3BG, loader.nextThemeSettings, nextColor);
    }

    static void SetText(Text? t, int number)
    {
        if (t.IsAlive()) t.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // A level without a theme keeps the badge's own colour.
    static void SetColor(Image? img, LevelThemeSettings? theme, Color fallback)
    {
        if (img.IsAlive()) img.color = theme.IsAlive() ? theme.levelIndexBGColor : fallback;
    }
}
