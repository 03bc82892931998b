/*
 * Checks range tests, points on a circle and random index picks. The random tests set the seed
 * first, so their counts repeat from run to run and can be held to a range. The roll-to-index step
 * is also tested alone through IndexForRoll, where the edge values can be given exactly.
 */
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public class MathSTests
{
    [Theory]
    [InlineData(5, 5, 7, true, false)]
    [InlineData(6, 5, 7, true, true)]
    [InlineData(7, 5, 7, true, false)]
    [InlineData(4, 5, 7, false, false)]
    [InlineData(8, 5, 7, false, false)]
    public void WithinIncludesTheEnds_BetweenExcludesThem(int v, int min, int max, bool within, bool between)
    {
        Assert.Equal(within, MathS.Within(v, min, max));
        Assert.Equal(between, MathS.Between(v, min, max));
        Assert.Equal(within, MathS.Within((float)v, min, max));
        Assert.Equal(between, MathS.Between((float)v, min, max));
        // The casts lose nothing, as the values in the table run from 4 to 8.
        Assert.Equal(within, MathS.Within((byte)v, (byte)min, (byte)max));
        Assert.Equal(between, MathS.Between((byte)v, (byte)min, (byte)max));
    }

    [Fact]
    public void GetSampledCircle_OfFour_IsTheFourAxisPoints()
    {
        // Points start on +X and turn towards +Z by 360 / 4 = 90 degrees each. They are compared
        // by distance because the sine and cosine of such angles are not exact in floats.
        var expected = new[] { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, -2f) };
        var points = MathS.GetSampledCircle(4, 2f);
        Assert.Equal(4, points.Length);
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-5f, $"point {i} is {points[i]}");
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(7, 0.5f)]
    [InlineData(1, 3f)]
    public void GetSampledCircle_SpacesPointsEvenlyOnAFlatCircle(int count, float radius)
    {
        // This overload fills the caller's array and takes the number of points from its length.
        var buffer = new Vector3[count];
        MathS.GetSampledCircle(buffer, radius);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(0f, buffer[i].Y);
            Assert.True(MathF.Abs(buffer[i].Length() - radius) < 1e-5f);
            float expectedAngle = 360f / count * i;
            // Atan2 gives -180 to 180, so Repeat moves the angle into 0 to 360. DeltaAngle then
            // measures the short way round, so 359.9999 still counts as close to 0.
            float angle = Mathf.Repeat(MathF.Atan2(buffer[i].Z, buffer[i].X) * Mathf.Rad2Deg, 360f);
            Assert.True(MathF.Abs(Mathf.DeltaAngle(expectedAngle, angle)) < 1e-3f);
        }
    }

    [Fact]
    public void WeightedRandomIndex_WithNoChances_WarnsAndGivesMinusOne()
    {
        using var log = new LogCapture();
        Assert.Equal(-1, MathS.WeightedRandomIndex(null));
        Assert.Equal(-1, MathS.WeightedRandomIndex(Array.Empty<float>()));
        Assert.Equal(new[] { "Null or empty chances provided", "Null or empty chances provided" }, log.Warnings);
        // An array holding a single zero chance is not an empty one: it gives index 0, not -1.
        Assert.Equal(0, MathS.WeightedRandomIndex(new[] { 0f }));
    }

    [Fact]
    public void WeightedRandomIndex_DrawsInProportionToTheChances()
    {
        Random.InitState(11);
        var counts = new int[3];
        const int draws = 40000;
        for (int i = 0; i < draws; i++) counts[MathS.WeightedRandomIndex(new[] { 1f, 0f, 3f })]++;
        Assert.Equal(0, counts[1]);
        // Chances of 1 and 3 should give about 10000 and 30000 of the 40000 draws, a ratio near 3.
        float ratio = counts[2] / (float)counts[0];
        Assert.InRange(ratio, 2.8f, 3.2f);
    }

    /// <summary>
    /// The running sums are 0, 1, 1, 3. A roll of exactly 1 still belongs to index 1. A roll of
    /// 1.0001 passes index 2, whose zero chance adds nothing, and lands on index 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]      // the lowest roll must not pick a leading zero chance
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.0001f, 3)]
    [InlineData(3f, 3)]
    [InlineData(3.5f, -1)]   // past the total (rounding): none
    public void WeightedRandomIndex_PicksTheFirstPositiveChanceWhoseRunningSumReachesTheRoll(float roll, int expected) =>
        Assert.Equal(expected, MathS.IndexForRoll(new[] { 0f, 1f, 0f, 2f }, roll));

    [Fact]
    public void RandomIndexExcluding_OnlyGivesIncludedIndices_WithEqualChance()
    {
        Random.InitState(5);
        var counts = new int[5];
        const int draws = 30000;
        for (int i = 0; i < draws; i++) counts[MathS.RandomIndexExcluding(5, new[] { 1, 3 })]++;
        Assert.Equal(0, counts[1]);
        Assert.Equal(0, counts[3]);
        // Three indices remain, so each should get about 10000 of the 30000 draws.
        foreach (int i in new[] { 0, 2, 4 }) Assert.InRange(counts[i], draws / 3 - 500, draws / 3 + 500);
    }

    [Theory]
    [InlineData(4, new[] { 0 })]
    [InlineData(4, new[] { 3 })]
    [InlineData(6, new[] { 0, 1, 2, 5 })]
    [InlineData(3, new int[0])]
    public void RandomIndexExcluding_CoversExactlyTheOtherIndices(int length, int[] excluded)
    {
        Random.InitState(3);
        var seen = new HashSet<int>();
        // With at most three allowed indices, 500 draws leave practically no chance of missing
        // one. Comparing whole sets catches a missing index as well as an excluded one.
        for (int i = 0; i < 500; i++) seen.Add(MathS.RandomIndexExcluding(length, excluded));
        Assert.Equal(Enumerable.Range(0, length).Except(excluded).ToHashSet(), seen);
    }
}
