using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Makes a level's characters ahead of time from the game manager's character template and hands out free
/// ones to the spawn points. Characters are not returned when they die: the level's characters go with the
/// level and the pool is filled anew for the next one. One per main scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class EnemyPoolManager : Behaviour
{
    public static EnemyPoolManager? instance;

    /// <summary>Characters made per level (scene value).</summary>
    public int poolSize;
    [NonSerialized] public List<RagdollWrapper> enemies = new();
    [NonSerialized] public List<RagdollWrapper> hostages = new();

    protected override void Awake() => instance = this;

    /// <summary>Makes <see cref="poolSize"/> enemies; called when a level loads.</summary>
    public void Initialise()
    {
        for (int i = 0; i < poolSize; i++) CreateEnemy();
    }

    public RagdollWrapper? CreateEnemy() => Create(enemies);

    public RagdollWrapper? CreateHostage() => Create(hostages);

    RagdollWrapper? Create(List<RagdollWrapper> list)
    {
        var template = GameManager.instance.IsAlive() ? GameManager.instance.enemyRagdollPrefab : null;
        if (!template.IsAlive())
        {
            Debug.LogError("EnemyPoolManager: the game manager has no character template (enemyRagdollPrefab); no character made.");
            return null;
        }
        var top = Instantiate(template!, transform, false);
        var doll = top.GetComponentInChildren<Ragdoll>(true);
        if (!doll.IsAlive())
        {
            Debug.LogError($"EnemyPoolManager: the character template \"{template.name}\" has no Ragdoll; no character made.");
            Destroy(top);
            return null;
        }
        doll.isActive = false;
        top.SetActive(false);
        var entry = new RagdollWrapper(top, doll);
        list.Add(entry);
        return entry;
    }

    /// <summary>A free character placed at <paramref name="parent"/>'s origin, marked in use and switched on.</summary>
    public RagdollWrapper? Spawn(Transform parent, bool isHostage)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var list = isHostage ? hostages : enemies;
        var entry = FirstFree(list);
        if (entry is null)
        {
            if (!isHostage) Debug.LogWarning("Enemy pool was full. Creating a new enemy!");
            Create(list);
            entry = FirstFree(list);
            if (entry is null) return null;
        }
        var t = entry.gameObject.transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        entry.ragdoll.isActive = true;
        entry.gameObject.SetActive(true);
        return entry;
    }

    static RagdollWrapper? FirstFree(List<RagdollWrapper> list)
    {
        foreach (var e in list)
            if (e.gameObject && e.ragdoll && !e.ragdoll.isActive) return e;
        return null;
    }

    /// <summary>Removes every enemy of the previous level; called when that level is taken down.</summary>
    public void CleanUpEnemies()
    {
        foreach (var e in enemies) Remove(e);
        enemies.Clear();
    }

    /// <summary>Removes the hostages not in play (gone or not in use); called at the level's first kill.</summary>
    public void CleanUpInactiveHostages()
    {
        for (int i = hostages.Count - 1; i >= 0; i--)
        {
            var e = hostages[i];
            if (e.gameObject && e.ragdoll && e.ragdoll.isActive) continue;
            Remove(e);
            hostages.RemoveAt(i);
        }
    }

    static void Remove(RagdollWrapper e)
    {
        if (e.ragdoll)
        {
            e.ragdoll.CleanUp();
            Destroy(e.ragdoll.gameObject);
        }
        if (e.gameObject) Destroy(e.gameObject);
    }
}
