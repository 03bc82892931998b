using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Autoplay;

// Choosing what to shoot: the living enemy part (or barrel) that the camera can turn to and a shot can reach.
public sealed partial class AutoPlayer
{
    static bool Alive(Ragdoll? doll) => doll is not null && doll && !doll.dead && !doll.invincible && doll.gameObject.activeInHierarchy;

    static bool LaserOnLivingEnemy(Gun gun)
    {
        var body = gun.laser.IsAlive() ? gun.laser.targetBody : null;
        if (!body.IsAlive()) return false;
        return Alive(body.GetComponentInParent<Ragdoll>(true));
    }

    /// <summary>
    /// The living enemy nearest the view's centre with a part that the angle lock lets the camera reach and that
    /// the laser can reach from the aiming place; <paramref name="part"/> is that part.
    /// </summary>
    Ragdoll? ChooseTarget(CameraController rig, out int part)
    {
        part = 0;
        var pool = EnemyPoolManager.instance;
        if (pool is null || !pool) return null;
        // Judged from where the camera will be once aiming: the aiming place, stepped out of cover.
        var camPos = AimingEye(rig);
        var camFwd = rig.cameraTransform.forward;
        Ragdoll? best = null;
        float bestDot = -2f;
        foreach (var wrapper in pool.enemies)
        {
            var doll = wrapper.ragdoll;
            if (!Alive(doll) || (givenUp.TryGetValue(doll, out float until) && Time.unscaledTime < until)) continue;
            int p = FirstPartInLineOfFire(rig, camPos, doll);
            if (p < 0) continue;
            float d = Vector3.Dot(AimMath.Normalized(PartPoint(doll, p) - camPos), camFwd);
            if (d > bestDot)
            {
                bestDot = d;
                best = doll;
                part = p;
            }
        }
        return best;
    }

    // Parts in the order they are tried: the head (or the chest), then the chest (or the head), then the middle of
    // every body: a person aims at whatever of an enemy shows past the cover.
    static int PartCount(Ragdoll doll) => 2 + doll.limbs.Count;

    /// <summary>Where to aim at part <paramref name="part"/> of <paramref name="doll"/> (see <see cref="PartCount"/>).</summary>
    Vector3 PartPoint(Ragdoll doll, int part)
    {
        if (part < 2) return (part == 0) == preferHeads ? HeadPoint(doll) : ChestPoint(doll);
        var limb = part - 2 < doll.limbs.Count ? doll.limbs[part - 2] : null;
        if (!limb.IsAlive()) return AimPoint(doll);
        return limb.TryGetComponent<Collider>(out var shape) && shape ? shape.bounds.center : limb.transform.position;
    }

    static Vector3 HeadPoint(Ragdoll doll) =>
        doll.headBone ? doll.headBone!.position + Vector3.UnitY * 0.05f : ChestPoint(doll);

    static Vector3 ChestPoint(Ragdoll doll) =>
        doll.torsoBones.Count > 0 && doll.torsoBones[0] ? doll.torsoBones[0].transform.position : doll.transform.position;

    Vector3 AimPoint(Ragdoll doll) => preferHeads ? HeadPoint(doll) : ChestPoint(doll);

    // The first part that the angle lock lets the camera turn to and the laser can reach from the aiming place, or -1.
    int FirstPartInLineOfFire(CameraController rig, Vector3 eye, Ragdoll doll)
    {
        int n = PartCount(doll);
        for (int p = 0; p < n; p++)
        {
            var point = PartPoint(doll, p);
            if (WithinAngleLock(rig, eye, point) && LineOfFire(eye, point, doll)) return p;
        }
        return -1;
    }

    // Whether the angle lock lets the camera turn from eye to point (a little inside it, so the drag can get there).
    static bool WithinAngleLock(CameraController rig, Vector3 eye, Vector3 point)
    {
        float lockDot = (rig.settings.IsAlive() ? rig.settings.angleLockDot : 0.91f) + 0.01f;
        var pathFwd = rig.splineFollowerXForm.IsAlive() ? rig.splineFollowerXForm.forward : rig.cameraTransform.forward;
        return Vector3.Dot(AimMath.Normalized(point - eye), pathFwd) > lockDot;
    }

    internal static Vector3 AimingEye(CameraController rig)
    {
        var eye = rig.positionRefIn.IsAlive() ? rig.positionRefIn.position : rig.cameraTransform.position;
        var body = Gun.instance is { } gun && gun ? gun.playerXForm : null;
        var segment = GameManager.instance is { } gm ? gm.currentActionSegment : null;
        // The aiming place moves with cover when it sits on the body cover moves or follows it.
        if (body.IsAlive() && segment && body.parent is { } parent && CoverAxes(rig.positionRefIn!, body) is Vector3 axes)
            eye += parent.TransformVector((Gun.CoverOffset(segment!, true, false) - body.localPosition) * axes);
        return eye;
    }

    // Which parts of the body's cover move the aiming place takes: all when it sits on the body, a
    // follower's axes when it follows it, none otherwise.
    static Vector3? CoverAxes(Transform place, Transform body)
    {
        if (place.IsChildOf(body)) return Vector3.One;
        for (var t = place; t; t = t.parent)
            if (t!.GetComponent<CoverFollower>() is { } f && f.source == body) return f.axes;
        return null;
    }

    /// <summary>
    /// Whether a shot aimed at <paramref name="point"/> from the aiming place strikes <paramref name="doll"/>: the
    /// crosshair ray from the eye must meet the enemy first (its hit is the laser's aim point), and so must the
    /// laser from the muzzle toward that hit. Both casts touch triggers, as the game's do.
    /// </summary>
    static bool LineOfFire(Vector3 eye, Vector3 point, Component doll)
    {
        var gun = Gun.instance;
        var laser = gun.IsAlive() && gun.laser ? gun.laser : null;
        int mask = laser.IsAlive() ? laser.castLayer.value : Physics.DefaultRaycastLayers;
        if (!FirstHitIs(eye, point, doll, mask, out var aim)) return false;
        if (!laser.IsAlive()) return true;
        return FirstHitIs(MuzzleWhenAiming(gun!, laser!, aim), aim, doll, mask, out _);
    }

    static bool FirstHitIs(Vector3 from, Vector3 to, Component doll, int mask, out Vector3 hitPoint)
    {
        hitPoint = to;
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-3f) return true;
        if (!Physics.Raycast(from, delta / length, out var hit, length + 0.5f, mask, QueryTriggerInteraction.Collide)) return false;
        hitPoint = hit.point;
        return Owner(hit.collider, doll) == doll;
    }

    // Where the laser starts when the gun, stepped out with the body (or carried by the camera), points at aim:
    // the gun turns toward the aim point about its own node, the muzzle keeps its place on the weapon.
    static Vector3 MuzzleWhenAiming(Gun gun, LaserPointer laser, Vector3 aim)
    {
        var node = gun.transform;
        var pivot = node.position;
        var body = gun.playerXForm;
        var segment = GameManager.instance is { } gm ? gm.currentActionSegment : null;
        var character = node.GetComponentInParent<PlayerCharacter>();
        // A gun in the player character's hand goes where the character steps and raises it to.
        if (character.IsAlive() && segment.IsAlive())
            pivot = character.GunPivotWhenAiming(segment, aim);
        else if (body.IsAlive() && segment && body.parent is { } parent && node.IsChildOf(body))
            pivot += parent.TransformVector(Gun.CoverOffset(segment!, true, false) - body.localPosition);
        // A gun held on the camera goes where the camera goes: to the aiming place.
        else if (CameraController.instance is { } rig && rig && node.IsChildOf(rig.cameraTransform))
            pivot += AimingEye(rig) - rig.cameraTransform.position;
        var local = Quaternion.Inverse(node.rotation) * (laser.transform.position - node.position);
        var look = aim - pivot;
        if (look.LengthSquared() < 1e-8f) return pivot + node.rotation * local;
        return pivot + Quaternion.LookRotation(look, Vector3.UnitY) * local;
    }
}
