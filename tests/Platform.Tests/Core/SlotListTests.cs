/*
 * Checks a list that can be changed while it is being walked. Removing an item leaves a hole in
 * its slot, so the other items keep their indexes until Compact closes the gaps. The list reports
 * slot numbers through a callback, and the caller hands that number back to Remove.
 */
namespace ZentryStrike.Platform.Tests.Core;

public class SlotListTests
{
    sealed class Item(string name)
    {
        public readonly string name = name;
        /// <summary>
        /// -1 means not in a list; the list's callback overwrites it.
        /// </summary>
        public int slot = -1;
        public override string ToString() => name;
    }

    /// <summary>
    /// The 2 is no upper limit, since a test below adds five items.
    /// </summary>
    static SlotList<Item> NewList() => new(2, static (it, s) => it.slot = s);

    static string Walk(SlotList<Item> list)
    {
        var seen = new List<string>();
        for (int i = 0; i < list.count; i++)
            if (list.At(i) is { } it) seen.Add(it.name);
        return string.Join(",", seen);
    }

    [Fact]
    public void RemovalDuringAWalk_LeavesAHole_CompactionKeepsTheOrderAndTellsEachItemItsSlot()
    {
        var list = NewList();
        var items = "abcde".Select(c => new Item(c.ToString())).ToArray();
        foreach (var it in items) list.Add(it);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, items.Select(i => i.slot));

        var seen = new List<string>();
        // count is read again on each pass, which is how the walk reaches an item added on the
        // way.
        for (int i = 0; i < list.count; i++)
        {
            if (list.At(i) is not { } it) continue;
            seen.Add(it.name);
            // "b" takes "d" out and adds "f": the walk skips "d" and reaches "f".
            if (it.name == "b")
            {
                Assert.True(list.Remove(items[3], items[3].slot));
                list.Add(new Item("f"));
            }
        }
        Assert.Equal("a,b,c,e,f", string.Join(",", seen));
        Assert.True(list.HasHoles);
        // Five items added, one removed, one added: six slots are in use and slot 3 is the hole.
        Assert.Equal(5, list.Live);

        list.Compact();
        Assert.False(list.HasHoles);
        Assert.Equal("a,b,c,e,f", Walk(list));
        Assert.Equal(5, list.count);
        // Compaction moved "e" from slot 4 to 3 and "f" from 5 to 4, and the callback must have
        // told them.
        for (int i = 0; i < list.count; i++) Assert.Equal(i, list.At(i)!.slot);
    }

    [Fact]
    public void RemoveOfAnItemNotInThatSlot_ChangesNothing_AndClearShowsWhatItHeld()
    {
        var list = NewList();
        var a = new Item("a");
        var b = new Item("b");
        list.Add(a);
        list.Add(b);
        // Remove checks that the item really sits in the given slot; a wrong, negative or too
        // large slot returns false and does not throw.
        Assert.False(list.Remove(a, b.slot));
        Assert.False(list.Remove(a, -1));
        Assert.False(list.Remove(a, 7));
        Assert.True(list.Remove(a, a.slot));
        Assert.False(list.Remove(a, a.slot));   // already a hole
        Assert.Equal(1, list.Live);

        var cleared = new List<string>();
        list.Clear(it => cleared.Add(it.name));
        // "a" was removed earlier, so its hole is not passed to the callback.
        Assert.Equal(new[] { "b" }, cleared);
        Assert.Equal(0, list.count);
        Assert.Equal(0, list.Live);
    }
}
