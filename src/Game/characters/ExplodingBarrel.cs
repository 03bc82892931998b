using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A barrel that blows up once when shot (the gun and player bullets call <see cref="Explode"/>) or when a
/// neighbouring blast reaches it (<see cref="DelayedExplosion"/>, 0.1 to 0.35 s later). The blast kills living
/// characters in reach, sets off props and other barrels and throws every body in reach. Placed in levels;
/// main thread only.
/// </summary>
public sealed class ExplodingBarrel : Behaviour
{
    public float blastRadius = 5f;
    public float blastForce = 50f;
    public float upwardsModifier = 1f;
    /// <summary>Centre of the blast relative to the barrel's position.</summary>
    public Vector3 castOriginOffset = new(0f, 0.5f, 0f);
    /// <summary>How many colliders one blast can reach.</summary>
    public int maxContacts = 15;
    public LayerMask blaskmask = LayerMask.Everything;
    /// <summary>The intact barrel, hidden by the blast.</summary>
    public GameObject? mesh;
    /// <summary>The blast effect, shown by the blast; forces come from its position.</summary>
    public GameObject? explosion;
    public bool exploded;

    [NonSerialized] Collider[] colliders = Array.Empty<Collider>();
    [NonSerialized] MeshRenderer? meshRenderer;
    [NonSerialized] Collider[]? contacts;
    [NonSerialized] readonly HashSet<Rigidbody> pushed = new();

    protected override void Awake()
    {
        colliders = GetComponentsInChildren<Collider>(true);
        meshRenderer = GetComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        foreach (var c in colliders) c.enabled = true;
        if (meshRenderer is not null) meshRenderer.enabled = true;
        if (mesh is not null) mesh.SetActive(true);
        if (explosion is not null) explosion.SetActive(false);
    }

    /// <summary>The blast; only the first call does anything.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        foreach (var c in colliders) c.enabled = false;
        if (meshRenderer is not null) meshRenderer.enabled = false;
        if (mesh is not null) mesh.SetActive(false);
        if (explosion is not null) explosion.SetActive(true);

        if (!(maxContacts > 0)) return;
        if (contacts is null || contacts.Length != maxContacts) contacts = new Collider[maxContacts];
        var centre = transform.position + castOriginOffset;
        var forceOrigin = explosion is not null ? explosion.transform.position : centre;
        int count = Physics.OverlapSphereNonAlloc(centre, blastRadius, contacts, blaskmask, QueryTriggerInteraction.Ignore);
        pushed.Clear();
        for (int i = 0; i < count; i++)
        {
            var c = contacts[i];
            contacts[i] = null!;
            var body = c.attachedRigidbody;
            if (body is null) continue;

            // Each body part of a character is in reach on its own; the first one kills it, the rest only push.
            var doll = body.GetComponentInParent<Ragdoll>();
            if (doll is not null && !doll.dead && doll.isKinematic) KillCharacter(doll);

            var prop = c.GetComponentInParent<KinematicRigidbody>();
            if (prop is not null)
            {
                prop.Invoke();
                var barrel = prop.GetComponent<ExplodingBarrel>();
                if (barrel is not null && barrel != this && !barrel.exploded)
                    barrel.StartCoroutine(barrel.DelayedExplosion(Random.Range(0.1f, 0.35f)));
            }

            // A body with several colliders in reach is thrown once.
            if (pushed.Add(body))
                body.AddExplosionForce(blastForce, forceOrigin, blastRadius, upwardsModifier);
        }
        pushed.Clear();
    }

    static void KillCharacter(Ragdoll doll)
    {
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.AddKill(KillType.Barrel, false, false);
        if (doll.headBone.IsAlive() && Shooting.CameraController.instance is { } rig && rig) rig.LookAtKill(doll.headBone, true, true);
        if (doll.headBone.IsAlive() && AudioManager.instance is { } audio && audio)
            audio.PlaySoundEffect(AudioManager.SoundType.HurtMale, doll.headBone.position, Random.Range(0.8f, 1.1f), 1f, true);
        doll.Kinematic(false);
        if (gm.IsAlive()) gm.TimeDip(0.01f);
        GameManager.HapticFeedback(HapticsManager.HapticType.HEAVY);
    }

    /// <summary>Set off by a neighbouring blast: waits <paramref name="time"/> seconds of game time, then blows up.</summary>
    public IEnumerator DelayedExplosion(float time)
    {
        yield return new WaitForSeconds(time);      // game time: slow motion stretches the chain
        // A barrel reached by two blasts goes off at the first one's time only.
        if (exploded) yield break;
        Explode();
        if (GameManager.instance is { } gm && gm.IsAlive()) gm.TimeDip(0f, gm.specialCurve);
    }
}
