using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Autoplay;

// Barrels: a person shoots the barrel that takes out a group instead of the enemies one by one.
public sealed partial class AutoPlayer
{
    /// <summary>Shoot a barrel when its blast reaches <see cref="enemiesForBarrel"/> living enemies.</summary>
    public bool shootBarrels = true;
    public int enemiesForBarrel = 2;

    /// <summary>The barrel being aimed at, or null.</summary>
    [NonSerialized] public ExplodingBarrel? barrel;
    /// <summary>The level's barrels, looked up at the first touch of a level.</summary>
    [NonSerialized] ExplodingBarrel[]? barrels;
    [NonSerialized] readonly HashSet<ExplodingBarrel> barrelsGivenUp = new();

    // The collider's shootable owner of the same kind as the target: its character or its barrel.
    static Component? Owner(Collider c, Component target) =>
        target is ExplodingBarrel ? c.GetComponentInParent<ExplodingBarrel>(true) : c.GetComponentInParent<Ragdoll>(true);

    static Vector3 BarrelPoint(ExplodingBarrel b) =>
        b.TryGetComponent<Collider>(out var shape) && shape ? shape.bounds.center : b.transform.position + b.castOriginOffset;

    /// <summary>The unexploded barrel in the line of fire whose blast reaches the most living enemies (at least the threshold).</summary>
    ExplodingBarrel? ChooseBarrel(CameraController rig)
    {
        if (!shootBarrels || enemiesForBarrel < 1) return null;
        if (barrels is null)
        {
            barrels = FindObjectsOfType<ExplodingBarrel>();
            barrelsGivenUp.Clear();
        }
        var pool = EnemyPoolManager.instance;
        if (pool is null || !pool) return null;
        var eye = AimingEye(rig);
        ExplodingBarrel? best = null;
        int bestCount = enemiesForBarrel - 1;
        foreach (var b in barrels)
        {
            if (!b || b.exploded || !b.gameObject.activeInHierarchy || barrelsGivenUp.Contains(b)) continue;
            var centre = b.transform.position + b.castOriginOffset;
            int reached = 0;
            foreach (var wrapper in pool.enemies)
                if (Alive(wrapper.ragdoll) && Vector3.Distance(ChestPoint(wrapper.ragdoll), centre) < b.blastRadius) reached++;
            if (reached <= bestCount) continue;
            var point = BarrelPoint(b);
            if (!WithinAngleLock(rig, eye, point) || !LineOfFire(eye, point, b)) continue;
            best = b;
            bestCount = reached;
        }
        return best;
    }

    // Drags onto the barrel and lets go once the laser holds on it; gives it up for an enemy, finger still down,
    // when it cannot be brought under the laser.
    void AimingAtBarrel(InputController input, Gun gun, CameraController rig, float now)
    {
        if (!KeepHolding(gun, now)) return;
        var b = barrel!;
        if (!b || b.exploded || now - aimStartTime > giveUpSeconds)
        {
            if (b && !b.exploded) barrelsGivenUp.Add(b);
            barrel = null;
            target = ChooseTarget(rig, out targetPart);
            aimStartTime = now;
            onTargetSince = -1f;
            state = State.AimingAtEnemy;
            return;
        }
        DragToward(BarrelPoint(b), input, rig);
        var body = gun.laser.IsAlive() ? gun.laser.targetBody : null;
        ReleaseWhenHeld(body.IsAlive() && body.GetComponentInParent<ExplodingBarrel>(true) == b, gun, now);
    }
}
