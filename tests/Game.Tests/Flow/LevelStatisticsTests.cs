/*
 * Checks the accuracy figure that LevelStatistics derives from its shot counters, and that
 * ResetValues returns the counters to zero.
 */
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class LevelStatisticsTests
{
    [Theory]
    [InlineData(10, 7, 0.7f)]
    [InlineData(4, 9, 1f)]   // more hits than shots (a shot through two targets) caps at 1
    [InlineData(0, 0, 1f)]   // nothing fired, nothing missed
    [InlineData(5, 0, 0f)]
    public void Accuracy_IsHitsPerShotCappedAtOne(int fired, int hit, float expected)
    {
        var s = new LevelStatistics { NumberOfTimesFired = fired, NumberOfObjectsHit = hit };
        Assert.Equal(expected, s.Accuracy, 5);
    }

    [Fact]
    public void ResetValues_ClearsEveryCounter()
    {
        var s = new LevelStatistics { NumberOfKills = 3, NumberOfTimesFired = 4, NumberOfObjectsHit = 2, RicochetKills = 1 };
        // One kill type is raised by hand so that the sum below also shows the array being
        // cleared.
        s.KillTypes[(int)KillType.Barrel] = 2;
        s.ResetValues();
        Assert.Equal(0, s.NumberOfKills + s.NumberOfTimesFired + s.NumberOfObjectsHit + s.RicochetKills + s.KillTypes.Sum());
        // Resetting zeroes the slots but keeps all four, so indexing by KillType still works
        // afterwards.
        Assert.Equal(4, s.KillTypes.Length);
    }
}
