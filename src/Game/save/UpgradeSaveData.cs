/*
 * Stores the upgrade levels as bare 32-bit integers, so only their position in the stream tells
 * them apart.
 */
namespace ZentryStrike.Game.Save;

/// <summary>The four upgrade levels; 16 bytes in the save file, in field order.</summary>
public sealed class UpgradeSaveData
{
    public int clipSizeLevel;
    public int reloadSpeedLevel;
    public int aimSwayLevel;
    public int investmentLevel;

    public void Serialize(BinaryWriter writer)
    {
        writer.Write(clipSizeLevel);
        writer.Write(reloadSpeedLevel);
        writer.Write(aimSwayLevel);
        writer.Write(investmentLevel);
    }

    /// <summary>
    /// Initializers run in written order, so these reads must mirror Serialize; swapping two would
    /// silently exchange levels. A stream that ends early throws.
    /// </summary>
    public static UpgradeSaveData Deserialize(BinaryReader reader) => new()
    {
        clipSizeLevel = reader.ReadInt32(),
        reloadSpeedLevel = reader.ReadInt32(),
        aimSwayLevel = reader.ReadInt32(),
        investmentLevel = reader.ReadInt32(),
    };
}
