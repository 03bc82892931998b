namespace ZentryStrike.Game.Util;

/// <summary>
/// A list of instances of one template that grows to any index asked for: reading index n makes sure
/// n + 1 instances exist, each new one switched on. Nothing is ever removed. Main thread only.
/// </summary>
public class DynamicIndexedPool<T> : IEnumerable<T> where T : Component
{
    /// <summary>The instances in index order.</summary>
    public List<T> pool;
    public Transform? parent;
    public T template;

    /// <summary>Switches the template off and makes instances under the template's own parent.</summary>
    public DynamicIndexedPool(T template) : this(template, template.transform.parent) { }

    /// <summary>Switches the template off and makes instances under <paramref name="parent"/>.</summary>
    public DynamicIndexedPool(T template, Transform? parent)
    {
        template.gameObject.SetActive(false);
        this.template = template;
        this.parent = parent;
        pool = new List<T>();
    }

    /// <summary>Starts with these instances; the first is also the template (left as it is), its parent the parent.</summary>
    public DynamicIndexedPool(T[] pool) : this(pool, pool[0].transform.parent) { }

    /// <summary>Starts with these instances; the first is also the template (left as it is).</summary>
    public DynamicIndexedPool(T[] pool, Transform? parent)
    {
        template = pool[0];
        this.pool = pool.ToList();
        this.parent = parent;
    }

    /// <summary>The instance at <paramref name="index"/>, making (and switching on) as many as needed first.</summary>
    public T Get(int index)
    {
        while (index >= pool.Count)
        {
            var made = EngineObject.Instantiate(template, parent);
            made.gameObject.SetActive(true);
            pool.Add(made);
        }
        return pool[index];
    }

    /// <summary>Reading is <see cref="Get"/>; writing is ignored (instances only come from the template).</summary>
    public T this[int index]
    {
        get => Get(index);
        set { }
    }

    public int Count => pool.Count;

    public IEnumerator<T> GetEnumerator() => pool.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
