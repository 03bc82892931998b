/*
 * Tests how the game manager decides which levels carry the bonus offer, and how it handles
 * muting, pausing, time dips and start-up. A test sets any settings it needs first, makes a
 * GameManager through the shared fixture, drives it with direct calls, key taps or stepped frames,
 * and then reads its fields. Much of the outcome lies in global state such as Time.timeScale,
 * Application.targetFrameRate and AudioListener.volume, so the order of the steps within a test
 * matters.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class GameManagerTimeAndOfferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own fixture, and Dispose ends it after that case.
    /// </summary>
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Which one-based level numbers (from 2 on) get the bonus offer, playing levels one after another.</summary>
    static List<int> OffersUpTo(GameManager gm, int lastNumber)
    {
        var due = new List<int>();
        gm.levelIndex = 0;
        // The loop relies on CalculateLevelIndex(false) raising levelIndex; if it stopped
        // advancing, the loop would not end. With lastNumber 15 the last pass moves the index to
        // 14, which is number 15.
        while (gm.levelIndex + 1 < lastNumber)
        {
            gm.CalculateLevelIndex(false);
            if (gm.nextLevelIsBonusLevel) due.Add(gm.levelIndex + 1);
        }
        return due;
    }

    /// <summary>
    /// An offer is due when the number is the first level or a whole number of intervals past it: 3
    /// and 4 give 3, 7, 11, 15. Interval 0 means one offer and no repeat, while -1 makes every
    /// level from the first on due.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 3, 7, 11, 15 })]
    [InlineData(3, 0, new[] { 3 })]
    [InlineData(3, -1, new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData(1, 5, new[] { 6, 11 })]   // number 1 is never reached by advancing
    public void BonusOffer_IsDueAtTheFirstLevelAndEveryIntervalAfter(int first, int interval, int[] expected)
    {
        f.WithSettings(s =>
        {
            s.rewardAdSettings.bonusLevelSettings.firstLevelToShow = first;
            s.rewardAdSettings.bonusLevelSettings.showEveryXLevels = interval;
        });
        var gm = f.MakeGameManager();
        Assert.Equal(expected, OffersUpTo(gm, 15));
    }

    [Fact]
    public void BonusOffer_WithoutSettings_FirstAtOneThenEveryFive()
    {
        // No settings are supplied, so the manager's own defaults decide. Number 1 is due as well
        // but is passed over by advancing, which leaves 1 + 5 = 6, then 11 and 16.
        var gm = f.MakeGameManager();
        Assert.Equal(new[] { 6, 11, 16 }, OffersUpTo(gm, 16));
    }

    /// <summary>
    /// Passing true marks the coming level as a bonus level. The index must stay at 2, so that the
    /// normal sequence resumes where it stopped.
    /// </summary>
    [Fact]
    public void BonusOffer_NeverWhileABonusLevelIsPlayed_AndKeepsTheIndex()
    {
        f.WithSettings(s =>
        {
            s.rewardAdSettings.bonusLevelSettings.firstLevelToShow = 3;
            s.rewardAdSettings.bonusLevelSettings.showEveryXLevels = 4;
        });
        var gm = f.MakeGameManager(g => g.levelIndex = 2); // number 3: an offer would be due
        gm.CalculateLevelIndex(true);
        Assert.Equal(2, gm.levelIndex);
        Assert.True(gm.playingBonusLevel);
        Assert.False(gm.nextLevelIsBonusLevel);
    }

    [Fact]
    public void BonusOffer_IsDropped_WhenNotLoopingAndEveryBonusLevelWasPlayed()
    {
        using var levels = new LevelFixture();
        levels.Theme("Office", LevelType.OFFICE)
              .Database("Set1", new[] { ("A", "Office"), ("B", "Office") }, bonus: new[] { ("Bonus", "Office") });
        f.WithSettings(s =>
        {
            s.rewardAdSettings.bonusLevelSettings.firstLevelToShow = 2;
            s.rewardAdSettings.bonusLevelSettings.loopOffer = false;
        });
        // Advancing from the initial index reaches number 2, where firstLevelToShow makes an offer
        // due. Only the exhausted bonus list can then turn it down, and the log line proves that
        // this was the reason.
        var gm = f.MakeGameManager();
        ZentryStrike.Game.Save.GameData.SetCurrentBonusLevelIndex(1); // the one bonus level is behind us
        gm.CalculateLevelIndex(false);
        Assert.False(gm.nextLevelIsBonusLevel);
        Assert.Contains("Not looping offer!", f.log.Messages(LogLevel.Information));
    }

    /// <summary>
    /// Mutes do not nest by count: one unmute ends any number of them. The second MuteGame must not
    /// save again, or it would record the muted values 10 and 0 in place of 45 and 0.8.
    /// </summary>
    [Fact]
    public void MuteGame_Nested_UnmuteRestoresWhatTheFirstMuteSaved()
    {
        f.MakeGameManager();
        Application.targetFrameRate = 45;
        AudioListener.volume = 0.8f;
        GameManager.MuteGame();
        Assert.Equal((10, 0f), (Application.targetFrameRate, AudioListener.volume));
        GameManager.MuteGame();
        GameManager.UnmuteGame();
        Assert.False(GameManager.muted);
        Assert.Equal((45, 0.8f), (Application.targetFrameRate, AudioListener.volume));
        // A volume that differs from the saved 0.8 shows whether a surplus unmute restores old
        // values.
        AudioListener.volume = 0.3f;
        GameManager.UnmuteGame(); // not muted: nothing changes
        Assert.Equal((45, 0.3f), (Application.targetFrameRate, AudioListener.volume));
    }

    [Fact]
    public void DeveloperKeys_PauseResumeAndSlowMotion()
    {
        var gm = f.MakeGameManager();
        GameManager.developerKeys = true;
        // A tapped key takes effect in the next stepped frame, hence one step after each tap. A
        // pauses and mutes, S undoes both, and T switches the 0.1 time scale on and off.
        f.input.TapKey(KeyCode.A);
        f.Step(1);
        Assert.True(gm.paused && GameManager.muted);
        Assert.Equal(0f, Time.timeScale);

        f.input.TapKey(KeyCode.S);
        f.Step(1);
        Assert.False(gm.paused || GameManager.muted);
        Assert.Equal(1f, Time.timeScale);

        f.input.TapKey(KeyCode.T);
        f.Step(1);
        Assert.True(gm.manualTimescale);
        Assert.Equal(0.1f, Time.timeScale);
        f.input.TapKey(KeyCode.T);
        f.Step(1);
        Assert.False(gm.manualTimescale);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PauseOperations_SetTheFlagAndTheTimeScale()
    {
        var gm = f.MakeGameManager();
        gm.Pause();
        Assert.Equal((true, 0f), (gm.paused, Time.timeScale));
        gm.Unpause();
        Assert.Equal((false, 1f), (gm.paused, Time.timeScale));
        gm.Pause(true);
        Assert.Equal((true, 0f), (gm.paused, Time.timeScale));
        gm.Pause(false);
        Assert.Equal((false, 1f), (gm.paused, Time.timeScale));
    }

    [Fact]
    public void TimeDip_FollowsItsCurveForOneSecondOfRealTime()
    {
        var gm = f.MakeGameManager(g => g.timeCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f));
        // The dip starts within the call because its delay is 0. At the halfway point the curve
        // gives 0.2 + 0.8 × 0.5 = 0.6.
        gm.TimeDip(0f);
        Assert.True(gm.timeScaling);
        f.Step(30, 1f / 60f); // half a second of real time, whatever the scale
        Assert.Equal(0.6f, Time.timeScale, 2);
        // 30 + 31 frames is just over one second, so the dip has ended and the scale is back at 1.
        f.Step(31, 1f / 60f);
        Assert.False(gm.timeScaling);
        Assert.Equal(1f, Time.timeScale, 4);
    }

    [Fact]
    public void TimeDip_UsesTheAlternateCurve_WaitsItsRealTimeDelay_AndHoldsWhilePaused()
    {
        var gm = f.MakeGameManager();
        // A flat curve gives 0.5 at each point, so the later check on the scale does not depend on
        // how far the dip has run.
        var special = AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f);
        Time.timeScale = 0.3f;
        gm.TimeDip(0.5f, special);
        // 20 frames are 0.33 s, short of the 0.5 s delay, and 14 more make 0.57 s. Counted in game
        // time at scale 0.3, only 0.17 s would have passed and the dip would not have begun.
        f.Step(20, 1f / 60f);
        Assert.False(gm.timeScaling); // the delay is real time, not slowed by the scale
        f.Step(14, 1f / 60f);
        Assert.True(gm.timeScaling);
        Assert.Equal(0.5f, Time.timeScale, 4);

        // The flag is set directly, without Pause(), so this checks that the dip itself looks at
        // it and stops moving timeLerp.
        gm.paused = true;
        float lerp = gm.timeLerp;
        f.Step(10, 1f / 60f);
        Assert.Equal(lerp, gm.timeLerp);
    }

    /// <summary>
    /// The manual scale has priority: a dip requested while it is on must not overwrite 0.1,
    /// neither at its start nor during the following frames.
    /// </summary>
    [Fact]
    public void TimeDip_LeavesAManualTimeScaleAlone()
    {
        var gm = f.MakeGameManager();
        gm.manualTimescale = true;
        Time.timeScale = 0.1f;
        gm.TimeDip(0f);
        f.Step(30);
        Assert.Equal(0.1f, Time.timeScale);
    }

    [Theory]
    [InlineData(AnimationState.STEPLEFTSHOOT, true)]
    [InlineData(AnimationState.STEPRIGHTSHOOT, true)]
    [InlineData(AnimationState.CROUCHEDSHOOT, true)]
    [InlineData(AnimationState.IDLE, false)]
    [InlineData(AnimationState.WALK, false)]
    public void GetArmedState_IsTrueForTheShootingStates(AnimationState state, bool armed) =>
        Assert.Equal(armed, GameManager.GetArmedState(state));

    /// <summary>
    /// The counts 9 and 8 guard the lookup tables as a whole, so adding or removing an entry means
    /// changing them here too.
    /// </summary>
    [Fact]
    public void Creation_FillsTheTablesAndFreshAccountSetsUpUnlocks()
    {
        var gm = f.MakeGameManager();
        Assert.Equal("CrouchedShoot", gm.animStateDictionary[AnimationState.CROUCHEDSHOOT]);
        Assert.Equal("Data/Costumes/BossGuys", gm.costumeTypeDictionary[CostumeType.BadGuyBoss]);
        Assert.Equal(9, gm.animStateDictionary.Count);
        Assert.Equal(8, gm.costumeTypeDictionary.Count);
        Assert.Contains("Fresh account, set up weapon unlocks!", f.log.Messages(LogLevel.Information));
        Assert.Same(gm, GameManager.instance);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void ApplicationPause_IsReRaisedWithItsStatus()
    {
        f.MakeGameManager();
        var seen = new List<bool>();
        GameManager.onApplicationPause += seen.Add;
        f.host.SetApplicationPause(true);
        f.host.SetApplicationPause(false);
        Assert.Equal(new[] { true, false }, seen);
    }
}
