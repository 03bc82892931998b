/*
 * Exercises the game screen through a GameScreenRig, which a test creates and disposes for itself.
 * A typical test starts a level, triggers an event such as a hit, a win or a tap, moves the rig's
 * frames or clock on, and then compares the visible sections with the state behind them. That
 * state lives partly on the screen and its managers and partly in the static GameData, which holds
 * armour, retries, stars and weapons. StarsFor, NextWeaponInCycle and TrialOfferDue are static
 * functions of their arguments, so their tests need no rig.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The game screen's display, its scoring of a won level, its loss path, the gun cycle and the tap to continue.</summary>
public sealed class GameScreenTests
{
    /// <summary>
    /// The bounds passed in are 0.3, 0.55 and 0.8, and a value equal to a bound earns its star: 0.8
    /// gives three, while 0.79 falls back to two.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 3)]
    [InlineData(0.8f, 3)]
    [InlineData(0.79f, 2)]
    [InlineData(0.55f, 2)]  // exactly the two-star threshold
    [InlineData(0.3f, 1)]
    [InlineData(0.299f, 0)] // just below one star: lost
    [InlineData(0f, 0)]
    public void StarsFor_ThresholdsReachedExactlyCount(float accuracy, int stars) =>
        Assert.Equal(stars, GameScreen.StarsFor(accuracy, 0.3f, 0.55f, 0.8f));

    [Fact]
    public void LevelStart_ShowsTheLevelAndOneMarkerPerEnemy_AndTheFallenDim()
    {
        using var r = new GameScreenRig();
        // levelIndex counts from zero and the text from one, so index 2 reads "LEVEL 3".
        r.StartLevel(enemies: 5, levelIndex: 2);
        Assert.Equal("LEVEL 3", r.screen.levelText!.text);
        Assert.Equal(5, r.screen.shots.Count);
        // Five markers share a width of 200, which is 40 each. Their centres lie half a marker in,
        // at 20 + 40 * i, so the last one is at 180.
        Assert.Equal(new Vector2(200, 40), r.screen.shotsRect!.sizeDelta);
        var xs = r.screen.shots.Select(s => s.rectTransform.anchoredPosition.X).ToArray();
        Assert.Equal(new[] { 20f, 60f, 100f, 140f, 180f }, xs);

        var counter = r.screen.enemyTracker!;
        Assert.Equal("5", counter.enemiesText!.text);
        // The counter slides in by a tween, so time has to pass before its end position can be
        // checked.
        r.Seconds(1.5f);
        Assert.True(counter.enemyCountPosTween!.isAtEnd, "the enemy counter slid in");

        // Each kill dims the next marker from the left, whatever its kind, and lowers the counter
        // by one: two kills out of five leave 3.
        r.gm.AddKill(KillType.Normal, false, false);
        r.gm.AddKill(KillType.Headshot, false, true);
        Assert.Equal(new[] { true, true, false, false, false }, r.screen.shots.Select(s => s.color.a < 1f).ToArray());
        Assert.Equal("3", counter.enemiesText.text);

        // A new level replaces the markers.
        r.StartLevel(enemies: 2, levelIndex: 3);
        r.Step(1);
        // Counts active markers in the hierarchy and not in the shots list, so markers of the
        // first level left on screen would show up here as 7 instead of 2.
        Assert.Equal(2, r.screen.GetComponentsInChildren<ZentryStrike.Platform.UI.Image>().Count(i => i.gameObject.name.StartsWith("Marker") && i.gameObject.activeInHierarchy));
    }

    [Fact]
    public void LevelStart_OnABonusLevel_NamesItInsteadOfTheLevelNumber()
    {
        using var r = new GameScreenRig();
        r.gm.playingBonusLevel = true;
        r.StartLevel(enemies: 3, levelIndex: 0);
        Assert.Equal("BONUS LEVEL", r.screen.levelText!.text);
        // The same screen goes on to a normal level, which shows that the bonus text does not
        // stick once the flag is cleared.
        r.gm.playingBonusLevel = false;
        r.StartLevel(enemies: 3, levelIndex: 3);
        Assert.Equal("LEVEL 4", r.screen.levelText.text);
    }

    [Fact]
    public void OnPlayerHit_ArmourFirst_ThenHealth_TheDisplayFollows_AndTheFlashOnlyWithoutArmour()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 3);
        // The armour is written straight into the game data, so the display has to be told to
        // refresh before it can show it.
        GameData.SetArmour(1);
        r.screen.UpdateHealth();
        Assert.True(GameScreenRig.Shown(r.screen.armorRoot));

        // The single point of armour takes this hit whole: health stays at 3, the armour display
        // goes, and the red flash does not appear.
        r.screen.OnPlayerHit();
        Assert.False(GameScreenRig.Shown(r.screen.hurtEffect));
        Assert.False(GameScreenRig.Shown(r.screen.armorRoot));
        Assert.Equal("3", r.screen.healthLeftText!.text);

        // The clock is moved on by hand so that the two hits do not fall on the same moment.
        r.Now = r.Now.AddSeconds(1);
        r.screen.OnPlayerHit();
        Assert.True(GameScreenRig.Shown(r.screen.hurtEffect));
        Assert.Equal("2", r.screen.healthLeftText.text);
        Assert.False(r.screen.intermissionActive);
        var flash = r.screen.hurtEffect!.GetComponent<ZentryStrike.Platform.UI.CanvasGroup>()!;
        // The flash fades by itself; after a second its alpha must be zero to three decimals.
        r.Seconds(1f);
        Assert.Equal(0f, flash.alpha, 3);

        // The screen hidden and shown again for the next level: no red left over.
        r.screen.gameObject.SetActive(false);
        r.screen.gameObject.SetActive(true);
        r.screen.ResetState();
        Assert.False(GameScreenRig.Shown(r.screen.hurtEffect));
    }

    [Fact]
    public void OnPlayerHit_TheLastPointLosesTheLevelOnce_ASecondHitAtZeroDuringTheEndStartsNoSecondLoss()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 3);
        r.health.currentHealth = 1;
        // Read before the hit so that the checks compare a difference and do not depend on the
        // number the rig starts with.
        int retriesBefore = GameData.GetCurrentRetryNumber();

        r.screen.OnPlayerHit();
        Assert.True(r.health.isDead);
        Assert.True(r.screen.intermissionActive);
        Assert.Equal(retriesBefore + 1, GameData.GetCurrentRetryNumber());
        // The loss itself is recorded within OnPlayerHit; the retry panel is given two frames to
        // appear.
        r.Step(2);
        Assert.True(GameScreenRig.Shown(r.screen.retrySection));

        r.Now = r.Now.AddSeconds(1);
        // A hit on a dead player must change nothing: health stays at 0 instead of going to -1,
        // and the retry number has gone up by one in total, not two.
        r.screen.OnPlayerHit();
        Assert.Equal(0, r.health.currentHealth);
        Assert.Equal(retriesBefore + 1, GameData.GetCurrentRetryNumber());
    }

    [Theory]
    [InlineData(2, 0, 1, 0)]
    [InlineData(1, 0, 1, 0)]   // the last point is spared
    [InlineData(1, 1, 1, 0)]   // armour first
    public void OnPlayerHit_AnInvinciblePlayerNeverLosesTheLastPoint(int healthBefore, int armourBefore, int healthAfter, int armourAfter)
    {
        // An invincible player still takes damage down to the last point: health 2 becomes 1, but
        // health 1 stays 1. With one armour and one health the armour goes to 0 and health is
        // untouched.
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 3);
        r.gm.playerInvincible = true;
        r.health.currentHealth = healthBefore;
        GameData.SetArmour(armourBefore);
        r.screen.OnPlayerHit();
        Assert.Equal((healthAfter, armourAfter, false), (r.health.currentHealth, GameData.GetArmour(), r.health.isDead));
        Assert.False(r.screen.intermissionActive);
    }

    [Fact]
    public void LevelWon_ScoresSavesAndShowsTheAccolades_ARestartReadsTheStarsBack()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 2, levelIndex: 0);
        r.Shoot(shots: 3, hits: 2);                     // 0.667: two stars
        // Starts from a retry number other than zero, so that the reset to 0 on winning can be
        // seen.
        GameData.SetCurrentRetryNumber(2);

        r.screen.LevelWon();
        Assert.Equal(2, r.screen.numberOfStars);
        Assert.Equal("GREAT!", r.screen.statusText!.text);
        Assert.False(r.gm.inGame);
        Assert.Equal(0, GameData.GetCurrentRetryNumber());
        // The accolades come after the end sequence, so frames are run until they show, with 300
        // as the limit.
        Assert.True(r.StepUntil(() => GameScreenRig.Shown(r.screen.accoladeSection), 300));

        // The save was written in the background: the record on disk has the stars.
        Assert.True(Persist.WaitForPendingWrites(5000));
        // Clears the data in memory before loading, so the stars compared next must come from the
        // file. The wait above has to come first, or the load could run ahead of the write.
        GameData.ResetForTests();
        Assert.True(GameData.Load());
        Assert.Equal(2, GameData.GetLevelData(0).stars);
    }

    [Fact]
    public void LevelWon_WithAHostageSpawned_ShowsTheRescueFirst_AndItsContinueBringsTheAccolades()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 2);
        r.Shoot(shots: 2, hits: 2);
        // Only the flag is set, as the win path chooses the rescue section by it.
        r.gm.hostageSpawned = true;
        r.screen.LevelWon();
        var hostage = r.screen.hostageSection!;
        Assert.True(r.StepUntil(() => GameScreenRig.Shown(hostage.hostageRescueContinueButton), 300));
        // The rescue holds the accolades back: they must not be visible until its continue button
        // has been pressed.
        Assert.False(GameScreenRig.Shown(r.screen.accoladeSection));

        r.Seconds(0.5f);
        GameScreenRig.Press(hostage.hostageRescueContinueButton);
        r.Seconds(0.5f);
        Assert.False(GameScreenRig.Shown(hostage));
        Assert.True(r.StepUntil(() => GameScreenRig.Shown(r.screen.accoladeSection), 200));
    }

    [Fact]
    public void LevelWon_BelowOneStar_IsLost_TheRetryPanelShowsAndNoStarsAreKept()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 2);
        // Two hits in ten shots is an accuracy of 0.2, under one star, so LevelWon takes the loss
        // path: no stars are stored and the retry number rises from 0 to 1.
        r.Shoot(shots: 10, hits: 2);                    // 0.2
        r.screen.LevelWon();
        Assert.Equal(0, r.screen.numberOfStars);
        Assert.Equal(0, GameData.GetLevelData(0).stars);
        Assert.Equal(1, GameData.GetCurrentRetryNumber());
        r.Step(2);
        Assert.True(GameScreenRig.Shown(r.screen.retrySection));
        Assert.False(GameScreenRig.Shown(r.screen.accoladeSection));
    }

    /// <summary>
    /// The unlocked weapons are 0, 2 and 5 in rising order. From 2 the next higher one is 5; from 5
    /// nothing is higher, so the cycle returns to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(2, 5)]
    [InlineData(0, 2)]
    [InlineData(7, 0)]   // current weapon not among the unlocked: the first one above it, else the first
    public void NextWeaponInCycle_GoesUpTheUnlockedList_ThenBackToTheFirst(int current, int expected)
    {
        var unlocked = new[] { new WeaponSaveData(0, true), new WeaponSaveData(2, true), new WeaponSaveData(5, true) };
        Assert.Equal(expected, GameScreen.NextWeaponInCycle(unlocked, current));
    }

    [Fact]
    public void SetGunCycleState_ShowsTheButtonOnlyWithTwoWeapons_AndCycleGunSetsTheCurrentOneWithoutSaving()
    {
        using var r = new GameScreenRig();
        r.StartLevel(enemies: 1);
        GameData.SetCurrentWeapon(0);
        r.screen.SetGunCycleState(true);
        // The expected value is worked out from the unlocked list, so this holds whichever weapons
        // the rig starts with.
        Assert.Equal(GameData.GetUnlockedWeapons().Count > 1, GameScreenRig.Shown(r.screen.gunCycleButton));

        GameData.UnlockWeapon(2);
        r.screen.SetGunCycleState(true);
        Assert.True(GameScreenRig.Shown(r.screen.gunCycleButton));
        Assert.Contains("Setting gun cycle state", r.f.log.Messages(LogLevel.Information));
        GameRigPress(r, r.screen.gunCycleButton);
        // Checks that the weapon changed from 0 and that screen and game data agree, without
        // fixing which weapon follows.
        Assert.NotEqual(0, GameData.GetCurrentWeapon());
        Assert.Equal(GameData.GetCurrentWeapon(), r.screen.currentWeaponIndex);
        // This covers the whole test so far: unlocking a weapon and setting the current one must
        // not have written the save file either.
        Assert.False(File.Exists(GameData.GetSaveGamePath() + "/savegame.dat"), "the gun cycle saved the game");
    }

    /// <summary>
    /// Presses the button and runs one frame, so that whatever the click sets off is in place
    /// before the caller's checks.
    /// </summary>
    static void GameRigPress(GameScreenRig r, ZentryStrike.Platform.UI.Button? b)
    {
        GameScreenRig.Press(b);
        r.Step(1);
    }

    [Fact]
    public void TapToPlay_IgnoredWithinTheEndStatesDelay_ThenGoesOnToTheNextLevel()
    {
        using var r = new GameScreenRig(withSettings: false);
        r.StartLevel(enemies: 1, levelIndex: 0);
        // Changed after the level start, because the tap decides from the index at that moment; an
        // index on which a trial offer is due would put the offer in the way.
        r.gm.levelIndex = 3;                 // past the trial offer's first level and not on its cadence
        r.screen.SetEndState(true);
        Assert.True(GameScreenRig.Shown(r.screen.tapToPlayParent));

        // The first tap comes after 0.4 seconds and must be ignored, the second after 0.6 and must
        // count, so the delay has to lie between the two.
        r.Seconds(0.4f);
        r.screen.TapToPlay();
        Assert.True(r.screen.onEndState);
        Assert.Equal(3, r.gm.levelIndex);

        r.Seconds(0.2f);
        r.screen.TapToPlay();
        Assert.False(r.screen.onEndState);
        Assert.False(GameScreenRig.Shown(r.screen.tapToPlayParent));
        Assert.Equal(4, r.gm.levelIndex);
    }

    /// <summary>
    /// The offer is due at the first index and then at multiples of the interval above it, not at
    /// steps counted from the first: with 1 and 5 that is 1, 5, 10, while 6 is not due. An interval
    /// of 0 leaves only the first index, and -1 makes each index from the first on due. Multiples
    /// before the first do not count, such as 2 with 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 5, new[] { 1, 5, 10, 15 }, new[] { 0, 2, 3, 4, 6, 9, 11 })]
    [InlineData(1, 0, new[] { 1 }, new[] { 0, 2, 5, 6, 10 })]
    [InlineData(1, -1, new[] { 1, 2, 3, 8 }, new[] { 0 })]
    [InlineData(3, 2, new[] { 3, 4, 6, 8 }, new[] { 2, 5, 7 })]
    public void TrialOfferDue_OnItsCadence(int first, int every, int[] due, int[] notDue)
    {
        Assert.All(due, i => Assert.True(GameScreen.TrialOfferDue(i, first, every), $"index {i}"));
        Assert.All(notDue, i => Assert.False(GameScreen.TrialOfferDue(i, first, every), $"index {i}"));
    }
}
