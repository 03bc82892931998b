using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Save;

/// <summary>
/// The weapon being earned through the progress bar and the order of the awards still to come. The
/// last four values live in the key-value store, not in the file: they are copied there at every save
/// and read back when a file is loaded. Main thread only.
/// </summary>
public sealed class CurrentUnlockSaveData
{
    public const string CURRENT_TRIAL_INDEX = "current_trial_index";
    public const string CURRENT_BONUS_LEVEL_INDEX = "current_bonus_level_index";
    public const string CURRENT_LEVEL_RETRIES = "current_level_retries";
    public const string CURRENT_ARMOR = "current_armor";

    /// <summary>Weapon index being earned.</summary>
    public int index;
    /// <summary>Progress towards it, 0 to 1.</summary>
    public float progress;
    /// <summary>Weapon indices still to be awarded, front first (stored from version 0.7 on).</summary>
    public Queue<int> unlockOrderIndices = new();
    public int trialIndex;
    public int bonusLevelIndex;
    public int currentLevelRetries;
    public int currentArmour;

    public CurrentUnlockSaveData() { }

    public CurrentUnlockSaveData(int index, float progress)
    {
        this.index = index;
        this.progress = progress;
    }

    /// <summary>Next weapon of the unlock order; a weapon not won goes to the back of the order first.</summary>
    public void InitialiseToNextUnlock(bool didNotUnlock)
    {
        if (didNotUnlock) unlockOrderIndices.Enqueue(index);
        progress = 0f;
        index = unlockOrderIndices.Count > 0 ? unlockOrderIndices.Dequeue() : 0;
    }

    /// <summary>A uniformly drawn locked, non-premium weapon; nothing changes when there is none.</summary>
    public void InitialiseToRandomUnlock()
    {
        var candidates = GameData.GetUnlockableWeapons();
        if (candidates.Count == 0) return;
        progress = 0f;
        index = candidates[Random.Range(0, candidates.Count)].weaponIndex;
    }

    /// <summary>Awards the weapon being earned and makes it the current one.</summary>
    public void Unlock()
    {
        GameData.UnlockWeapon(index);
        GameData.SetCurrentWeapon(index);
    }

    public void Serialize(BinaryWriter writer, int minorVersionNumber)
    {
        writer.Write(index);
        writer.Write(progress);
        if (minorVersionNumber > 6)
        {
            writer.Write(unlockOrderIndices.Count);
            foreach (int weapon in unlockOrderIndices) writer.Write(weapon);
        }
        PlayerPrefs.SetInt(CURRENT_TRIAL_INDEX, trialIndex);
        PlayerPrefs.SetInt(CURRENT_BONUS_LEVEL_INDEX, bonusLevelIndex);
        PlayerPrefs.SetInt(CURRENT_LEVEL_RETRIES, currentLevelRetries);
        PlayerPrefs.SetInt(CURRENT_ARMOR, currentArmour);
    }

    public void Deserialize(BinaryReader reader, int minorVersionNumber)
    {
        index = reader.ReadInt32();
        progress = reader.ReadSingle();
        unlockOrderIndices = new Queue<int>();
        // Positions and counts: a negative stored value is clamped to 0 (and reported) rather than used as an index.
        trialIndex = PlayerPrefs.GetInt(CURRENT_TRIAL_INDEX, 0, 0, int.MaxValue);
        bonusLevelIndex = PlayerPrefs.GetInt(CURRENT_BONUS_LEVEL_INDEX, 0, 0, int.MaxValue);
        currentLevelRetries = PlayerPrefs.GetInt(CURRENT_LEVEL_RETRIES, 0, 0, int.MaxValue);
        currentArmour = PlayerPrefs.GetInt(CURRENT_ARMOR, 0, 0, int.MaxValue);
        if (minorVersionNumber > 6)
        {
            int count = reader.ReadInt32();
            if (count < 0) throw new InvalidDataException("BAD SAVEGAME FIELD: unlock order count " + count);
            for (int i = 0; i < count; i++) unlockOrderIndices.Enqueue(reader.ReadInt32());
        }
    }
}
