using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Throws spent casings out of the player's and the enemies' guns from a pool filled at creation. The
/// oldest casing is reused when more than <see cref="casingPoolSize"/> are in flight. One per scene,
/// reached through <see cref="instance"/>.
/// </summary>
public sealed class CasingEjector : Behaviour
{
    public static CasingEjector? instance;

    /// <summary>The casing template (spelled as the scene data names it).</summary>
    public GameObject? sheelCasingPrefab;
    public int casingPoolSize = 10;

    [NonSerialized] public Casing?[] casingPool = Array.Empty<Casing?>();
    [NonSerialized] public int casingIndex;

    protected override void Awake()
    {
        instance = this;
        casingPool = new Casing?[Math.Max(casingPoolSize, 0)];
        if (!sheelCasingPrefab.IsAlive())
        {
            if (casingPool.Length > 0) Debug.LogError($"CasingEjector \"{name}\": field 'sheelCasingPrefab': no casing template; no casings will be thrown.");
            casingPool = Array.Empty<Casing?>();
            return;
        }
        for (int i = 0; i < casingPool.Length; i++)
        {
            var copy = Instantiate(sheelCasingPrefab!, transform);
            var casing = copy.GetComponent<Casing>();
            if (casing is null)
            {
                Debug.LogError($"CasingEjector \"{name}\": field 'sheelCasingPrefab': \"{sheelCasingPrefab.name}\" has no Casing component.");
                Destroy(copy);
                casingPool = Array.Empty<Casing?>();
                return;
            }
            // Make sure the first activation (which only marks the casing ready) has happened.
            copy.SetActive(true);
            copy.SetActive(false);
            casingPool[i] = casing;
        }
    }

    /// <summary>A casing at <paramref name="refXForm"/>, thrown after <paramref name="delay"/> seconds of game time with <paramref name="force"/>.</summary>
    public void EjectCasing(Transform refXForm, float delay, float force) => StartCoroutine(EjectCasingRoutine(refXForm, delay, force));

    /// <summary>The ejection itself; enemy guns start it directly.</summary>
    public IEnumerator EjectCasingRoutine(Transform? refXForm, float delay, float force)
    {
        if (casingPool.Length == 0) yield break;
        var casing = casingPool[casingIndex]!;
        casingIndex = (casingIndex + 1) % casingPool.Length;
        var body = casing.rbody;
        if (body.IsAlive())
        {
            body.isKinematic = true;
            body.interpolation = RigidbodyInterpolation.None;
        }
        // A casing still flying from an earlier shot starts a new life here.
        casing.gameObject.SetActive(false);
        casing.gameObject.SetActive(true);

        for (float t = 0f; t < delay; t += Time.deltaTime) // game time
        {
            if (refXForm.IsAlive()) casing.transform.SetPositionAndRotation(refXForm.position, refXForm.rotation);
            yield return null;
        }
        if (refXForm.IsAlive()) casing.transform.SetPositionAndRotation(refXForm.position, refXForm.rotation);

        if (!body.IsAlive()) yield break;
        body.isKinematic = false;
        if (refXForm.IsAlive()) body.velocity = refXForm.up * force;
        body.angularVelocity = new Vector3(Random.Range(-65, -34), Random.Range(-10, 10), 0f);
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
