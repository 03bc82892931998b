/*
 * Covers two pools that clone a template. DynamicPool hands out an instance that is switched off,
 * or makes one when none is free, so a caller claims an instance by activating it and gives it
 * back with Release. DynamicIndexedPool is addressed by position instead, and grows until the
 * requested index exists. Each test runs in its own EngineHost, which Dispose tears down.
 */
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class DynamicPoolTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in order, and parent below already creates a
    /// GameObject.
    /// </summary>
    readonly EngineHost host = new();
    readonly Probe template;
    readonly Transform parent = new GameObject("Parent").transform;

    public DynamicPoolTests()
    {
        var go = GameObject.CreateTemplate("Bullet", typeof(Probe));
        // Clones take over the active state, so instances made from this template start switched
        // off, which DynamicPool counts as free.
        go.SetActive(false);
        template = go.GetComponent<Probe>()!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Get_TwiceWithoutActivating_ReturnsTheSameInstance()
    {
        var pool = new DynamicPool<Probe>(template, parent);
        int initialised = 0;
        var a = pool.Get(_ => initialised++);
        // The first instance was not activated, so it is still free and comes back. The callback
        // runs only when an instance is made, so the count stays at 1.
        var b = pool.Get(_ => initialised++);
        Assert.Same(a, b);
        Assert.Equal(1, initialised);
        Assert.Same(parent, a.transform.parent);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void Get_WhenEveryInstanceIsOn_MakesAnother_AndInitialisesItFirst()
    {
        var pool = new DynamicPool<Probe>(template, parent);
        var a = pool.Get();
        // Activating is what marks the instance as taken; without this the next Get would return
        // it again.
        a.gameObject.SetActive(true);
        var seen = new List<Probe>();
        var b = pool.Get(p => { p.tag = 7; seen.Add(p); });
        Assert.NotSame(a, b);
        Assert.Equal(new[] { b }, seen);
        Assert.Equal(7, b.tag);
        Assert.Equal(new[] { a, b }, pool.pool);
    }

    [Fact]
    public void Release_SwitchesOffAndReparents_AndTheInstanceIsReused()
    {
        var pool = new DynamicPool<Probe>(template, parent);
        var a = pool.Get();
        a.gameObject.SetActive(true);
        a.transform.SetParent(null);
        // Release restores the parent but not the placement, so whoever gets the instance next
        // must position it.
        a.transform.localPosition = new Vector3(0f, 4f, 0f);
        pool.Release(a);
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(parent, a.transform.parent);
        Assert.Equal(new Vector3(0f, 4f, 0f), a.transform.localPosition);
        Assert.Same(a, pool.Get());
        Assert.Single(pool.pool);
    }

    [Fact]
    public void IndexedGet_OnAnEmptyPool_MakesEnoughActiveInstances()
    {
        var sceneTemplate = new GameObject("Enemy", typeof(Probe)).GetComponent<Probe>()!;
        sceneTemplate.transform.SetParent(parent);
        // Without a parent argument the pool uses the template's own parent. It also switches the
        // template off, so that the model does not show in the scene.
        var pool = new DynamicIndexedPool<Probe>(sceneTemplate);
        Assert.False(sceneTemplate.gameObject.activeSelf);
        // Index 4 needs five instances, so slots 0 to 3 are made along with it. They come out
        // active although the template is off.
        var fifth = pool.Get(4);
        Assert.Equal(5, pool.Count);
        Assert.Same(pool.pool[4], fifth);
        Assert.All(pool, p => Assert.True(p.gameObject.activeInHierarchy));
        Assert.All(pool, p => Assert.Same(parent, p.transform.parent));
        Assert.Equal(5, pool.Distinct().Count());
        Assert.Same(fifth, pool[4]);
        Assert.Equal(5, pool.Count);
    }

    [Fact]
    public void IndexedPool_FromInstances_UsesTheFirstAsTemplate_WithoutSwitchingItOff()
    {
        var other = new GameObject("Other").transform;
        var items = Enumerable.Range(0, 2).Select(i => new GameObject("Item" + i, typeof(Probe)).GetComponent<Probe>()!).ToArray();
        foreach (var i in items) i.transform.SetParent(parent);

        var pool = new DynamicIndexedPool<Probe>(items);
        Assert.Same(items[0], pool.template);
        Assert.Same(parent, pool.parent);
        // Here the template is also item 0, an instance in use, so switching it off would hide a
        // real item.
        Assert.True(items[0].gameObject.activeSelf);
        Assert.Equal(items, pool);

        var elsewhere = new DynamicIndexedPool<Probe>(items, other);
        // Two items exist, so index 2 makes a third, under the parent given. The first pool still
        // counts 2, so the pools do not share one list.
        Assert.Same(other, elsewhere.Get(2).transform.parent);
        Assert.Equal(3, elsewhere.Count);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void IndexedPool_IgnoresWrites_AndRefusesANegativeIndex()
    {
        var pool = new DynamicIndexedPool<Probe>(template, parent);
        var first = pool[0];
        // Get(1) makes a different instance to write; the setter drops it and slot 0 keeps its
        // own.
        pool[0] = pool.Get(1);
        Assert.Same(first, pool[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Get(-1));
        // An empty array has no first item to serve as template, so construction fails.
        Assert.Throws<IndexOutOfRangeException>(() => new DynamicIndexedPool<Probe>(Array.Empty<Probe>()));
    }
}
