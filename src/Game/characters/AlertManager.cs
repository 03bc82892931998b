using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Keeps one off-screen marker per living enemy of the level: made when its spawn point brings it in,
/// marked used when it dies, destroyed on reset. Markers update only while a level with a current action
/// segment is being played, and none show while the end panels are up. Lives on a canvas object of the main scene; reached through <see cref="instance"/>.
/// </summary>
public sealed class AlertManager : Behaviour
{
    public static AlertManager? instance;

    public GameObject? alertHumanoid;
    public GameObject? alertZombie;
    [NonSerialized] public List<EnemyAlertObject> alerts = new();
    [NonSerialized] Canvas? canvas;

    protected override void Awake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
    }

    protected override void OnEnable() => GameManager.onReset += Clear;

    protected override void OnDisable() => GameManager.onReset -= Clear;

    /// <summary>A hidden marker for the point's current character; zombies get their own look.</summary>
    public EnemyAlertObject? CreateAlertObject(EnemySpawnPoint newObject)
    {
        ArgumentNullException.ThrowIfNull(newObject);
        var template = newObject.costumeType == CostumeType.NormalZombie ? alertZombie : alertHumanoid;
        if (!template.IsAlive() || !newObject.currentEnemyRagdoll) return null;
        var marker = Instantiate(template!, transform, false).GetComponent<EnemyAlertObject>();
        if (!marker.IsAlive())
        {
            Debug.LogError($"AlertManager: marker template \"{template.name}\" has no EnemyAlertObject.");
            return null;
        }
        marker.Init(newObject.currentEnemyRagdoll!);
        alerts.Add(marker);
        return marker;
    }

    /// <summary>The enemy died: its marker shrinks away and waits for <see cref="Clear"/>.</summary>
    public void RemoveAlertObject(EnemyAlertObject? removedObject)
    {
        if (removedObject.IsAlive()) removedObject.Retire();
    }

    public void Clear()
    {
        foreach (var a in alerts)
            if (a) Destroy(a.gameObject);
        alerts.Clear();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        // The end panels (cleared, or the player down) come up over the view: the markers make way.
        bool over = gm.IsAlive() && (gm.levelClear || (PlayerHealth.instance is { } h && h && h.isDead));
        if (canvas is { } c && c && c.enabled == over) c.enabled = !over;
        if (!gm.IsAlive() || !gm.inGame || !gm.currentActionSegment) return;
        var cam = Camera.main;
        if (!cam) return;
        for (int i = 0; i < alerts.Count; i++)
            if (alerts[i]) alerts[i].UpdateAlert(cam!);
    }
}
