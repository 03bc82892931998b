using ZentryStrike.Game.Flow;

namespace ZentryStrike.Desktop;

/// <summary>
/// For looking at levels with nobody to fight yet: once the player has stood at a stop for a moment, its
/// enemies are counted as killed, one every <see cref="KILL_INTERVAL"/> seconds, so the player walks on
/// from stop to stop and levels are won; a won level goes on to the next after the game manager's delay,
/// as a tap to continue would. Only with "--clear-stops".
/// </summary>
public sealed class StopClearer : Behaviour
{
    const float STAND_BEFORE = 0.8f;
    const float KILL_INTERVAL = 0.35f;

    float standing, sinceKill;

    public static void Create()
    {
        var go = new GameObject("StopClearer");
        DontDestroyOnLoad(go);
        go.AddComponent<StopClearer>();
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
        if (gm is null || seg is null || gm.movingInSegment || gm.killsInCurrentSegment >= seg.TotalNumberOfEnemies())
        {
            standing = 0f;
            return;
        }
        standing += Time.deltaTime;
        sinceKill += Time.deltaTime;
        if (standing < STAND_BEFORE || sinceKill < KILL_INTERVAL) return;
        sinceKill = 0f;
        gm.AddKill(KillType.Normal, false, false);
    }
}
