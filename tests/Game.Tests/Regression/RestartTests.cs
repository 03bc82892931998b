using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Regression;

/// <summary>
/// A restart left the player stuck: a round still in flight during the restart's fade downed a stop's last
/// enemy, and the walk on from that stop went ahead two seconds into the restarted level, into a segment of
/// the level just unloaded (no spline, nothing to spawn). The clear and win delays outlived a restart the
/// same way. A restart at any moment must start the level the player is in, or is entering, afresh.
/// </summary>
public sealed class RestartTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();
    GameManager gm = null!;
    LevelLoadManager loader = null!;
    int won;

    public void Dispose() => f.Dispose();

    public enum Moment { Fight, RoundInFlightDownsTheLastEnemy, ClearDelay, LevelCompleteDelay, EndPanels, IntermissionWalk }

    [Theory]
    [InlineData(Moment.Fight, "Level_Office_01")]
    [InlineData(Moment.RoundInFlightDownsTheLastEnemy, "Level_Office_01")]
    [InlineData(Moment.ClearDelay, "Level_Office_01")]
    [InlineData(Moment.LevelCompleteDelay, "Level_Office_01")]
    [InlineData(Moment.EndPanels, "Level_Office_01")]
    [InlineData(Moment.IntermissionWalk, "Level_Office_02")]
    public void RepeatLevel_AtAnyMoment_StartsTheLevelThePlayerIsIn_AndItCanBeWon(Moment moment, string expectedLevel)
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 60, DT));
        gm = GameManager.instance!;
        loader = LevelLoadManager.instance!;
        GameManager.onLevelWon += () => won++;

        bool roundInFlight = ReachAndRestart(moment);
        int wonAtRestart = won;
        if (roundInFlight)
        {
            // The finger lifted as the player gave up: its round lands during the fade.
            f.Step(1, DT);
            gm.AddKill(KillType.Normal, false, false);
        }

        // The level starts afresh: its first stop is reached and its enemies come.
        Assert.True(Step(() => loader.currentLevel is { } l && l.name == expectedLevel && l.actionSegments.Count > 0
                               && gm.currentActionSegment == l.actionSegments[0] && !gm.movingInSegment, 900), $"the first stop of {expectedLevel} was never reached");
        var level = loader.currentLevel!;
        Assert.Equal(expectedLevel == "Level_Office_01" ? 0 : 1, gm.levelIndex);
        Assert.Equal(0, gm.currentLevelStatistics.NumberOfKills);
        Assert.True(Step(() => gm.numberOfEnemiesSpawned > 0, 300), "no enemy came at the first stop");

        // Nothing left over from before the restart walks the player on, clears or wins the level.
        Step(() => false, 150);
        Assert.Same(level.actionSegments[0], gm.currentActionSegment);
        Assert.False(gm.levelClear);
        Assert.False(gm.endinglevel);
        Assert.Equal(wonAtRestart, won);
        Assert.DoesNotContain(f.Warnings, w => w.Contains("has no spline"));
        Assert.DoesNotContain(f.Errors, e => e.Contains("could not start"));

        Assert.True(FightUntil(() => won > wonAtRestart, 6000), $"{expectedLevel} was not won after the restart");
        Assert.Equal(wonAtRestart + 1, won);
        Assert.Same(level, loader.currentLevel);
        Assert.Equal(gm.numberOfEnemies, gm.currentLevelStatistics.NumberOfKills);
    }

    // Plays level 1 to the moment and restarts there; true when a round is still to land.
    bool ReachAndRestart(Moment moment)
    {
        var level = loader.currentLevel!;
        var lastStop = level.actionSegments.Last(s => s.TotalNumberOfEnemies() > 0);
        switch (moment)
        {
            case Moment.Fight:
                Assert.True(FightUntil(() => AtStop(level.actionSegments[1]) && gm.killsInCurrentSegment == 0, 3000));
                break;
            case Moment.RoundInFlightDownsTheLastEnemy:
                Assert.True(FightUntil(() => AtStop(lastStop) && gm.remainingEnemies == 1, 3000, spare: 1));
                gm.RepeatLevel();
                return true;
            case Moment.ClearDelay:
                Assert.True(FightUntil(() => gm.endinglevel, 3000));
                Assert.False(gm.levelClear);
                break;
            case Moment.LevelCompleteDelay:
                var lastOfRun = loader.actionSegments[^1];
                Assert.True(FightUntil(() => AtStop(lastOfRun), 3000));
                Assert.Equal(0, won);
                break;
            case Moment.EndPanels:
                Assert.True(FightUntil(() => won == 1, 3000));
                f.Step(15, DT);
                break;
            case Moment.IntermissionWalk:
                Assert.True(FightUntil(() => won == 1, 3000));
                gm.NextLevel(false, 0);
                Assert.True(Step(() => gm.movingInSegment && loader.currentLevel!.name == "Level_Office_02", 30));
                f.Step(10, DT);
                Assert.True(gm.movingInSegment);
                break;
        }
        gm.RepeatLevel();
        return false;
    }

    bool AtStop(ActionSegment s) => gm.currentActionSegment == s && !gm.movingInSegment;

    // Steps with the player kept alive (nobody shoots back here).
    bool Step(Func<bool> done, int maxFrames) => f.StepUntil(() =>
    {
        gm.playerInvincible = true;
        return done();
    }, maxFrames, DT);

    // Whenever the player stands at a stop with enemies left, counts them down as kills, leaving
    // <paramref name="spare"/> standing at the level's last stop.
    bool FightUntil(Func<bool> done, int maxFrames, int spare = 0) => Step(() =>
    {
        if (done()) return true;
        var seg = gm.currentActionSegment;
        if (seg is not null && !gm.movingInSegment && gm.killsInCurrentSegment < seg.TotalNumberOfEnemies()
            && gm.remainingEnemies > spare)
            gm.AddKill(KillType.Normal, false, false);
        return false;
    }, maxFrames);
}
