using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Animation;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Drives a character's animator: sets the trigger of its <see cref="AnimationState"/> (spawned characters
/// not standing idle start out of step, after a random delay) and receives the clips' events that make an
/// enemy fire (<see cref="FireGun"/>) or change its face. Holds the IK target nodes <see cref="IKControl"/>
/// reaches for. Sits on the animator's node.
/// </summary>
public sealed class IKRig : Behaviour
{
    public bool randomAnimationDelay = true;
    public float minStateDelay = 0.15f;
    public float maxStateDelay = 1f;
    /// <summary>The animator runs only while set; cleared at death.</summary>
    [NonSerialized] public bool isPlaying = true;
    /// <summary>Play <see cref="animTriggerName"/> as a state rather than a trigger (rigs without a spawn point).</summary>
    public bool usePlayString;
    public string animTriggerName = "";
    [NonSerialized] public Ragdoll? ragdoll;
    [NonSerialized] public AIGunController? gunController;
    [NonSerialized] public EnemySpawnPoint? spawnpoint;
    public Transform? root;
    public Transform? lookObj;
    public Transform? leftHandObj;
    public Transform? rightHandObj;
    public Transform? leftFootObj;
    public Transform? rightFootObj;
    [NonSerialized] public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        if (!spawnpoint.IsAlive())
        {
            if (animTriggerName.Length == 0) return;
            if (usePlayString) animator?.Play(animTriggerName);
            else SetTrigger(animTriggerName);
            return;
        }
        if (spawnpoint.animationState != AnimationState.IDLE && randomAnimationDelay) StartCoroutine(DelayedState());
        else if (animTriggerName.Length > 0) SetTrigger(animTriggerName);
    }

    IEnumerator DelayedState()
    {
        float delay = Random.Range(minStateDelay, maxStateDelay);
        for (float t = 0f; t < delay; t += Time.deltaTime) yield return null; // game time, counted per frame
        if (animTriggerName.Length > 0) SetTrigger(animTriggerName);
    }

    protected override void LateUpdate()
    {
        if (animator.IsAlive() && animator.enabled != isPlaying) animator.enabled = isPlaying;
    }

    /// <summary>Sets the animator trigger of <paramref name="state"/> from the game manager's table.</summary>
    public void ChangeAnimState(AnimationState state)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.animStateDictionary.TryGetValue(state, out var trigger)) return;
        animTriggerName = trigger;
        SetTrigger(trigger);
    }

    void SetTrigger(string trigger)
    {
        if (animator.IsAlive()) animator.SetTrigger(trigger);
    }

    /// <summary>Animation event of the armed clips.</summary>
    public void FireGun()
    {
        if (gunController.IsAlive()) gunController.Fire();
    }

    /// <summary>Animation event.</summary>
    public void SetShockExpression()
    {
        if (ragdoll.IsAlive()) ragdoll.ChangeExpression(Expression.Shock);
    }

    /// <summary>Animation event.</summary>
    public void SetHappyExpression()
    {
        if (ragdoll.IsAlive()) ragdoll.ChangeExpression(Expression.Happy);
    }

    /// <summary>Puts the rig's root target back at its origin and the locomotion floats at rest.</summary>
    public void Reset()
    {
        if (root.IsAlive()) root.localPosition = Vector3.Zero;
        if (!animator.IsAlive()) return;
        animator.SetFloat("Horizontal", 0f);
        animator.SetFloat("Vertical", 0f);
    }
}
