/*
 * Steps a game manager and a hand-built chain of segments at 60 frames a second and checks when
 * StopClearer takes enemies down. AtStop sets the manager's fields directly, as if the player
 * stood at the segment, so no level has to be loaded.
 */
using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Autoplay;

public sealed class StopClearerTests : IDisposable
{
    const float DT = 1f / 60f;
    readonly GameFixture f = new();
    readonly GameManager gm;

    public StopClearerTests() => gm = f.MakeGameManager();

    public void Dispose() => f.Dispose();

    void AtStop(ActionSegment segment, int enemies)
    {
        gm.gameStarted = true;
        gm.inGame = true;
        gm.numberOfEnemies = gm.remainingEnemies = enemies;
        gm.currentActionSegment = segment;
    }

    [Fact]
    public void AtAStop_WaitsAMoment_ThenCountsItsEnemiesDownOneAnIntervalApart()
    {
        var stops = SegmentChain.Build(3, 2);
        AtStop(stops[0], 5);
        var clearer = StopClearer.Create();
        var killFrames = new List<int>();
        int frame = 0;
        // The handler captures the loop's counter, so a kill is stamped with the index of the step
        // it fell in.
        GameManager.onKill += () => killFrames.Add(frame);
        for (; frame < 200 && gm.killsInCurrentSegment < 3 && gm.currentActionSegment == stops[0]; frame++) f.Step(1, DT);

        Assert.Equal(3, killFrames.Count);
        Assert.InRange(killFrames[0], (int)(StopClearer.STAND_BEFORE / DT) - 1, (int)(StopClearer.STAND_BEFORE / DT) + 1);
        // Neighbouring kills are paired: frames 30, 42 and 54 would give two gaps of 12 frames,
        // 0.2 s each. The upper bound allows two frames of rounding.
        foreach (var (a, b) in killFrames.Zip(killFrames.Skip(1)))
            Assert.InRange((b - a) * DT, StopClearer.KILL_INTERVAL, StopClearer.KILL_INTERVAL + 2 * DT);
        Assert.Equal(StopClearer.State.Clearing, clearer.state);
    }

    [Fact]
    public void Walking_OrAStopWithNobodyLeft_ClearsNothing()
    {
        var stops = SegmentChain.Build(0, 2);
        AtStop(stops[0], 2);
        var clearer = StopClearer.Create();
        f.Step(120, DT);
        Assert.Equal(0, gm.killsInCurrentSegment);
        Assert.Equal(StopClearer.State.Away, clearer.state);

        gm.currentActionSegment = stops[1];
        // This stop does have two enemies, so the walking flag is what must hold the clearer back.
        gm.movingInSegment = true;
        f.Step(120, DT);
        Assert.Equal(0, gm.killsInCurrentSegment);
        Assert.Equal(StopClearer.State.Away, clearer.state);
    }
}
