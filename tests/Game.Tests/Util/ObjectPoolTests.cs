/*
 * Checks a pool that hands out instances of templates and takes them back for reuse. Init gives
 * each template an index by its place in the array, with a stack of idle instances and a count of
 * those handed out. GetObject takes an idle instance or makes one, and ReleaseObject uses the
 * instance's name to find the stack it returns to. Idle instances sit switched off under the
 * pool's transform.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the fixture exists before the templates below
    /// are made.
    /// </summary>
    readonly GameFixture f = new();
    readonly GameObject coin = GameObject.CreateTemplate("Coin", typeof(Probe));
    readonly GameObject gem = GameObject.CreateTemplate("Gem", typeof(Probe));

    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>
    /// Coin is index 0 and Gem index 1 in each pool made here.
    /// </summary>
    ObjectPool MakePool(bool prewarm = false)
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.Init(new[] { coin, gem }, prewarm);
        return pool;
    }

    [Fact]
    public void GetObject_FromAnEmptyStack_MakesAnInactiveInstanceNamedLikeItsTemplate_ThatHasRunItsCreation()
    {
        var pool = MakePool();
        var obj = pool.GetObject(1);
        Assert.Equal("Gem", obj.name);
        Assert.False(obj.activeSelf);
        Assert.Null(obj.transform.parent);
        Assert.False(obj.isPrefab());
        var probe = obj.GetComponent<Probe>()!;
        // One of each: a new instance is switched on once, so Awake and OnEnable run, and then off
        // again before it is handed out.
        Assert.Equal((1, 1, 1), (probe.awakes, probe.enables, probe.disables));
    }

    [Fact]
    public void ReleasedInstance_IsHandedOutAgain()
    {
        var pool = MakePool();
        // Taken by name here and by index below; both ways reach the same stack.
        var first = pool.GetObject("Coin")!;
        pool.ReleaseObject(first);
        Assert.Same(first, pool.GetObject(0));
        // The only idle instance went out on the line above, so this call has to make a new one.
        Assert.NotSame(first, pool.GetObject(0));
    }

    [Fact]
    public void HasCheckouts_FollowsGetAndRelease()
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        // Asked before Init too: with no templates yet the answer is false, not an error.
        Assert.False(pool.HasCheckouts());
        pool.Init(new[] { coin, gem }, false);
        Assert.False(pool.HasCheckouts());
        var obj = pool.GetObject(1);
        Assert.True(pool.HasCheckouts());
        pool.ReleaseObject(obj);
        Assert.False(pool.HasCheckouts());
    }

    [Fact]
    public void Release_SwitchesOff_AndParentsUnderThePoolKeepingLocalPlacement()
    {
        var pool = MakePool();
        // Moves the pool off the origin so that local and world placement differ. Keeping the
        // world placement on release would turn local x from 1 into 1 - 10 = -9.
        pool.transform.position = new Vector3(10f, 0f, 0f);
        var obj = pool.GetObject(0);
        obj.SetActive(true);
        obj.transform.localPosition = new Vector3(1f, 2f, 3f);
        pool.ReleaseObject(obj);
        Assert.False(obj.activeSelf);
        Assert.Same(pool.transform, obj.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.transform.localPosition);
        Assert.Equal(new Vector3(11f, 2f, 3f), obj.transform.position);

        // Handed out again: no parent, the local placement is now the world placement.
        var again = pool.GetObject(0);
        Assert.Same(obj, again);
        Assert.Null(again.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.transform.position);
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void Prewarm_LeavesOneIdleInstancePerTemplate()
    {
        var pool = MakePool(prewarm: true);
        Assert.False(pool.HasCheckouts());
        Assert.Equal(new[] { 1, 1 }, pool.pool!.Select(s => s.Count));
        Assert.All(pool.pool!.SelectMany(s => s), o => Assert.Same(pool.transform, o.transform.parent));
        // The count adds idle and handed-out instances. Here each template has one idle and none
        // out.
        pool.LogCounts("Warm");
        Assert.Equal(new[] { "int[] Warm = { 1, 1 };" }, f.Infos);
    }

    [Fact]
    public void LogCounts_CountsIdleAndHandedOutInstances()
    {
        var pool = MakePool();
        pool.GetObject(0);
        pool.GetObject(0);
        pool.LogCounts("Enemies");
        // Both coins are out and their stack is empty, so the 2 comes from the checkout count
        // alone.
        Assert.Equal(new[] { "int[] Enemies = { 2, 0 };" }, f.Infos);
    }

    [Fact]
    public void UnknownName_LogsTheError_AndGivesNothing()
    {
        var pool = MakePool();
        Assert.Equal(-1, pool.GetObjectIndex("Bomb"));
        Assert.Null(pool.GetObject("Bomb"));
        Assert.Null(pool.GetPrefab("Bomb"));
        // Each of the three lookups logs its own error and returns -1 or null; none of them
        // throws.
        Assert.Equal(Enumerable.Repeat("Pool.ObjectPool: object not found => Bomb", 3), f.Errors);
        Assert.Same(gem, pool.GetPrefab("Gem"));
        Assert.Same(gem, pool.GetPrefab(1));
        Assert.Equal(1, pool.GetObjectIndex("Gem"));
    }

    [Fact]
    public void InitWithSeveralArrays_ConcatenatesThemInOrder()
    {
        var bomb = GameObject.CreateTemplate("Bomb");
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.Init(new[] { new[] { coin }, new[] { gem, bomb } }, false);
        // Indices run on across the arrays: Gem is first in the second array but gets index 1.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { "Coin", "Gem", "Bomb" }.Select(pool.GetObjectIndex));
        Assert.Equal(3, pool.checkoutCount!.Length);
    }

    [Fact]
    public void TemplatesSetOnTheComponent_AreReadyAtCreation()
    {
        var holder = new GameObject("Pool");
        // An inactive holder puts off Awake, which leaves time to assign objects. Switching it on
        // then builds the stacks, with no call to Init.
        holder.SetActive(false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.objects = new[] { coin };
        Assert.Null(pool.pool);
        holder.SetActive(true);
        Assert.Equal("Coin", pool.GetObject("Coin")!.name);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Faults_DuplicateNames_ARenamedInstance_AndNegativeIndexFail()
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        // Names are the lookup keys, so two templates in one pool can't share one.
        Assert.Throws<ArgumentException>(() => pool.Init(new[] { coin, GameObject.CreateTemplate("Coin") }, false));
        pool = MakePool();
        var obj = pool.GetObject(0);
        // Release looks up the current name, so an instance has to keep its template's name while
        // it is out.
        obj.name = "Renamed";
        Assert.Throws<KeyNotFoundException>(() => pool.ReleaseObject(obj));
        Assert.Throws<IndexOutOfRangeException>(() => pool.GetObject(-1));
    }
}
