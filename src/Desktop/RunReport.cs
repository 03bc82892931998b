using System.Globalization;
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Desktop;

/// <summary>
/// The totals of a run, printed at its end so a recorded run and its replay can be compared: levels won and
/// lost, kills by kind, shots, hits and ricochet kills over every level played. Levels are counted as their
/// statistics reset (a new level, a retry), so restarts are counted too. Watch once per frame.
/// </summary>
internal sealed class RunReport
{
    readonly int[] killTypes = new int[Enum.GetNames<KillType>().Length];
    readonly int[] lastKillTypes = new int[Enum.GetNames<KillType>().Length];
    int kills, shots, hits, ricochets, lastKills, lastShots, lastHits, lastRicochets;
    int won, lost;

    public RunReport()
    {
        GameManager.onLevelWon += () => won++;
        GameManager.onLevelLost += () => lost++;
    }

    /// <summary>After each frame: notices a level's statistics starting over and keeps what they held.</summary>
    public void AfterFrame()
    {
        if (GameManager.instance is not { } gm || !gm) return;
        var s = gm.currentLevelStatistics;
        if (s.NumberOfKills < lastKills || s.NumberOfTimesFired < lastShots || s.NumberOfObjectsHit < lastHits) Bank();
        lastKills = s.NumberOfKills;
        lastShots = s.NumberOfTimesFired;
        lastHits = s.NumberOfObjectsHit;
        lastRicochets = s.RicochetKills;
        s.KillTypes.AsSpan(0, System.Math.Min(s.KillTypes.Length, lastKillTypes.Length)).CopyTo(lastKillTypes);
    }

    void Bank()
    {
        kills += lastKills;
        shots += lastShots;
        hits += lastHits;
        ricochets += lastRicochets;
        for (int i = 0; i < killTypes.Length; i++) killTypes[i] += lastKillTypes[i];
        lastKills = lastShots = lastHits = lastRicochets = 0;
        Array.Clear(lastKillTypes);
    }

    /// <summary>One line with the run's totals.</summary>
    public string Summary(int frames)
    {
        Bank();
        var byKind = string.Join(", ", Enum.GetValues<KillType>().Select(k => $"{k.ToString().ToLowerInvariant()} {killTypes[(int)k]}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"Run: {frames} frames; levels won {won}, lost {lost}; kills {kills} ({byKind}); shots {shots}, hits {hits}, ricochet kills {ricochets}.");
    }
}
