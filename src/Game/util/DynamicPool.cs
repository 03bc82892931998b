namespace ZentryStrike.Game.Util;

/// <summary>
/// Instances of one template: <see cref="Get"/> hands out the first whose object is switched off, or makes a
/// new one when all are on. An instance counts as taken only once the caller switches it on. It never
/// shrinks and never destroys. Main thread only.
/// </summary>
public class DynamicPool<T> where T : Component
{
    /// <summary>Every instance made, in order of making.</summary>
    public List<T> pool = new();
    public T template;
    /// <summary>Where instances are made and where released ones go back to.</summary>
    public Transform? parent;

    public DynamicPool(T template, Transform? parent)
    {
        this.template = template;
        this.parent = parent;
    }

    /// <summary>
    /// The first instance that is switched off, as it is (not switched on). With none, a new instance under
    /// <see cref="parent"/>, first handed to <paramref name="onInitialization"/>.
    /// </summary>
    public T Get(Action<T>? onInitialization = null)
    {
        foreach (var item in pool)
            if (!item.gameObject.activeSelf) return item;
        var made = EngineObject.Instantiate(template, parent);
        onInitialization?.Invoke(made);
        pool.Add(made);
        return made;
    }

    /// <summary>Switches the item off and puts it back under <see cref="parent"/> (local placement kept); it stays in the pool.</summary>
    public void Release(T item)
    {
        item.gameObject.SetActive(false);
        item.transform.SetParent(parent, false);
    }
}
