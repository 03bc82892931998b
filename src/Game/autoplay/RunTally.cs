using System.Globalization;
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Autoplay;

/// <summary>
/// The statistics of a whole run, over every level played: the game manager keeps one level's and clears
/// them when the next loads, so <see cref="Sample"/> (once a frame, after the frame) banks a level's figures
/// when it sees them cleared. The headless run prints <see cref="Summary"/>, so two runs can be compared.
/// Main thread only.
/// </summary>
public sealed class RunTally
{
    readonly LevelStatistics banked = new(), last = new();

    /// <summary>Frames sampled.</summary>
    public int frames;

    public void Sample()
    {
        frames++;
        var gm = GameManager.instance;
        if (gm is null || !gm) return;
        var now = gm.currentLevelStatistics;
        bool cleared = now.NumberOfTimesFired < last.NumberOfTimesFired || now.NumberOfKills < last.NumberOfKills
                       || now.NumberOfObjectsHit < last.NumberOfObjectsHit;
        if (cleared) Add(banked, last);
        Copy(now, last);
    }

    /// <summary>Every level's figures so far, the current one's included.</summary>
    public LevelStatistics Totals()
    {
        var total = new LevelStatistics();
        Add(total, banked);
        Add(total, last);
        return total;
    }

    /// <summary>One line: shots, hits, kills by kind, ricochet kills, and the automatic player's levels when it plays.</summary>
    public string Summary()
    {
        var t = Totals();
        var kinds = string.Join(", ", Enum.GetValues<KillType>().Select(k => $"{t.KillTypes[(int)k]} {k}"));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Statistics: {t.NumberOfTimesFired} shots, {t.NumberOfObjectsHit} hits, {t.NumberOfKills} kills ({kinds}), {t.RicochetKills} ricochet kills");
        if (AutoPlayer.instance is { } p && p)
            line += string.Create(CultureInfo.InvariantCulture,
                $"; levels won {p.levelsWon}, lost {p.levelsLost}, restarted {p.levelsRestarted}; {p.releases} releases");
        return line + ".";
    }

    static void Add(LevelStatistics to, LevelStatistics from)
    {
        to.NumberOfKills += from.NumberOfKills;
        to.NumberOfTimesFired += from.NumberOfTimesFired;
        to.NumberOfObjectsHit += from.NumberOfObjectsHit;
        to.RicochetKills += from.RicochetKills;
        for (int i = 0; i < to.KillTypes.Length; i++) to.KillTypes[i] += from.KillTypes[i];
    }

    static void Copy(LevelStatistics from, LevelStatistics to)
    {
        to.ResetValues();
        Add(to, from);
    }
}
