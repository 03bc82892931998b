using ZentryStrike.Game.Characters;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// A volume the player walks through, once: it opens doors, changes the lighting and switches objects, by
/// its scene events. Its layer lets only the player's body in.
/// </summary>
public sealed class PlayerTrigger : Behaviour
{
    /// <summary>Game seconds between entering and the events.</summary>
    public float delay;
    public SceneEvent events = new();
    public bool triggered;
    public bool doorTrigger = true;
    public float doorTriggerDelay = 0.1f;
    /// <summary>Entering changes the lighting: to <see cref="themeSettings"/>, or back to the level's own.</summary>
    public bool lightningTrigger;
    public LevelThemeSettings? themeSettings;
    public GameObject[] objectsToActivate = Array.Empty<GameObject>();
    public GameObject[] objectsToDeActivate = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        if (doorTrigger) delay = doorTriggerDelay;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered) return;
        if (lightningTrigger && LevelLoadManager.instance is { } loader)
        {
            if (themeSettings) loader.ChangeLighting(true, themeSettings, false);
            else loader.ChangeLighting(false, null, false);
        }
        StartCoroutine(Fire());
    }

    IEnumerator Fire()
    {
        // A door trigger has the player kick the door; the door opens a moment later, with the foot.
        if (doorTrigger && Player.instance.IsAlive()) Player.instance.KickAnimation();
        if (delay != 0f)
        {
            for (float t = 0f; t < delay; t += Time.deltaTime) yield return null;   // game time, frame by frame
        }
        events.Invoke();
        foreach (var go in objectsToActivate) if (go) go.SetActive(true);
        foreach (var go in objectsToDeActivate) if (go) go.SetActive(false);
        triggered = true;
    }
}
