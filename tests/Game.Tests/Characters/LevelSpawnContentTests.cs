/*
 * Checks the shipped level files as data: each stop must have enough spawn points of the right
 * type for its enemies or its hostage. Levels lists the content paths, and the theory loads each
 * as a template and goes through its segments without starting the game. OwnPoints decides which
 * points belong to which segment.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>The spawn points and paths in the shipped levels and intermissions.</summary>
public class LevelSpawnContentTests
{
    /// <summary>
    /// Walks the tree depth first and turns back at a nested ActionSegment, so points below that
    /// one count for it alone and not for the outer segment too.
    /// </summary>
    static List<EnemySpawnPoint> OwnPoints(Transform segment)
    {
        var list = new List<EnemySpawnPoint>();
        void Walk(Transform node)
        {
            foreach (var child in node)
            {
                if (child.GetComponent<ActionSegment>() is not null) continue;
                if (child.GetComponent<EnemySpawnPoint>() is { } p) list.Add(p);
                Walk(child);
            }
        }
        Walk(segment);
        return list;
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(ContentRoot.FullPath!, "Levels");
        // The resource path is relative to the content root, without the five characters of
        // ".json" and with forward slashes: a file Levels/A.json gives "Levels/A". Ordinal sorting
        // keeps the case order the same on every machine.
        foreach (var f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ContentRoot.FullPath!, f)[..^5].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStopWithEnemies_HasAPointPerEnemyOfItsFirstWave_AndEveryIntermissionStopAHostagePoint(string level)
    {
        using var game = new GameFixture();
        var template = Resources.Load<GameObject>(level);
        Assert.True(template is not null, string.Join("\n", game.log.Messages(LogLevel.Error)));
        // True includes inactive objects, so switched-off segments are checked as well.
        foreach (var seg in template!.GetComponentsInChildren<ActionSegment>(true))
        {
            var points = OwnPoints(seg.transform);
            if (seg.isIntermission && seg.name == "Stop")
            {
                var hostage = Assert.Single(points);
                Assert.Equal(SpawnPointType.Hostage, hostage.spawnPointType);
                Assert.Equal(AnimationState.HOSTAGEIDLE, hostage.animationState);
                Assert.True(seg.totalNumberOfSpawns >= 1);
                continue;
            }
            int enemies = seg.totalNumberOfSpawns;
            if (enemies == 0) continue;
            // The first wave cannot exceed the total: with 3 at once but only 2 enemies, 2 points
            // are enough.
            Assert.True(points.Count >= Math.Min(seg.simultaneousSpawns, enemies), $"{seg.name}: {points.Count} points for a wave of {seg.simultaneousSpawns}");
            Assert.All(points, p => Assert.Equal(SpawnPointType.Grunt, p.spawnPointType));
            // Paths are optional, but one that is listed must have a spline to follow.
            foreach (var p in points)
                foreach (var path in p.aiPaths)
                    Assert.NotNull(path.GetComponentInChildren<ZentryStrike.Platform.Splines.SplineComputer>(true));
            // The segment's own track stays the first spline of its part of the tree.
            Assert.Equal("Spline", seg.transform.GetChild(0).name);
        }
    }
}
