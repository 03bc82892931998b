namespace ZentryStrike.Game.Util;

/// <summary>
/// A scene component holding templates, addressed by index or by name, each with a stack of idle instances.
/// <see cref="GetObject(int)"/> hands out an inactive instance (reused or new, never more than asked for);
/// <see cref="ReleaseObject"/> takes it back under this node. An instance finds its way home by its name,
/// so it must keep the template's name. Nothing is ever destroyed and there is no size limit. Main thread only.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>The templates; set on the component (then used at creation) or by <see cref="Init(GameObject[], bool)"/>.</summary>
    public GameObject[] objects = Array.Empty<GameObject>();

    // Run-time state: a copy of a pool starts without any.
    [NonSerialized] public Dictionary<string, int>? indexLookup;
    [NonSerialized] public Stack<GameObject>[]? pool;
    /// <summary>Per template: instances handed out minus instances returned.</summary>
    [NonSerialized] public int[]? checkoutCount;

    protected override void Awake()
    {
        if (objects is { Length: > 0 } && pool is null) Init(objects, false);
    }

    /// <summary>Starts over with these templates; two templates with one name fail here. With <paramref name="prewarm"/> each gets one idle instance.</summary>
    public void Init(GameObject[] objectArray, bool prewarm)
    {
        objects = objectArray;
        pool = new Stack<GameObject>[objectArray.Length];
        indexLookup = new Dictionary<string, int>(objectArray.Length, StringComparer.Ordinal);
        for (int i = 0; i < objectArray.Length; i++)
        {
            pool[i] = new Stack<GameObject>();
            indexLookup.Add(objectArray[i].name, i);
        }
        checkoutCount = new int[objectArray.Length];
        if (!prewarm) return;
        for (int i = 0; i < objectArray.Length; i++) ReleaseObject(GetObject(i));
    }

    /// <summary>The template arrays one after another, as one list of templates.</summary>
    public void Init(GameObject[][] objectArrays, bool prewarm) => Init(objectArrays.SelectMany(a => a).ToArray(), prewarm);

    /// <summary>The template's index, or -1 (with an error logged) when no template has that name.</summary>
    public int GetObjectIndex(string objectName)
    {
        if (indexLookup is not null && indexLookup.TryGetValue(objectName, out int index)) return index;
        Debug.LogError(name + ".ObjectPool: object not found => " + objectName);
        return -1;
    }

    public GameObject? GetPrefab(string objectName)
    {
        int index = GetObjectIndex(objectName);
        return index < 0 ? null : objects[index];
    }

    public GameObject GetPrefab(int index) => objects[index];

    public GameObject? GetObject(string objectName)
    {
        int index = GetObjectIndex(objectName);
        return index < 0 ? null : GetObject(index);
    }

    /// <summary>An inactive instance of template <paramref name="index"/> with no parent; the caller places and activates it.</summary>
    public GameObject GetObject(int index)
    {
        var stack = pool![index];
        GameObject obj;
        if (stack.Count == 0)
        {
            obj = Instantiate(objects[index]);
            obj.name = objects[index].name;
            // On and off at once, so its creation code has run before the caller gets it.
            obj.SetActive(true);
            obj.SetActive(false);
        }
        else
        {
            obj = stack.Pop();
            obj.transform.SetParent(null, false);
        }
        checkoutCount![index]++;
        return obj;
    }

    /// <summary>Switches the instance off and keeps it under this node (local placement kept) for reuse.</summary>
    public void ReleaseObject(GameObject obj)
    {
        if (obj.activeSelf) obj.SetActive(false);
        obj.transform.SetParent(transform, false);
        int index = indexLookup![obj.name];
        pool![index].Push(obj);
        checkoutCount![index]--;
    }

    /// <summary>False before <see cref="Init(GameObject[], bool)"/>; otherwise whether any instance is still out.</summary>
    public bool HasCheckouts()
    {
        if (checkoutCount is null) return false;
        foreach (int c in checkoutCount)
            if (c != 0) return true;
        return false;
    }

    /// <summary>Logs the instances made per template (idle plus handed out), as a line of C#.</summary>
    public void LogCounts(string label)
    {
        var totals = new int[pool!.Length];
        for (int i = 0; i < totals.Length; i++) totals[i] = pool[i].Count + checkoutCount![i];
        Debug.Log(string.Format("int[] {0} = {{ {1} }};", label, string.Join(", ", totals)));
    }
}
