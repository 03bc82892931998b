namespace ZentryStrike.Game.Flow;

/// <summary>Kills, shots and hits of the current level; one record reused for every level.</summary>
public sealed class LevelStatistics
{
    public int NumberOfKills;
    /// <summary>One counter per <see cref="KillType"/> value.</summary>
    public int[] KillTypes = new int[Enum.GetNames<KillType>().Length];
    public int NumberOfTimesFired;
    public int NumberOfObjectsHit;
    public int RicochetKills;

    /// <summary>Hits per shot, at most 1. With no shot fired nothing was missed, so it is 1.</summary>
    public float Accuracy => NumberOfTimesFired == 0 ? 1f : MathF.Min((float)NumberOfObjectsHit / NumberOfTimesFired, 1f);

    public void ResetValues()
    {
        NumberOfKills = 0;
        Array.Clear(KillTypes);
        NumberOfTimesFired = 0;
        NumberOfObjectsHit = 0;
        RicochetKills = 0;
    }

    /// <summary>Statistics are not stored.</summary>
    public void Serialize() { }

    public static LevelStatistics Deserialize() => new();
}
