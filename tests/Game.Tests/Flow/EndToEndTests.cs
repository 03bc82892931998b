using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Flow;

/// <summary>The shipped game, headless: from the title flow's level load through level 1 into level 2.</summary>
public sealed class EndToEndTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Level1_IsWonStopByStop_ThenNextLevelWalksThroughTheIntermissionIntoLevel2()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 60, DT));
        var gm = GameManager.instance!;
        var loader = LevelLoadManager.instance!;
        var player = gm.PlayerNode!;
        Assert.Equal(0, gm.levelIndex);
        var level1 = loader.currentLevel!;
        Assert.Equal("Level_Office_01", level1.name);

        int won = 0;
        GameManager.onLevelWon += () => won++;
        var stopsFought = new List<string>();
        float maxStep = 0f;
        var last = player.position;
        // Whenever the player stands at a stop with enemies left, count them down as kills.
        for (int frame = 0; frame < 6000 && won == 0; frame++)
        {
            var seg = gm.currentActionSegment;
            if (seg is not null && !gm.movingInSegment && gm.killsInCurrentSegment < seg.TotalNumberOfEnemies())
            {
                if (gm.killsInCurrentSegment == 0) stopsFought.Add(seg.name);
                gm.AddKill(KillType.Normal, false, false);
            }
            f.Step(1, DT);
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, player.position));
            last = player.position;
        }
        Assert.Equal(1, won);
        Assert.Equal(level1.actionSegments.Where(s => s.TotalNumberOfEnemies() > 0).Select(s => s.name), stopsFought);
        Assert.Equal(gm.numberOfEnemies, gm.currentLevelStatistics.NumberOfKills);
        Assert.True(gm.levelClear);
        Assert.True(maxStep < 0.5f, $"the player jumped {maxStep} m in one frame");
        // The player's body opened every door on the way.
        var doors = level1.GetComponentsInChildren<PlayerTrigger>(true);
        Assert.NotEmpty(doors);
        Assert.All(doors, d => Assert.True(d.triggered, d.name + " never fired"));

        // Won at the intermission's stop: continue without a fade.
        var intermission = loader.currentIntermission!;
        Assert.Same(intermission.actionSegments[^1], gm.currentActionSegment);
        var placeInIntermission = intermission.transform.InverseTransformPoint(player.position);
        gm.NextLevel(false, 0);
        Assert.Same(intermission, loader.previousIntermission);
        Assert.True(Vector3.Distance(placeInIntermission, intermission.transform.InverseTransformPoint(player.position)) < 0.01f);
        Assert.Equal(1, gm.levelIndex);
        var level2 = loader.currentLevel!;
        Assert.Equal("Level_Office_02", level2.name);
        Assert.Same(intermission.lastIntermissionSegment, loader.actionSegments[0]);

        // The player walks the intermission's exit and on into level 2's first stop, never jumping.
        maxStep = 0f;
        last = player.position;
        var firstStop = level2.actionSegments[0];
        Assert.True(f.StepUntil(() =>
        {
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, player.position));
            last = player.position;
            return gm.currentActionSegment == firstStop && !gm.movingInSegment;
        }, 900, DT));
        Assert.True(maxStep < 0.5f, $"the player jumped {maxStep} m in one frame");
        Assert.True(level1.IsDestroyed);
        Assert.False(gm.levelClear);
        Assert.Equal(level2.actionSegments.Sum(s => s.TotalNumberOfEnemies()) + intermission.lastIntermissionSegment!.TotalNumberOfEnemies()
            + (loader.currentIntermission?.actionSegments.Sum(s => s.TotalNumberOfEnemies()) ?? 0), gm.numberOfEnemies);
    }

    // Every level in turn, about 12 s: with the slow end-to-end set (level 1 into level 2 above stays in the default run).
    [Fact]
    [Trait("Category", "Slow")]
    public void EveryLevelOfTheDefaultSet_IsWalkedAndWonInOrder_InItsThemesLight()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 60, DT));
        var gm = GameManager.instance!;
        var loader = LevelLoadManager.instance!;
        var db = LevelDatabase.instance!;
        int won = 0;
        GameManager.onLevelWon += () => won++;
        // Kills are only counted here: the enemies stay up and shoot. Their rounds never take the player's last point.
        gm.playerInvincible = true;
        GameManager.onReset += () => gm.playerInvincible = true;
        var played = new List<string>();
        var wrongLight = new List<string>();
        for (int level = 0; level < db.data.Length; level++)
        {
            var current = loader.currentLevel!;
            played.Add(current.name);
            bool lightChecked = false;
            for (int frame = 0; frame < 6000 && won == level; frame++)
            {
                var seg = gm.currentActionSegment;
                if (seg is not null && !gm.movingInSegment && gm.killsInCurrentSegment < seg.TotalNumberOfEnemies())
                {
                    if (!lightChecked && current.actionSegments.Contains(seg))
                    {
                        // At the first stop the light is the level's own, however the player came in.
                        lightChecked = true;
                        var theme = db.data[level].themeSettings!;
                        if (ZentryStrike.Platform.Rendering.RenderSettings.fogColor != theme.fogColor) wrongLight.Add(current.name);
                    }
                    gm.AddKill(KillType.Normal, false, false);
                }
                f.Step(1, DT);
            }
            Assert.Equal(level + 1, won);
            if (level + 1 < db.data.Length) gm.NextLevel(false, 0);
        }
        Assert.Equal(db.data.Select(d => d.prefabName), played);
        Assert.Empty(wrongLight);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }
}
