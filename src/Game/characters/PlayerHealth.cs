using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The player's hit points. One enemy hit uses up a point of armour (the save record's count) before a
/// point of health, never more often than once per <see cref="damageInterval"/>, and announces death. Also
/// decides, per enemy shot, whether the shot may be aimed to hit (<see cref="AccuracyCheck"/>). Sits on the
/// player's hit volume, the collider enemy bullets look for. One per main scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class PlayerHealth : Behaviour
{
    public static PlayerHealth? instance;

    /// <summary>Raised when health reaches 0.</summary>
    public static event Action? onDead;

    /// <summary>
    /// The UTC clock damage intervals are measured on: the host's real time (the wall clock in the window, the
    /// simulated clock headless, so a seeded run repeats), counted from the moment the game first asked. Tests
    /// set their own.
    /// </summary>
    public static Func<DateTime> utcNow = HostClock;

    static readonly DateTime clockOrigin = DateTime.UtcNow;

    /// <summary>The default <see cref="utcNow"/>.</summary>
    public static DateTime HostClock() => clockOrigin + TimeSpan.FromSeconds(Time.realtimeSinceStartupAsDouble);

    [NonSerialized] public int currentHealth;
    [NonSerialized] public bool isDead;
    [NonSerialized] public DateTime lastTimeHit = DateTime.MinValue;
    /// <summary>Least milliseconds between two damages (scene value).</summary>
    public int damageInterval;

    /// <summary>Effect ids of a hit on the player: one taken by health, one taken by armour.</summary>
    public const int HEALTH_HIT_FX = 0, ARMOUR_HIT_FX = 3;

    static int MaxHealth => GameManager.instance.IsAlive() ? GameManager.instance.PlayerMaxHealth : 3;

    protected override void Awake()
    {
        instance = this;
        currentHealth = MaxHealth;
    }

    /// <summary>Full health, alive: when a level loads with health due, and on a revive.</summary>
    public void Reset()
    {
        currentHealth = MaxHealth;
        isDead = false;
    }

    bool IntervalPassed(DateTime now) => (now - lastTimeHit).TotalMilliseconds >= damageInterval;

    /// <summary>One enemy hit: armour first, then health; ignored within the damage interval of the last one.</summary>
    public void Damage()
    {
        var now = utcNow();
        if (!IntervalPassed(now)) return;
        lastTimeHit = now;

        int armour = GameData.GetArmour();
        bool armourHit = armour > 0;
        if (armourHit) GameData.SetArmour(armour - 1);
        else currentHealth -= 1;
        currentHealth = System.Math.Clamp(currentHealth, 0, MaxHealth);

        if (AudioManager.instance is { } audio && audio)
            audio.PlaySoundEffect(armourHit ? AudioManager.SoundType.Impact : AudioManager.SoundType.PlayerHit, 1f, 1f, false);
        ShowHitEffect(armourHit);

        if (currentHealth <= 0)
        {
            isDead = true;
            onDead?.Invoke();
        }
    }

    // The hit splashes just below the eye and flies on past it; blood off shows nothing, armour hits included.
    static void ShowHitEffect(bool armourHit)
    {
        if (GameManager.instance is not { bloodEnabled: true }) return;
        if (Camera.main is not { } cam || !cam.IsAlive() || FXManager.instance is not { } fx || !fx.IsAlive()) return;
        var eye = cam.transform;
        var forward = eye.forward;
        fx.CreateFX(armourHit ? ARMOUR_HIT_FX : HEALTH_HIT_FX, eye.position + Vector3.UnitY * -0.3f, Quaternion.LookRotation(forward), forward * 1.5f);
    }

    /// <summary>
    /// Whether this enemy shot is aimed to hit: never with the health system off, during the grace period
    /// after arriving, while walking, or within the damage interval; an invincible player is never aimed at
    /// when the hit could take its last health or armour; otherwise with the level's enemy accuracy.
    /// </summary>
    public bool AccuracyCheck()
    {
        float r = Random.value;
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return false;
        if (!gm.HealthSystemEnabled || gm.currentGracePeriod > 0f) return false;
        bool candidate = (!gm.playerInvincible || (GameData.GetArmour() != 1 && currentHealth != 1)) && r < gm.enemyAccuracy;
        return candidate && IntervalPassed(utcNow()) && !gm.movingInSegment;
    }
}
