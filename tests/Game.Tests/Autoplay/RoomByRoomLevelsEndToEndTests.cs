using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Autoplay;

/// <summary>
/// Each level laid out room by room, played headless from its start by the automatic player: won at the first go,
/// with no stop left that the player cannot clear (which would make it start the level over) and no death.
/// </summary>
public sealed class RoomByRoomLevelsEndToEndTests : IDisposable
{
    const float DT = 1f / 20f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("Level_Office_03")]
    [InlineData("Level_Office_04")]
    [InlineData("Level_Shipping_03")]
    [InlineData("Level_Shipping_04")]
    [InlineData("Level_Sewer_03")]
    [InlineData("Level_Sewer_04")]
    [InlineData("Level_Alley_03")]
    [InlineData("Level_Alley_04")]
    [InlineData("Bonus_Office_01")]
    public void AutomaticPlayer_WinsTheLevel_WithoutARestartOrADeath(string prefab)
    {
        var db = Resources.Load<LevelDatabase>("Data/LevelDatabase")!;
        int level = Array.FindIndex(db.data, d => d.prefabName == prefab);
        int bonus = Array.FindIndex(db.bonusLevels, d => d.prefabName == prefab);
        Assert.True(level >= 0 || bonus >= 0, prefab + " is in neither the default set nor its bonus levels");

        GameBoot.Start(skipSplash: true, level: Math.Max(level, 0));
        var player = AutoPlayer.Create(1);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 60, DT));
        var gm = GameManager.instance!;
        // A bonus level is offered between levels; taken here, as the offer takes it, before any shot.
        if (bonus >= 0) gm.NextLevel(true, bonus);

        bool done = f.StepUntil(() => player.finished, 300 * 20, DT);
        string errors = string.Join(" | ", f.log.Messages(LogLevel.Error).Take(5));
        Assert.True(done, $"{prefab}: not won in 300 s; lost {player.levelsLost}, restarted {player.levelsRestarted}; {errors}");
        Assert.Equal(prefab, LevelLoadManager.instance!.currentLevel!.name);
        // The player's warning names the stop where nothing could be hit.
        Assert.True(player.levelsRestarted == 0, string.Join(" | ", f.log.Messages(LogLevel.Warning).Where(m => m.Contains("AutoPlayer"))));
        Assert.Equal(0, player.levelsLost);
        Assert.Equal(gm.numberOfEnemies, gm.currentLevelStatistics.NumberOfKills);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }
}
