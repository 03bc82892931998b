using ZentryStrike.Game.Audio;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// Gives a particle effect its bounce sound: every particle that meets a surface fast enough plays
/// <c>Bounce</c> where it hit, higher and louder the faster it was. The effect's collisions must send messages.
/// </summary>
public sealed class CollectEffectCollisionEvents : Behaviour
{
    /// <summary>Speed value that sets pitch and volume: at this speed, pitch 1.25 and volume 0.5.</summary>
    const float REFERENCE_SPEED = 7f;

    public ParticleSystem? part;
    /// <summary>Slowest impact, units per second, that makes a sound.</summary>
    public float minMag = 2f;

    [NonSerialized] readonly List<ParticleCollisionEvent> collisionEvents = new();

    protected override void Awake()
    {
        if (!part) part = GetComponent<ParticleSystem>();
    }

    /// <summary>Pitch and volume of a bounce at <paramref name="speed"/>; null below <see cref="minMag"/>.</summary>
    public (float pitch, float volume)? BounceFor(float speed) =>
        speed >= minMag ? (1f + 0.25f * speed / REFERENCE_SPEED, 0.5f * speed / REFERENCE_SPEED) : null;

    /// <summary>Called by the particle system after a step in which its particles hit <paramref name="other"/>.</summary>
    public void OnParticleCollision(GameObject other)
    {
        if (!part || AudioManager.instance is not { } audio || !audio) return;
        int n = part!.GetCollisionEvents(other, collisionEvents);
        for (int i = 0; i < n; i++)
        {
            var e = collisionEvents[i];
            if (BounceFor(e.velocity.Length()) is not var (pitch, volume)) continue;
            audio.PlaySoundEffect(AudioManager.SoundType.Bounce, e.intersection, pitch, volume, true);
        }
    }
}
