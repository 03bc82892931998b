/*
 * Tests the FennicExtensions helpers for lists and arrays: ends, random picks, sums, best and
 * closest items, shuffling and removal. The random tests seed the shared Random first, so their
 * counts repeat from run to run, and then compare them with a band around the even share. Empty
 * input matters throughout, since most helpers here answer it with a marker value rather than an
 * exception.
 */
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public class FennicCollectionTests
{
    [Fact]
    public void FirstAndLast_AreTheEnds()
    {
        var list = new List<string> { "a", "b", "c" };
        var array = new[] { 1, 2, 3, 4 };
        // Named through the class so that these helpers run, as System.Linq has methods of the
        // same names. The last assert checks that the extension form compiles with both in scope
        // and agrees.
        Assert.Equal(("a", "c"), (FennicExtensions.First(list), FennicExtensions.Last(list)));
        Assert.Equal((1, 4), (FennicExtensions.First(array), FennicExtensions.Last(array)));
        Assert.Equal(("a", "c"), (list.First(), list.Last()));
    }

    [Fact]
    public void RandomIndex_OfEmptyIsMinusOne_OfOneIsZero()
    {
        // -1 stands for no element, so a caller must check it before indexing.
        Assert.Equal(-1, new List<int>().RandomIndex());
        Assert.Equal(-1, Array.Empty<int>().RandomIndex());
        Assert.Equal(0, new List<int> { 9 }.RandomIndex());
        Assert.Equal(0, new[] { 9 }.RandomIndex());
        Assert.Equal(9, new[] { 9 }.RandomElement());
    }

    [Fact]
    public void RandomIndex_IsUniformOverTheWholeRange()
    {
        Random.InitState(21);
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        var array = list.ToArray();
        var fromList = new int[4];
        var fromArray = new int[4];
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            fromList[list.RandomIndex()]++;
            // Subtracting 'a' turns the letters a to d into slots 0 to 3.
            fromArray[array.RandomElement() - 'a']++;
        }
        // The even share is 5000 and the standard deviation about 61, so 400 leaves ample room for
        // chance. A range that missed the last element would leave its count at 0.
        foreach (var counts in new[] { fromList, fromArray })
            Assert.All(counts, c => Assert.InRange(c, draws / 4 - 400, draws / 4 + 400));
    }

    [Fact]
    public void SumAndAverage_AddInIndexOrder()
    {
        // In order: 1e8 + 1 - 1e8 loses the 1 to rounding; an exact or reordered sum would not.
        var floats = new[] { 1e8f, 1f, -1e8f };
        // The expected value is built by the same left-to-right loop. Floats near 1e8 lie 8 apart,
        // so adding 1 changes nothing and the total is 0, where an exact sum gives 1.
        float expected = 0f;
        foreach (var f in floats) expected += f;
        Assert.Equal(expected, floats.Sum());
        Assert.Equal(2.5f, new[] { 1f, 2f, 3f, 4f }.Average());
        // 10 / 4 must be divided as floats; integer division would give 2.
        Assert.Equal(2.5f, new[] { 1, 2, 3, 4 }.Average());
        Assert.Equal(10, new[] { 1, 2, 3, 4 }.Sum());
        Assert.Equal(new Vector3(2f, 1f, 0f), new[] { new Vector3(1f, 0f, 0f), new Vector3(3f, 2f, 0f) }.Average());
        Assert.Equal(new Vector2(4f, 2f), new[] { new Vector2(1f, 0f), new Vector2(3f, 2f) }.Sum());
        // An empty average is zero divided by zero, giving NaN, so callers must guard against it
        // themselves.
        Assert.True(float.IsNaN(Array.Empty<float>().Average()));
    }

    [Fact]
    public void Xz_DropsTheHeight() => Assert.Equal(new Vector3(1f, 0f, 3f), new Vector3(1f, 2f, 3f).xz());

    [Theory]
    [InlineData(true, "bb", 1)]
    [InlineData(false, "a", 0)]
    public void Best_TakesTheFirstOfTheHighestOrLowest(bool highest, string expected, int expectedIndex)
    {
        // The lengths are 1, 2, 2, 1. "bb" ties with "cc" and "a" with "d", and the earlier one
        // wins each time, so a later item must be strictly better to replace it.
        var words = new[] { "a", "bb", "cc", "d" };
        Assert.Equal(expected, words.Best(w => w.Length, highest));
        // AsEnumerable hides the array type, so this goes through the overload for plain
        // sequences.
        Assert.Equal(expected, words.AsEnumerable().Best(w => w.Length, highest));
        Assert.Equal(expectedIndex, words.BestIndex(w => w.Length, highest));
        Assert.Equal(expected.Length, words.BestMetric(w => w.Length, highest));
    }

    [Fact]
    public void Best_OfNothing_IsNoneMinusOneAndZero()
    {
        var none = Array.Empty<string>();
        Assert.Null(none.Best(w => w.Length));
        Assert.Equal(-1, none.BestIndex(w => w.Length));
        // The metric is not applied when there are no items, so the answer is 0 and not -5. A
        // result of 0 alone therefore does not prove that an item was found.
        Assert.Equal(0f, none.BestMetric(w => -5f));
    }

    [Fact]
    public void Closest_IsTheNearestPosition()
    {
        var points = new[] { new Vector3(5f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, -2f, 0f) };
        // The second and third points are both 2 away, and the earlier one is returned.
        Assert.Equal(new Vector3(0f, 2f, 0f), points.Closest(Vector3.zero));
        Assert.Equal(new Vector3(5f, 0f, 0f), points.Closest(new Vector3(4f, 0f, 0f)));
    }

    [Fact]
    public void Shuffle_KeepsTheElements_AndMakesEveryOrderEquallyLikely()
    {
        Random.InitState(8);
        var counts = new Dictionary<string, int>();
        const int draws = 60000;
        for (int i = 0; i < draws; i++)
        {
            var a = new[] { 'a', 'b', 'c' };
            a.Shuffle();
            var key = new string(a);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three letters have 3! = 6 orders, and each must turn up.
        Assert.Equal(6, counts.Count);
        // Each of the 6 orders near 10000; swapping every slot with any slot would give some 11111, some 8889.
        Assert.All(counts.Values, c => Assert.InRange(c, 9600, 10400));
    }

    [Fact]
    public void ShuffleCopy_LeavesTheSourceAlone()
    {
        Random.InitState(2);
        var source = Enumerable.Range(0, 20).ToArray();
        var copy = source.ShuffleCopy();
        Assert.Equal(Enumerable.Range(0, 20), source);
        Assert.NotSame(source, copy);
        // Sorting the copy gives back 0 to 19, so nothing was lost or doubled; the next assert
        // shows that the order did change with this seed.
        Assert.Equal(source, copy.OrderBy(x => x));
        Assert.NotEqual(source, copy);
    }

    [Fact]
    public void TryRemove_SaysWhetherTheItemWasThere()
    {
        var list = new List<int> { 1, 2, 2 };
        Assert.True(list.TryRemove(2));
        Assert.False(list.TryRemove(5));
        // Only the first 2 is removed, and the failed removal of 5 leaves the list as it was.
        Assert.Equal(new[] { 1, 2 }, list);
    }
}
