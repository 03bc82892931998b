/*
 * Tests what a kill does: its award and points, the statistics, the step to the next action
 * segment and the end of the level. InLevel puts the manager into a running level by setting its
 * fields, Kill forwards to AddKill, and fixture steps of 1/60 s let the delays run out. Segments
 * complete through kills, with fired triggers as a limit, and the level is won only after a
 * further end delay. Tests therefore check state both before and after a delay passes.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class KillTests : IDisposable
{
    readonly GameFixture f = new();
    readonly GameManager gm;

    /// <summary>
    /// The end delay is fixed at 2 s here, and the step counts that wait for a win depend on it:
    /// 125 or 130 frames are just over 2 s.
    /// </summary>
    public KillTests() => gm = f.MakeGameManager(g => g.lastKillEndDelay = 2f);

    public void Dispose() => f.Dispose();

    /// <summary>Puts the player in <paramref name="segment"/> of a started level with <paramref name="enemies"/> enemies in all.</summary>
    void InLevel(ActionSegment? segment, int enemies)
    {
        gm.gameStarted = true;
        gm.inGame = true;
        gm.numberOfEnemies = enemies;
        gm.remainingEnemies = enemies;
        gm.currentActionSegment = segment;
    }

    void Kill(KillType type = KillType.Normal, bool ricochet = false, bool headshot = false) => gm.AddKill(type, ricochet, headshot);

    /// <summary>
    /// Kills 1.0 s apart continue a chain and one 1.3 s later does not, so the time limit lies
    /// between the two.
    /// </summary>
    [Fact]
    public void Chain_DoubleThenTriple_ThenAKillTooLateRestartsAsAStandardKill()
    {
        InLevel(SegmentChain.Build(10)[0], 10);
        var awards = new List<GameManager.KillAward>();
        for (int i = 0; i < 3; i++)
        {
            Kill();
            awards.Add(gm.lastAward);
            f.Step(60); // 1.0 s of game time
        }
        // These 18 frames add to the 60 already stepped after the third kill, giving 78 frames or
        // 1.3 s.
        f.Step(18);     // 1.3 s after the third
        Kill();
        awards.Add(gm.lastAward);

        Assert.Equal(new[] { "", "game.kill.double", "game.kill.triple", "" }, awards.Select(a => a.text));
        Assert.Equal(new[] { 25, 100, 150, 25 }, awards.Select(a => a.value));
        Assert.Equal(new[] { false, true, true, false }, awards.Select(a => a.showTitle));
        // maxMultiKill keeps the best chain of the level, while currentMultiKill starts again at 1
        // with the late kill.
        Assert.Equal(3, gm.maxMultiKill);
        Assert.Equal(1, gm.currentMultiKill);
        // The chain award replaces the standard 25 and is not added to it: the second kill earns
        // 100, not 125.
        Assert.Equal(25 + 100 + 150 + 25, gm.killPoints);
    }

    /// <summary>
    /// A chain title takes precedence over the headshot title, yet both kills still count as
    /// headshots in the statistics.
    /// </summary>
    [Fact]
    public void Headshot_AsFirstKillShowsHeadshot_AsSecondShowsDouble()
    {
        InLevel(SegmentChain.Build(10)[0], 10);
        Kill(KillType.Headshot, headshot: true);
        Assert.Equal(new GameManager.KillAward("game.headshot", 100, true), gm.lastAward);
        Kill(KillType.Headshot, headshot: true);
        Assert.Equal(new GameManager.KillAward("game.kill.double", 100, true), gm.lastAward);
        Assert.Equal(2, gm.currentLevelStatistics.KillTypes[(int)KillType.Headshot]);
    }

    [Fact]
    public void ReboundHeadshotAsSecondKill_AddsEveryRuleButShowsTheDouble()
    {
        InLevel(SegmentChain.Build(10)[0], 10);
        Kill();
        int before = gm.killPoints;
        Kill(KillType.Headshot, ricochet: true, headshot: true);
        Assert.Equal(new GameManager.KillAward("game.kill.double", 100, true), gm.lastAward);
        // The points add up over all matching rules, 100 for the headshot, 150 for the ricochet
        // and 100 for the double, although lastAward holds only the double.
        Assert.Equal(100 + 150 + 100, gm.killPoints - before);
        Assert.Equal(1, gm.currentLevelStatistics.RicochetKills);
    }

    [Fact]
    public void BarrelBlastKillingTwo_CountsEach_TheSecondIsADouble()
    {
        InLevel(SegmentChain.Build(10)[0], 10);
        Kill(KillType.Barrel);
        Assert.Equal(new GameManager.KillAward("game.boom", 125, true), gm.lastAward);
        Kill(KillType.Barrel);
        Assert.Equal("game.kill.double", gm.lastAward.text);
        Assert.Equal(2, gm.currentLevelStatistics.KillTypes[(int)KillType.Barrel]);
        // Both kills earn the barrel's 125 and the second adds 100 for the double, 350 in all.
        Assert.Equal(125 + 125 + 100, gm.killPoints);
    }

    [Theory]
    [InlineData(4, "game.kill.quadra", 200)]
    [InlineData(5, "game.kill.monster", 250)]
    [InlineData(6, "", 25)]   // a chain of six adds nothing for the chain
    public void LongChains_EndAtMonster(int kills, string text, int value)
    {
        InLevel(SegmentChain.Build(10)[0], 10);
        // No frames pass between these kills, so they all belong to one chain whatever its time
        // limit.
        for (int i = 0; i < kills; i++) Kill();
        Assert.Equal(text, gm.lastAward.text);
        Assert.Equal(value, gm.lastAward.value);
    }

    [Fact]
    public void AwardTexts_AreTranslatedOnceTheLibraryRuns()
    {
        // Elsewhere in this class lastAward.text is the bare key. With settings in place and a
        // table set, the same award carries the translated text.
        f.WithSettings();
        QXCore.Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.kill.double"] = "DOUBLE KILL" });
        InLevel(SegmentChain.Build(10)[0], 10);
        Kill();
        Kill();
        Assert.Equal("DOUBLE KILL", gm.lastAward.text);
    }

    [Fact]
    public void Kills_CountStatisticsRemainingAndRaiseOnKill()
    {
        InLevel(SegmentChain.Build(3)[0], 5);
        int raised = 0;
        GameManager.onKill += () => raised++;
        Kill();
        Kill(KillType.Environment);
        // Two kills out of 5 leave 3 in the level. An environment kill counts like a normal one
        // and raises onKill as well.
        Assert.Equal((2, 3, 2, 2), (gm.currentLevelStatistics.NumberOfKills, gm.remainingEnemies, gm.killsInCurrentSegment, raised));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]    // completes after its kills whether or not its trigger fired once ...
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]   // ... but not after two
    [InlineData(0, 1, false)]
    public void Segment_CompletesAfterItsKills_WithTriggersAsAnUpperBound(int required, int fired, bool moves)
    {
        // The first segment holds 2 enemies and the second 1, so the two kills below finish the
        // first while one enemy remains in the level.
        var run = SegmentChain.Build(2, 1);
        run[0].triggerCountRequired = required;
        run[0].nextActionSegmentDelay = 2f;
        InLevel(run[0], 3);
        // The triggers fire before the kills, so their count is already fixed when the last kill
        // checks it. The segment completes as long as fired does not exceed required: 1 of 1
        // passes, 2 of 1 and 1 of 0 do not.
        for (int i = 0; i < fired; i++) gm.AddTriggerCountToCurrentSegement();
        Kill();
        Kill();
        f.Step(150); // 2.5 s: past the delay before walking on
        Assert.Equal(moves ? run[1] : run[0], gm.currentActionSegment);
    }

    [Fact]
    public void Trigger_CompletesASegmentWhoseKillsAreDone()
    {
        var run = SegmentChain.Build(1, 1);
        run[0].triggerCountRequired = 1;
        InLevel(run[0], 2);
        Kill();
        // The move to the next segment is delayed, so the old segment is still current right after
        // the kill.
        Assert.Equal(run[0], gm.currentActionSegment);
        gm.AddTriggerCountToCurrentSegement(); // one fired: within the bound, complete again
        f.Step(150);
        Assert.Equal(run[1], gm.currentActionSegment);
    }

    [Fact]
    public void LastEnemyInASegmentWithANext_StartsTheClearDelayAndMovesOn_TheWinComesAtTheLastSegment()
    {
        // The second segment has no enemies, so killing the only enemy empties the level while
        // there is still a segment to walk to.
        var run = SegmentChain.Build(1, 0);
        InLevel(run[0], 1);
        int won = 0;
        GameManager.onLevelWon += () => won++;
        Kill();
        // endinglevel is set at once by the last kill, whereas levelClear follows after a delay
        // that is over by 1.67 s.
        Assert.True(gm.endinglevel);
        Assert.False(gm.levelClear);
        f.Step(100); // 1.67 s
        Assert.True(gm.levelClear);
        Assert.Equal(0, won);
        f.Step(60);  // past the 2 s before walking on: the enemy-free last segment is arrived at once
        Assert.Equal(run[1], gm.currentActionSegment);
        Assert.Equal(0, won);
        // The end delay counts from arrival at the last segment, at about 2 s, and not from the
        // kill. At 2.67 s the win is still to come, and these 125 frames take the time to 4.75 s.
        f.Step(125); // the 2 s end delay
        Assert.Equal(1, won);
    }

    [Fact]
    public void KillsAfterTheLastEnemy_CountButDoNotClearAgain()
    {
        InLevel(SegmentChain.Build(1)[0], 1);
        Kill();
        f.Step(120);
        // Resetting the flag by hand makes a second clear visible; left at true, it would hide
        // one.
        gm.levelClear = false;
        Kill();
        f.Step(120);
        Assert.False(gm.levelClear);
        Assert.Equal(2, gm.currentLevelStatistics.NumberOfKills);
    }

    [Theory]
    [InlineData(true, "Level End - GameManager.AddKill() currentActionSegment == null remainingEnemies == 0")]
    [InlineData(false, "Level End - GameManager.AddTriggerCountToCurrentSegement() currentActionSegment == null ")]
    public void WithoutASegment_TheLevelEndsWhenAllEnemiesAreDown(bool byKill, string line)
    {
        InLevel(null, 1);
        int won = 0;
        GameManager.onLevelWon += () => won++;
        if (byKill) Kill();
        else
        {
            // No kill happens on this path and remainingEnemies stays 1, so the kill statistic is
            // raised to match numberOfEnemies, which lets the trigger find all enemies down.
            gm.currentLevelStatistics.NumberOfKills = 1;
            gm.AddTriggerCountToCurrentSegement();
        }
        Assert.Contains(line, f.log.Messages(LogLevel.Information));
        f.Step(130);
        Assert.Equal(1, won);
    }

    [Fact]
    public void LastSegment_EndsTheLevelByKillOrTrigger_WithTheirLogLines()
    {
        var seg = SegmentChain.Build(1)[0];
        seg.triggerCountRequired = 1;
        InLevel(seg, 1);
        Kill();
        Assert.Contains("Level End - GameManager.AddKill() currentActionSegment != null remainingEnemies == 0", f.log.Messages(LogLevel.Information));
        // The kill has already ended the level; the trigger then reaches the same conclusion
        // through its own path, recognisable by its separate log line.
        gm.AddTriggerCountToCurrentSegement();
        Assert.Contains("Level End - GameManager.AddTriggerCountToCurrentSegement() currentActionSegment != null ", f.log.Messages(LogLevel.Information));
    }

    [Fact]
    public void GetNumberOfEnemiesInCurrentSegment_IsItsEnemyCount()
    {
        // Without a current segment the count is 0, not an error.
        Assert.Equal(0, gm.GetNumberOfEnemiesInCurrentSegment());
        InLevel(SegmentChain.Build(4)[0], 4);
        Assert.Equal(4, gm.GetNumberOfEnemiesInCurrentSegment());
    }

    [Fact]
    public void ASegmentCompletedTwice_IsLeftOnce()
    {
        var run = SegmentChain.Build(1, 1);
        run[0].triggerCountRequired = 1;
        InLevel(run[0], 2);
        int begun = 0;
        run[1].onActionSegmentBegin.AddListener(() => begun++);
        Kill();
        // One second in, the move started by the kill is still waiting, so the trigger completes
        // the segment a second time with that move pending. The 200 frames after it give both a
        // chance to run.
        f.Step(60);
        gm.AddTriggerCountToCurrentSegement(); // completes it again, within the bound
        f.Step(200);
        Assert.Equal(run[1], gm.currentActionSegment);
        Assert.Equal(1, begun);
    }

    [Fact]
    public void KillsDoneBeforeArriving_TheArrivalLeavesAtOnce_AndOnlyOnce()
    {
        var run = SegmentChain.Build((1, 6f), (1, 6f));
        int begun = 0;
        run[1].onActionSegmentBegin.AddListener(() => begun++);
        InLevel(null, 2);
        // The walk to the first segment runs as a coroutine, and the kill falls 10 frames into it,
        // before the arrival.
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        f.Step(10);
        Kill(); // still walking: the move on waits 2 s ...
        Assert.True(f.StepUntil(() => gm.currentActionSegment == run[1], 200));
        Assert.InRange(f.host.Time.timeAsDouble, 0.5, 1.5); // ... but the arrival after about a second cut it short
        // Another 3.3 s covers the 2 s wait that was cut short. If it still fired, the second
        // segment would begin twice.
        f.Step(200);
        Assert.Equal(1, begun);
    }
}
