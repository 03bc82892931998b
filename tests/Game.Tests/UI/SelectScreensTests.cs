/*
 * Drives the level and weapon select screens through a MenuRig, tapping real buttons and then
 * reading the screens, the save data and the preview systems. Open takes an optional action that
 * sets up progress, builds the rig with it and returns it once the menus are open; Dispose tears
 * down whichever rig the test made. The stepping rule for weapons is also checked directly on
 * plain lists, without a rig.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The shipped level and weapon select screens, reached from the title and the pause screen.</summary>
public sealed class SelectScreensTests : IDisposable
{
    MenuRig? rig;

    public void Dispose() => rig?.Dispose();

    MenuRig Open(Action? progress = null) => rig = new MenuRig(progress).Opened();

    static List<WeaponSaveData> Unlocked(params int[] indices) => indices.Select(i => new WeaponSaveData(i, true)).ToList();

    /// <summary>
    /// The numbers are weapon indices, not positions in the list. From 7, the last of 1, 4, 7, Next
    /// wraps to 1; from the absent 0, Next takes the nearest above, 1, and Previous wraps to 7.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 4)]
    [InlineData(1, 4, 7)]
    [InlineData(4, 7, 1)]
    [InlineData(0, 1, 7)]   // a weapon shown that is not in the list: the nearest on either side
    public void NextAndPrevious_StepThroughTheUnlockedWeapons_RoundTheEnds(int shown, int next, int previous)
    {
        var unlocked = Unlocked(1, 4, 7);
        Assert.Equal(next, WeaponSelectScreen.Next(unlocked, shown));
        Assert.Equal(previous, WeaponSelectScreen.Previous(unlocked, shown));
    }

    [Fact]
    public void WithNoCompletedLevel_TheLevelListIsEmpty_AndSaysHowToFillIt()
    {
        var r = Open();
        // The list is reached through the pause screen because the title hides its own levels
        // button until a level has been completed.
        r.Tap(r.title.pauseButton);
        r.Tap(r.pause.levelSelectButton);
        Assert.True(r.On<LevelSelectScreen>());
        Assert.Empty(r.levels.levelSelectButtons);
        Assert.True(MenuRig.Shown(r.levels.emptyText));
        Assert.Equal("0 of " + LevelDatabase.instance!.data.Length, r.levels.levelCompleteText!.text);

        // The equipped weapon's card looks like a button: it opens the weapon list, whose back returns here.
        r.Tap(r.levels.equippedButton);
        Assert.True(r.On<WeaponSelectScreen>());
        r.Tap(UIScreenManager.Get<WeaponSelectScreen>()!.backButton);
        Assert.True(r.On<LevelSelectScreen>());

        // The detour to the weapon list must not replace the remembered way back, so this still
        // leads to the pause screen and not to the weapon list.
        r.Tap(r.levels.backButton);
        Assert.True(r.On<PauseScreen>(), "back to the screen it was opened from");
    }

    [Fact]
    public void TheLevelList_ShowsEachCompletedLevelWithItsStars_AndReplaysTheOneTapped()
    {
        var r = Open(() =>
        {
            GameData.SetLevelStars(0, 3);
            GameData.SetLevelStars(1, 1);
            GameData.SetLevelStars(2, 2);
        });
        r.Tap(r.title.levelsButton);
        Assert.True(r.On<LevelSelectScreen>());
        var entries = r.levels.levelSelectButtons;
        Assert.Equal(new[] { "1", "2", "3" }, entries.Select(e => e.levelNumberText!.text));
        // Earned stars are told from empty ones by their colour alone, so each entry's count must
        // match the stars stored for its level.
        Assert.Equal(new[] { 3, 1, 2 }, entries.Select(e => e.stars.Count(s => s.color == e.earnedColor)));
        Assert.False(MenuRig.Shown(r.levels.emptyText));
        // The stars are summed over the levels, 3 + 1 + 2 = 6, out of three for each level in the
        // database.
        Assert.Equal("6 of " + 3 * LevelDatabase.instance!.data.Length, r.levels.starCount!.text);
        // Opened at its end: the content moved up by all but one of the unlocked levels' rows.
        Assert.Equal(LevelSelectScreen.ENTRY_HEIGHT * 3, r.levels.levelSelectContentParent!.sizeDelta.Y);
        Assert.True(GunPreviewSystem.instance!.gameObject.activeSelf, "the equipped weapon turns in its preview");

        // The second entry is level index 1, though its label reads "2".
        r.Tap(entries[1].playButton);
        var gm = GameManager.instance!;
        Assert.True(r.f.StepUntil(() => gm.gameStarted, 300, MenuRig.DT));
        Assert.Equal(1, gm.levelIndex);
        Assert.True(r.On<GameScreen>());
        // Leaving the screen empties its entries and switches the weapon preview off, so neither
        // lingers behind the level.
        Assert.Empty(r.levels.levelSelectButtons);
        Assert.False(GunPreviewSystem.instance.gameObject.activeSelf);
        Assert.False(MenuRig.Shown(r.title.sceneObjects));
    }

    [Fact]
    public void TheWeaponList_StepsThroughTheUnlockedWeapons_OnTheCharacter_AndSelectingOneKeepsItInTheSave()
    {
        var r = Open(() =>
        {
            // A completed level is needed for the title to show its weapon button.
            GameData.SetLevelStars(0, 3);
            GameData.UnlockWeapon(0);
            GameData.UnlockWeapon(3);
            GameData.UnlockWeapon(5);
            GameData.SetCurrentWeapon(3);
        });
        var db = WeaponDatabase.instance!;
        r.Tap(r.title.weaponButton);
        var screen = r.weapons;
        Assert.True(r.On<WeaponSelectScreen>());
        Assert.Equal(3, screen.currentIndex);
        // The count is read from the screen's own list, so the check holds even if progress starts
        // with weapons beyond those unlocked here.
        Assert.Equal($"{screen.unlockedWeapons.Count} of {db.data.Length}", screen.weaponsCollectedLabel!.text);
        Assert.True(MenuRig.Shown(screen.selectedText));
        Assert.False(MenuRig.Shown(screen.selectButton));
        Assert.Equal(db.data[3].displayName.ToUpperInvariant(), screen.weaponNameLabel!.text);
        Assert.Same(screen.lookAt, r.title.cam!.GetComponent<ZentryStrike.Game.Util.LookAt>()!.target);

        // Stepping goes from 3 to 5, the next unlocked index. It changes only the preview: the
        // stored weapon stays 3 until the select button is tapped.
        r.Tap(screen.nextButton);
        Assert.Equal(5, screen.currentIndex);
        var preview = WeaponSelectPreviewSystem.instance!;
        Assert.StartsWith(db.data[5].basePrefabName, preview.currentWeaponPreview!.name);
        Assert.True(MenuRig.Shown(screen.selectButton));
        Assert.Equal(3, GameData.GetCurrentWeapon());

        r.Tap(screen.selectButton);
        Assert.Equal(5, GameData.GetCurrentWeapon());
        Assert.True(MenuRig.Shown(screen.selectedText));
        // Saving finishes in the background, so the test waits up to ten seconds; loading sooner
        // could read the record from before the choice.
        Assert.True(Persist.WaitForPendingWrites(10_000), "the save was written");

        // What is on disk: the next run's record.
        GameData.Load();
        Assert.Equal(5, GameData.GetCurrentWeapon());

        r.Tap(screen.backButton);
        Assert.True(r.On<TitleScreen>());
        // Going back keeps the chosen weapon on the character, while the camera's LookAt returns
        // from the weapon screen's target to the title's own.
        Assert.StartsWith(db.data[5].basePrefabName, preview.currentWeaponPreview!.name);
        Assert.Same(r.title.lookAt, r.title.cam.GetComponent<ZentryStrike.Game.Util.LookAt>()!.target);
    }

    [Fact]
    public void TheGameManagersWaysIn_TheLevelListBehindAFade_TheWeaponListAfterTheArmoryAdWithTheTitleSetBehindIt()
    {
        var r = Open(() => GameData.SetLevelStars(0, 3));
        var gm = GameManager.instance!;
        gm.ShowLevelSelect();
        r.Settle();
        Assert.True(r.On<LevelSelectScreen>());
        r.Tap(r.levels.backButton);
        Assert.True(r.On<TitleScreen>());

        // The title set is hidden first so that the last assertion proves the weapon list brings
        // it back.
        r.title.sceneObjects!.SetActive(false);
        gm.ShowWeaponSelect();
        Assert.Equal("interstitial_armory", QXCore.Umbrella.Ads.lastLocation);
        Assert.True(GameManager.muted, "the game is quiet under the ad");
        Assert.True(r.On<TitleScreen>(), "the screen changes only once the ad is over");
        // The ad is left to run out by itself. The sound and the screen are checked only after
        // further frames, since the change follows the overlay's closing.
        Assert.True(r.f.StepUntil(() => QXCore.Umbrella.Overlay is null, 600, MenuRig.DT), "the ad ended");
        r.f.Step(2, MenuRig.DT);
        r.Settle();
        Assert.False(GameManager.muted);
        Assert.True(r.On<WeaponSelectScreen>());
        Assert.True(MenuRig.Shown(r.title.sceneObjects));
    }

    [Fact]
    public void WithOneWeaponUnlocked_TheWeaponListHasNoArrows()
    {
        var r = Open(() =>
        {
            // Level progress makes the weapon button reachable, while a single weapon leaves
            // nothing to step to.
            GameData.SetLevelStars(0, 3);
            GameData.UnlockWeapon(0);
        });
        r.Tap(r.title.weaponButton);
        Assert.False(MenuRig.Shown(r.weapons.nextButton));
        Assert.False(MenuRig.Shown(r.weapons.previousButton));
    }
}
