using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// A goal volume of a level scene: one marked <see cref="goalTarget"/> is the game manager's target from the
/// start, and a bullet flying into any target's trigger volume makes that one the target, the bullet's too.
/// </summary>
public sealed class Target : Behaviour
{
    public bool goalTarget;

    protected override void Start()
    {
        if (goalTarget && GameManager.instance is { } gm && gm) gm.target = this;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponentInParent<Projectile>();
        if (!bullet.IsAlive()) return;
        bullet.target = this;
        if (GameManager.instance is { } gm && gm) gm.target = this;
    }
}
