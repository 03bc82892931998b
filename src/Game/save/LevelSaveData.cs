namespace ZentryStrike.Game.Save;

/// <summary>One level's progress; a row of 9 bytes in the save file: unlocked, stars, level index.</summary>
public sealed class LevelSaveData
{
    public bool unlocked;
    /// <summary>0 to 3.</summary>
    public int stars;
    public int levelIndex;

    public LevelSaveData(bool unlocked, int stars, int levelIndex)
    {
        this.unlocked = unlocked;
        this.stars = stars;
        this.levelIndex = levelIndex;
    }

    public void Serialize(BinaryWriter writer)
    {
        writer.Write(unlocked);
        writer.Write(stars);
        writer.Write(levelIndex);
    }

    public static LevelSaveData Deserialize(BinaryReader reader)
    {
        bool unlocked = reader.ReadByte() != 0;
        int stars = reader.ReadInt32();
        int levelIndex = reader.ReadInt32();
        return new LevelSaveData(unlocked, stars, levelIndex);
    }
}
