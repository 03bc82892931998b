using ZentryStrike.Game.Characters;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Flow;

// Kill counting, multi-kill chains, kill coins and the one segment-complete check that kills, scene
// triggers and arrivals all lead to.
public sealed partial class GameManager
{
    /// <summary>An award of one kill as the game screen shows it: the text, "+" value, and whether the title shows.</summary>
    public readonly record struct KillAward(string text, int value, bool showTitle);

    /// <summary>The award of the last counted kill, as handed to the game screen.</summary>
    public KillAward lastAward { get; private set; }

    enum CompleteCheck { Kill, Trigger, Arrival }

    // The move on from a completed segment, while it waits out its delay. A segment completes again when a
    // trigger fires after its kills or the player arrives after them; it must still be left only once.
    [NonSerialized] Coroutine? pendingMove;
    [NonSerialized] ActionSegment? pendingMoveFrom;

    /// <summary>Counts one killed character. Called once per death by the gun, props and barrels.</summary>
    public void AddKill(KillType killType, bool ricochet, bool headshot)
    {
        var stats = currentLevelStatistics;
        stats.KillTypes[(int)killType]++;
        stats.NumberOfKills++;
        // From the level's first kill on, hostages that are not in play are not needed any more.
        if (stats.NumberOfKills == 1 && EnemyPoolManager.instance.IsAlive()) EnemyPoolManager.instance.CleanUpInactiveHostages();
        remainingEnemies = numberOfEnemies - stats.NumberOfKills;
        if (gameStarted && numberOfEnemies == stats.NumberOfKills && !endinglevel)
        {
            endinglevel = true;
            StartCoroutine(DelayLevelClear());
        }
        if (ricochet) stats.RicochetKills++;
        killsInCurrentSegment++;
        Raise(onKill);

        // The window is game time, so a slow-motion dip stretches it in real time.
        if (timeSinceLastKill > multiKillTime) currentMultiKill = 0;
        timeSinceLastKill = 0f;
        currentMultiKill++;

        lastAward = ClassifyKill(killType, ricochet, headshot);
        if (GameScreen.instance is { awardSection: { } awards } && awards) awards.AddAwardText(lastAward.text, lastAward.value, lastAward.showTitle);
        maxMultiKill = Math.Max(maxMultiKill, currentMultiKill);
        CheckSegmentComplete(CompleteCheck.Kill);
    }

    // Later rules replace the text and value of earlier ones; every rule adds its value to the kill points.
    KillAward ClassifyKill(KillType killType, bool ricochet, bool headshot)
    {
        string key = "";
        int value = 0;
        void Rule(string k, int v)
        {
            key = k;
            value = v;
            killPoints += v;
        }
        if (headshot) Rule(LocalisationKeys.game_headshot, HeadShotValue);
        if (ricochet) Rule(LocalisationKeys.game_rebound, ReboundValue);
        if (killType == KillType.Barrel) Rule(LocalisationKeys.game_boom, BoomValue);
        switch (currentMultiKill)
        {
            case 2: Rule(LocalisationKeys.game_kill_double, DoubleKillValue); break;
            case 3: Rule(LocalisationKeys.game_kill_triple, TripleKillValue); break;
            case 4: Rule(LocalisationKeys.game_kill_quadra, QuadKillValue); break;
            case 5: Rule(LocalisationKeys.game_kill_monster, MonsterKillValue); break;
        }
        if (key.Length == 0)
        {
            value = StandardKillValue;
            killPoints += value;
            return new KillAward("", value, false);
        }
        return new KillAward(Translation.Get(key), value, true);
    }

    /// <summary>A scene trigger of the current segment has fired (through <see cref="LevelScripts.AddTriggerCount"/>).</summary>
    public void AddTriggerCountToCurrentSegement()
    {
        if (currentActionSegment.IsAlive()) triggersActivatedInCurrentSegement++;
        CheckSegmentComplete(CompleteCheck.Trigger);
    }

    public int GetNumberOfEnemiesInCurrentSegment() => currentActionSegment.IsAlive() ? currentActionSegment.TotalNumberOfEnemies() : 0;

    void CheckSegmentComplete(CompleteCheck variant)
    {
        var s = currentActionSegment;
        if (!s.IsAlive())
        {
            if (variant == CompleteCheck.Kill && remainingEnemies == 0)
            {
                Debug.Log("Level End - GameManager.AddKill() currentActionSegment == null remainingEnemies == 0");
                LevelComplete();
            }
            else if (variant == CompleteCheck.Trigger && currentLevelStatistics.NumberOfKills == numberOfEnemies)
            {
                Debug.Log("Level End - GameManager.AddTriggerCountToCurrentSegement() currentActionSegment == null ");
                LevelComplete();
            }
            return;
        }
        if (killsInCurrentSegment != s.TotalNumberOfEnemies()) return;
        // An upper bound on fired triggers, not a minimum.
        if (triggersActivatedInCurrentSegement > s.triggerCountRequired) return;
        if (s.nextActionSegment)
        {
            float delay = variant == CompleteCheck.Arrival ? 0f : s.nextActionSegmentDelay;
            if (pendingMove is { IsFinished: false } && pendingMoveFrom == s)
            {
                // Already leaving: only an arrival (no delay) may cut the wait short.
                if (delay > 0f) return;
                StopCoroutine(pendingMove);
            }
            pendingMoveFrom = s;
            pendingMove = StartCoroutine(SetPlayerActionSegment(s.nextActionSegment, delay, false));
            return;
        }
        switch (variant)
        {
            case CompleteCheck.Kill when remainingEnemies == 0:
                Debug.Log("Level End - GameManager.AddKill() currentActionSegment != null remainingEnemies == 0");
                LevelComplete();
                break;
            case CompleteCheck.Trigger when currentLevelStatistics.NumberOfKills == numberOfEnemies:
                Debug.Log("Level End - GameManager.AddTriggerCountToCurrentSegement() currentActionSegment != null ");
                LevelComplete();
                break;
            case CompleteCheck.Arrival:
                LevelComplete();
                break;
        }
    }
}
