namespace ZentryStrike.Game.Save;

/// <summary>One weapon's lock; a row of 5 bytes in the save file: unlocked, then weapon index.</summary>
public sealed class WeaponSaveData
{
    public int weaponIndex;
    public bool unlocked;

    public WeaponSaveData(int weaponIndex, bool unlocked)
    {
        this.weaponIndex = weaponIndex;
        this.unlocked = unlocked;
    }

    public void Serialize(BinaryWriter writer)
    {
        writer.Write(unlocked);
        writer.Write(weaponIndex);
    }

    public static WeaponSaveData Deserialize(BinaryReader reader)
    {
        bool unlocked = reader.ReadByte() != 0;
        int weaponIndex = reader.ReadInt32();
        return new WeaponSaveData(weaponIndex, unlocked);
    }
}
