using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Autoplay;

/// <summary>
/// For looking at levels with nobody to fight yet: once the player has stood at a stop for a moment, its
/// enemies are counted as killed, one every <see cref="KILL_INTERVAL"/> seconds, so the player walks on
/// from stop to stop and levels are won; a won level goes on to the next after the game manager's delay,
/// as a tap to continue would. The player is kept alive meanwhile (the enemies standing at the stops would
/// end the walk). Only with "--clear-stops". Each <see cref="State"/> is one method.
/// </summary>
public sealed class StopClearer : Behaviour
{
    public const float STAND_BEFORE = 0.8f;
    public const float KILL_INTERVAL = 0.35f;

    public enum State
    {
        /// <summary>Walking, or at a stop with nobody left: nothing to clear.</summary>
        Away,
        /// <summary>At a stop with enemies left, for less than <see cref="STAND_BEFORE"/> seconds.</summary>
        Standing,
        /// <summary>Counting the stop's enemies down, one every <see cref="KILL_INTERVAL"/> seconds.</summary>
        Clearing,
    }

    [NonSerialized] public State state;
    /// <summary>Seconds at a stop before its enemies are counted down (longer when the stop is to be seen first).</summary>
    public float standBefore = STAND_BEFORE;
    float standing, sinceKill;

    public static StopClearer Create()
    {
        var go = new GameObject("StopClearer");
        DontDestroyOnLoad(go);
        return go.AddComponent<StopClearer>();
    }

    protected override void OnEnable() => GameManager.onLevelWon += ContinueLater;

    protected override void OnDisable() => GameManager.onLevelWon -= ContinueLater;

    static void ContinueLater()
    {
        if (GameManager.instance is { } gm) gm.StartCoroutine(gm.DelayNextLevel());
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        var seg = gm?.currentActionSegment;
        if (gm is not null) gm.playerInvincible = true;
        if (gm is null || seg is null || gm.movingInSegment || gm.killsInCurrentSegment >= seg.TotalNumberOfEnemies())
        {
            Away();
            return;
        }
        // Game time: slow motion after a kill stretches the wait, as it would for a person.
        standing += Time.deltaTime;
        sinceKill += Time.deltaTime;
        if (state == State.Away) state = State.Standing;
        if (state == State.Standing) Standing();
        if (state == State.Clearing) Clearing(gm);
    }

    void Away()
    {
        state = State.Away;
        standing = 0f;
    }

    void Standing()
    {
        if (standing >= standBefore) state = State.Clearing;
    }

    // The interval runs on from the last stop, so a stop reached later than that is cleared from its first moment.
    void Clearing(GameManager gm)
    {
        if (sinceKill < KILL_INTERVAL) return;
        sinceKill = 0f;
        gm.AddKill(KillType.Normal, false, false);
    }
}
