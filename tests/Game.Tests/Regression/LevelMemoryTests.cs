using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Regression;

/// <summary>
/// Memory grew about 5 MB a level: unloaded levels stayed reachable, held by the hostage the game manager
/// kept from an earlier level (it knows its spawn point, and so its level), and chained to one another by
/// the links of the run made at level load. The 100-level soak is "soak" in bench/.
/// </summary>
public sealed class LevelMemoryTests : IDisposable
{
    readonly ShippedGame shipped = new();

    public void Dispose() => shipped.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public void UnloadedLevels_AreGone_EvenWithAStaleReferenceIntoTheFirst()
    {
        var player = shipped.Start(5);
        var levels = new List<WeakReference<GameObject>>();
        ActionSegment? stale = null;
        Level? seen = null;

        bool done = shipped.PlayUntilFinished(player, 5, () =>
        {
            var loader = LevelLoadManager.instance;
            var current = loader ? loader!.currentLevel : null;
            if (current && !ReferenceEquals(current, seen))
            {
                seen = current;
                levels.Add(new WeakReference<GameObject>(current!.gameObject));
                // What a script that kept a segment of the first level would hold on to.
                stale ??= current.actionSegments[^1];
            }
            return false;
        });
        seen = null;
        Assert.True(done, $"won {player.levelsWon} of 5");

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.NotNull(stale);
        // The first is held by the stale reference, the last two are in play (the one before is walked out of).
        var reachable = levels.Select((w, i) => (alive: w.TryGetTarget(out _), i)).Where(x => x.alive && x.i > 0 && x.i < levels.Count - 2).Select(x => x.i);
        Assert.Empty(reachable);
        Assert.True(GameManager.instance!.currentHostage is null || GameManager.instance.currentHostage, "the game manager holds a hostage of an unloaded level");
    }
}
