using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Shooting;

/// <summary>One weapon's handling, sounds and arm clips; a data asset each weapon model's <see cref="GunInfo"/> names.</summary>
public sealed class GunData : DataAsset
{
    /// <summary>The "Shoot" sound while this weapon is held.</summary>
    public AudioClip? gunShotSound;
    public float gunShotMaxVolume = 1f;
    /// <summary>The "Reload" sound.</summary>
    public AudioClip? reloadSound;
    /// <summary>Fire rate; also the spacing of burst bullets.</summary>
    public float roundsPerSecond = 2f;
    /// <summary>A release fires a burst of <see cref="burstCount"/> instead of one bullet.</summary>
    public bool burstMode;
    public int burstCount = 3;
    /// <summary>Bullet speed (units per second), and the reach of the aim laser (units).</summary>
    public float velocityMagnitude = 10f;
    /// <summary>Speed given to a hit body part (units per second).</summary>
    public float impactVelocity = 10f;
    public bool ejectCasings = true;
    public float emitForce = 1f;
    /// <summary>Seconds of game time the casing rides along before it is thrown.</summary>
    public float casingEjectDelay;
    /// <summary>Bullets per clip before upgrades.</summary>
    public int clipSize = 6;
    /// <summary>Reload seconds while the publisher services are absent.</summary>
    public float reloadTime = 1f;
    public AnimationClip? aimAnimation;
    public AnimationClip? fireAnimation;
    public AnimationClip? reloadAnimation;
    public AnimationClip? idleAnimation;

    protected override void OnLoaded()
    {
        // A rate of 0 would make the shot spacing infinite; a clip of 0 would reload after every release.
        if (!(roundsPerSecond > 0f))
        {
            Debug.LogError($"GunData \"{name}\": field 'roundsPerSecond': {roundsPerSecond} must be above 0; using 1.");
            roundsPerSecond = 1f;
        }
        if (clipSize < 1)
        {
            Debug.LogError($"GunData \"{name}\": field 'clipSize': {clipSize} must be at least 1; using 1.");
            clipSize = 1;
        }
        if (burstCount < 1)
        {
            Debug.LogError($"GunData \"{name}\": field 'burstCount': {burstCount} must be at least 1; using 1.");
            burstCount = 1;
        }
    }
}
