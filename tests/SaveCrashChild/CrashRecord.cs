using ZentryStrike.Game.Save;

namespace ZentryStrike.SaveCrashChild;

/// <summary>The record the crash test writes for a number, and the check that a loaded record is one of them.</summary>
public static class CrashRecord
{
    /// <summary>Makes <paramref name="record"/> the record for <paramref name="n"/>; its size changes with n.</summary>
    public static void Fill(GameData record, int n)
    {
        record.points = n;
        record.games = (ulong)n * 3;
        record.currentWeaponIndex = n % 11;
        record.levelSaveData[n % GameData.MAX_LEVELS_V2].stars = n % 4;
        record.weaponSaveData.Clear();
        for (int i = 0; i < n % 23; i++) record.weaponSaveData.Add(new WeaponSaveData(i, (n + i) % 2 == 0));
        var queue = record.currentUnlockSaveData.unlockOrderIndices;
        queue.Clear();
        for (int i = 0; i < n % 17; i++) queue.Enqueue(n + i);
        record.currentUnlockSaveData.progress = (n % 100) / 100f;
    }

    /// <summary>Null when <paramref name="record"/> is exactly what <see cref="Fill"/> makes for its points, else what differs.</summary>
    public static string? Mismatch(GameData record)
    {
        int n = record.points;
        if (record.games != (ulong)n * 3) return "games " + record.games;
        if (record.currentWeaponIndex != n % 11) return "weapon " + record.currentWeaponIndex;
        if (record.levelSaveData[n % GameData.MAX_LEVELS_V2].stars != n % 4) return "stars";
        if (record.weaponSaveData.Count != n % 23) return "weapon records " + record.weaponSaveData.Count;
        for (int i = 0; i < record.weaponSaveData.Count; i++)
        {
            var w = record.weaponSaveData[i];
            if (w.weaponIndex != i || w.unlocked != ((n + i) % 2 == 0)) return "weapon record " + i;
        }
        if (!record.currentUnlockSaveData.unlockOrderIndices.SequenceEqual(Enumerable.Range(n, n % 17))) return "unlock order";
        if (record.currentUnlockSaveData.progress != (n % 100) / 100f) return "progress";
        return null;
    }
}
