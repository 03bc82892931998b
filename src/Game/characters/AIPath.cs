using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Walks a spawned enemy along the spline below this node, once or back and forth with pauses at the ends,
/// switching its animation between walking and its idle pose. The spawn point gives it the walker
/// (<see cref="aiTransform"/>, <see cref="ikRig"/>) and restarts it; it stops it when the enemy dies.
/// A finished <see cref="PathType.Once"/> path stays active (not free for another enemy) until stopped.
/// </summary>
public sealed class AIPath : Behaviour
{
    public enum PathType
    {
        Once = 0,
        PingPong = 1,
    }

    public PathType pathType = PathType.PingPong;
    public AnimationState moveState = AnimationState.WALK;
    public AnimationState idleState;
    /// <summary>Seconds of game time for one pass.</summary>
    public float moveDuration = 3f;
    public float idleStartDelay = 3f;
    public float idleEndDelay = 3f;
    public float turnRate = 15f;
    /// <summary>Pass time 0..1 to path position 0..1.</summary>
    public AnimationCurve velocityCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [NonSerialized] public Transform? aiTransform;
    [NonSerialized] public IKRig? ikRig;
    [NonSerialized] public SplineComputer? computer;
    [NonSerialized] public SplineSample result = new();
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool forward = true;

    [NonSerialized] Coroutine? motion;

    protected override void Awake() => computer = GetComponentInChildren<SplineComputer>(true);

    protected override void OnEnable() => Restart();

    // Routines die with the object; a later enable starts afresh.
    protected override void OnDisable() => motion = null;

    /// <summary>
    /// Starts the walk routine; one already walking someone is left alone. One still waiting for a walker is
    /// started afresh, so a walker given now is taken at once and the path counts as in use this frame.
    /// </summary>
    public void Restart()
    {
        if (motion is not null && isActive) return;
        if (motion is not null) StopCoroutine(motion);
        motion = StartCoroutine(Motion());
    }

    public void Stop()
    {
        isActive = false;
        if (motion is not null) StopCoroutine(motion);
        motion = null;
    }

    IEnumerator Motion()
    {
        while (!aiTransform.IsAlive() || !ikRig.IsAlive()) yield return null;

        forward = true;
        isActive = true;
        ikRig.ChangeAnimState(moveState);
        float passTime = 0f;

        if (pathType == PathType.Once)
        {
            while (passTime < moveDuration)
            {
                passTime += Time.deltaTime; // game time
                Sample(velocityCurve.Evaluate(Fraction(passTime)));
                aiTransform.position = result.position;
                Turn(result.direction);
                yield return null;
            }
            ikRig.ChangeAnimState(idleState);
            motion = null;
            yield break;
        }

        while (true)
        {
            passTime += Time.deltaTime; // game time
            float s = Fraction(passTime);
            Sample(velocityCurve.Evaluate(forward ? s : 1f - s));
            float at = Mathf.Clamp01(result.percent);
            if (forward && at >= 1f && idleEndDelay > 0f)
            {
                ikRig.ChangeAnimState(idleState);
                yield return new WaitForSeconds(idleEndDelay); // game time
                forward = false;
                passTime = 0f;
                ikRig.ChangeAnimState(moveState);
            }
            else if (!forward && at <= 0f && idleStartDelay > 0f)
            {
                ikRig.ChangeAnimState(idleState);
                yield return new WaitForSeconds(idleStartDelay); // game time
                forward = true;
                passTime = 0f;
                ikRig.ChangeAnimState(moveState);
            }
            aiTransform.position = result.position;
            Turn(forward ? result.direction : -result.direction);
            yield return null;
        }
    }

    float Fraction(float passTime) => moveDuration > 0f ? passTime / moveDuration : 1f;

    void Sample(float percent)
    {
        if (computer.IsAlive()) computer.Evaluate(Mathf.Clamp01(percent), result);
        else
        {
            // Without a spline the walker stays where it stands.
            result.position = aiTransform!.position;
            result.direction = aiTransform.forward;
            result.percent = Mathf.Clamp01(percent);
        }
    }

    void Turn(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var look = Quaternion.LookRotation(flat);
        aiTransform!.rotation = Quaternion.Slerp(aiTransform.rotation, look, Mathf.Clamp01(Time.deltaTime * turnRate));
    }
}
