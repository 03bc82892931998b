using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A prop that stands still (kinematic) until shot or reached by a blast, then falls under physics until the
/// physics puts it to sleep, where it freezes again (kinematic, on the layer "Trigger"). Shots call
/// <see cref="Invoke(Vector3, Vector3)"/>, blasts <see cref="Invoke()"/>. Placed in levels; main thread only.
/// </summary>
public sealed class KinematicRigidbody : Behaviour
{
    /// <summary>Also drive every rigid body below this one.</summary>
    public bool allChildren;
    public bool deparentOnStart = true;
    public bool sleeping = true;
    [NonSerialized] public List<Rigidbody> rBodies = new();

    [NonSerialized] MeshRenderer? meshRenderer;
    [NonSerialized] Coroutine? sleepCheck;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // Standing props cast no shadow; only moving ones are worth the cost.
        if (meshRenderer is not null) meshRenderer.castShadows = false;
    }

    protected override void Start()
    {
        // At start, not creation: moving a node while its level is being switched on would skip a sibling.
        if (deparentOnStart && GetComponentInParent<Level>() is { } level && level.transform != transform.parent)
            transform.SetParent(level.transform, true);
        sleeping = true;
        rBodies.Clear();
        if (GetComponent<Rigidbody>() is { } own) rBodies.Add(own);
        if (allChildren)
            foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
                if (!rBodies.Contains(rb)) rBodies.Add(rb);
    }

    /// <summary>Sets the prop moving without a push (a blast pushes it by itself).</summary>
    public void Invoke() => Invoke(Vector3.Zero, transform.position);

    /// <summary>Sets the prop moving with half of <paramref name="force"/> as an impulse at <paramref name="position"/>.</summary>
    public void Invoke(Vector3 force, Vector3 position)
    {
        foreach (var rb in rBodies)
        {
            if (!rb) continue;
            sleeping = false;
            rb.isKinematic = false;
            rb.gameObject.layer = GameLayers.Mover;
            if (meshRenderer is not null) meshRenderer.castShadows = true;
            rb.AddForceAtPosition(force * 0.5f, position, ForceMode.Impulse);
        }
        if (sleepCheck is not null) StopCoroutine(sleepCheck);
        sleepCheck = sleeping ? null : StartCoroutine(SleepCheck());
    }

    IEnumerator SleepCheck()
    {
        while (!sleeping)
        {
            yield return null;
            foreach (var rb in rBodies)
            {
                if (!rb || !rb.IsSleeping()) continue;
                rb.gameObject.layer = GameLayers.Trigger;
                rb.isKinematic = true;
                sleeping = true;
            }
        }
        sleepCheck = null;
    }
}
