using System.Text;
using ZentryStrike.Game.Save;

namespace ZentryStrike.Game.Tests.Save.Fixtures;

/// <summary>
/// Writes record plaintexts of any version by hand, field by field, independent of the game's writer, so
/// the reader is checked against the layout rather than against itself.
/// </summary>
public sealed class SaveFileBuilder
{
    public uint magic = GameData.MAGIC_NONCE;
    public uint trailingMagic = GameData.MAGIC_NONCE;
    public ushort major;
    public ushort minor = 8;
    public long ticks = 638_000_000_000_000_000;
    public int points = 1234;
    public int currentWeapon = 2;
    public int levels = GameData.MAX_LEVELS_V2;
    public int unlockIndex = 3;
    public float progress = 0.25f;
    public int[] queue = { 4, 1, 5 };
    public int weapons = 6;
    public int[] upgrades = { 1, 2, 3, 4 };
    public ulong games = 77;
    /// <summary>Append the integrity check after the trailing magic, as this build writes it; off: an older build's record.</summary>
    public bool check;

    /// <summary>Level i: unlocked while i &lt;= 10, stars i % 4, index i.</summary>
    public static (bool unlocked, int stars, int index) Level(int i) => (i <= 10, i % 4, i);

    /// <summary>Weapon i: unlocked when i is even.</summary>
    public static (bool unlocked, int index) Weapon(int i) => (i % 2 == 0, i);

    public byte[] Build()
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, Encoding.UTF8, leaveOpen: true);
        w.Write(magic);
        w.Write(major);
        w.Write(minor);
        w.Write(ticks);
        w.Write(points);
        w.Write(currentWeapon);
        w.Write(levels);
        for (int i = 0; i < levels; i++)
        {
            var (u, s, x) = Level(i);
            w.Write((byte)(u ? 1 : 0));
            w.Write(s);
            w.Write(x);
        }
        w.Write(unlockIndex);
        w.Write(progress);
        if (minor >= 7)
        {
            w.Write(queue.Length);
            foreach (var q in queue) w.Write(q);
        }
        w.Write(weapons);
        for (int i = 0; i < weapons; i++)
        {
            var (u, x) = Weapon(i);
            w.Write((byte)(u ? 1 : 0));
            w.Write(x);
        }
        if (minor >= 5) foreach (var u in upgrades) w.Write(u);
        if (minor >= 6) w.Write(games);
        w.Write(trailingMagic);
        w.Flush();
        if (check)
        {
            var digest = System.Security.Cryptography.SHA256.HashData(m.ToArray());
            w.Write(GameData.CHECK_NONCE);
            w.Write(digest);
            w.Flush();
        }
        return m.ToArray();
    }

    /// <summary>The built plaintext inside the enciphered container.</summary>
    public byte[] BuildEnciphered() => Persist.EncryptBytes(Build())!;

    public void WriteTo(string path) => File.WriteAllBytes(path, BuildEnciphered());
}

public static class RecordBytes
{
    /// <summary>The record as the game writes it, for exact comparisons.</summary>
    public static byte[] Of(GameData record)
    {
        using var m = new MemoryStream();
        record.SaveData(m);
        return m.ToArray();
    }
}
