using ZentryStrike.Game.Characters;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// On the crosshair: while a shot released now would strike a living enemy (the aim laser rests on one of its
/// body parts), the crosshair takes its enemy look (colour and size); otherwise it eases back. After animation,
/// once the laser has cast this frame's ray. Real time, so slow motion does not hold the look.
/// </summary>
public sealed class CrosshairLook : Behaviour
{
    /// <summary>The crosshair's image (the one on this object when left out).</summary>
    public Image? image;
    public Color normalColor = new(1f, 1f, 1f, 0.9f);
    public Color enemyColor = new(1f, 0.25f, 0.2f, 1f);
    /// <summary>The crosshair's scale over an enemy (1 elsewhere): a tighter ring reads as "locked on".</summary>
    public float enemyScale = 0.8f;
    /// <summary>How fast the look changes: the whole way in 1 / rate seconds.</summary>
    public float rate = 8f;

    /// <summary>0 = normal look, 1 = enemy look.</summary>
    [NonSerialized] public float weight;

    protected override void Awake()
    {
        if (!image.IsAlive()) image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        // Each showing starts from the normal look.
        weight = 0f;
        Apply();
    }

    /// <summary>Whether the aim laser rests on a living, shootable character this frame.</summary>
    public static bool OverEnemy()
    {
        var input = InputController.instance;
        var laser = input.IsAlive() ? input.aimlaser : null;
        var body = laser.IsAlive() ? laser.targetBody : null;
        if (!body.IsAlive()) return false;
        var doll = body.GetComponentInParent<Ragdoll>(true);
        return doll.IsAlive() && !doll.dead && !doll.invincible;
    }

    protected override void LateUpdate()
    {
        float goal = OverEnemy() ? 1f : 0f;
        weight = Mathf.MoveTowards(weight, goal, Time.unscaledDeltaTime * rate);
        Apply();
    }

    void Apply()
    {
        if (image.IsAlive()) image.color = Color.Lerp(normalColor, enemyColor, weight);
        float s = Mathf.Lerp(1f, enemyScale, weight);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
