using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A heavy prop that kills a character it falls on: it remembers its own motion each frame so that the hit
/// neither slows it nor loses the speed it hands to the character's body. Placed in levels; main thread only.
/// </summary>
public sealed class DynamicObject : Behaviour
{
    [NonSerialized] public Rigidbody? rBody;
    [NonSerialized] public Transform? node;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public Vector3 angularVelocity;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        node = transform;
        previousPosition = node.position;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // A paused frame has no motion to measure.
        if (!(dt > 0f)) return;
        var p = node!.position;
        velocity = (p - previousPosition) / dt;
        if (rBody.IsAlive()) angularVelocity = rBody.angularVelocity;
        previousPosition = p;
    }

    /// <summary>
    /// Landing on a character kills it: its body parts bounce back against this object's motion at three times
    /// its speed (a load falling on a head throws the body up), and this object keeps the motion it had, so
    /// one falling load can take out a row.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer != GameLayers.Ragdoll) return;
        var doll = collision.collider.GetComponentInParent<Ragdoll>();
        if (doll is null) return;
        var gm = GameManager.instance;
        if (!doll.dead && gm.IsAlive()) gm.AddKill(KillType.Environment, false, false);
        if (!doll.isKinematic) return;

        var audio = AudioManager.instance;
        doll.ChangeExpression(Expression.Wince);
        if (audio.IsAlive() && doll.headBone.IsAlive())
            audio.PlaySoundEffect(AudioManager.SoundType.HurtMale, doll.headBone.position, Random.Range(0.8f, 1.1f), 1f, true);
        doll.Kinematic(false);
        if (gm.IsAlive()) gm.TimeDip(0f);
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
        if (audio.IsAlive()) audio.PlaySoundEffect(AudioManager.SoundType.Impact, point, 1f, 1f, true);
        foreach (var limb in doll.limbs)
            if (limb) limb.AddForceAtPosition(-velocity * 3f, point, ForceMode.VelocityChange);
        if (rBody.IsAlive() && !rBody.isKinematic)
        {
            rBody.velocity = velocity;
            rBody.angularVelocity = angularVelocity;
        }
        if (doll.headBone.IsAlive() && Shooting.CameraController.instance is { } rig && rig) rig.LookAtKill(doll.headBone, false, true);
    }

    /// <summary>The camera looks at this object, without framing; for scene events.</summary>
    public void LookAtMe()
    {
        if (Shooting.CameraController.instance is { } rig && rig) rig.LookAtTarget(transform, true, false);
    }
}
