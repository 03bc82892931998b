/*
 * Starts the shipped game headless and plays its first level with no shooter, reporting kills
 * straight to the game manager until the level counts as clear. The single test is one timeline:
 * both music stems are checked once music plays, then the kills are fed in, then the second stem's
 * source is checked again as the clear layer. Every wait advances the fixture by a fixed frame
 * time, so game logic and audio move together.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Audio;

/// <summary>The shipped main scene's audio through the first level, headless: theme stems, then the clear layer after the last kill.</summary>
public sealed class LevelSoundTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public void FirstLevel_PlaysItsThemesBase_AndAfterTheLastKillTheClearLayerInStepWithIt()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 60, DT));
        var m = AudioManager.instance;
        Assert.NotNull(m);
        Assert.NotNull(AudioSourcePool.instance);
        Assert.True(f.StepUntil(() => m!.isMusicPlaying, 30, DT));
        Assert.Same(Resources.Load<AudioClip>("Music/Office/STEM_01"), m!.musicMainSource!.clip);
        Assert.Same(Resources.Load<AudioClip>("Music/Office/STEM_02"), m.music_STEM_02!.clip);
        Assert.False(m.levelClearPlaying);

        // Kills count only while the player stands in a segment, and stop at its number of
        // enemies, so each segment is completed exactly and the walk to the next one can run. The
        // bound of 6000 frames (200 s of game time) turns a level that never clears into a failed
        // assertion instead of a hang.
        var gm = GameManager.instance!;
        for (int frame = 0; frame < 6000 && !gm.levelClear; frame++)
        {
            var seg = gm.currentActionSegment;
            if (seg is not null && !gm.movingInSegment && gm.killsInCurrentSegment < seg.TotalNumberOfEnemies())
                gm.AddKill(KillType.Normal, false, false);
            f.Step(1, DT);
        }
        Assert.True(gm.levelClear);
        Assert.True(m.levelClearPlaying);
        // Half a second (15 frames of 1/30 s) passes before the layer's volume is compared with
        // its full level.
        f.Step(15, DT);

        var clear = m.music_STEM_02;
        Assert.True(clear.isPlaying);
        Assert.Equal(m.stem_02_volume, clear.volume);
        int worst = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Step(1, DT);
            // Both positions wrap at the clip's end, so the distance is measured round the loop:
            // with a length of 1000, positions 990 and 5 give d = 985, and the smaller of 985 and
            // 15 is the real gap.
            int length = m.musicMainSource.clip!.samples, d = Math.Abs(clear.timeSamples - m.musicMainSource.timeSamples) % length;
            worst = Math.Max(worst, Math.Min(d, length - d));
        }
        Assert.InRange(worst, 0, AudioMixer.BlockFrames);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }
}
