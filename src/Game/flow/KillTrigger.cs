using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// A volume that takes stray rounds out of play: a bullet entering it is switched off at once (back to its
/// pool), with the lost-round sound. Anything else passes through.
/// </summary>
public sealed class KillTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponentInParent<Projectile>();
        if (!bullet.IsAlive()) return;
        bullet.gameObject.SetActive(false);
        if (AudioManager.instance is { } audio && audio.IsAlive()) audio.PlaySoundEffect(AudioManager.SoundType.LostBall);
    }
}
