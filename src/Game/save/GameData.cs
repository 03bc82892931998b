using System.Globalization;
using System.Text;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Save;

/// <summary>
/// The player's progress: coins, current weapon, per-level stars and locks, per-weapon locks, upgrade
/// levels, the weapon being earned with the award order, and the count of finished games. One record per
/// run, <see cref="current"/>, loaded on first use from the enciphered "savegame" copies and written back
/// in the background by whoever changed it. Main thread only; only the already serialised bytes go to a
/// worker.
/// </summary>
public sealed partial class GameData
{
    public const uint MAGIC_NONCE = 0xA104FABD;
    public const ushort VERSION_MAJOR = 0;
    public const ushort VERSION_MINOR = 8;
    /// <summary>Level slots of a record.</summary>
    public const int MAX_LEVELS_V2 = 2000;
    /// <summary>Level limit of the first layout; shorter lists are padded to <see cref="MAX_LEVELS_V2"/> on load.</summary>
    public const int MAX_LEVELS_V1 = 500;

    /// <summary>
    /// Opens the integrity check that follows the trailing <see cref="MAGIC_NONCE"/>: this, then the SHA-256
    /// of every byte before it. Readers of the layout stop at the trailing magic, so they read such a record
    /// as before; a record without the check was written by an older build.
    /// </summary>
    public const uint CHECK_NONCE = 0x4B434853;
    const int CHECK_SIZE = 4 + DigestStream.SIZE;

    const ushort OLDEST_MINOR = 4;
    const string SAVE_NAME = "/savegame";
    const string DAMAGED = ".damaged";

    /// <summary>Never set after creation; handed to analytics at start.</summary>
    public DateTime creationDate;
    public List<LevelSaveData> levelSaveData;
    public CurrentUnlockSaveData currentUnlockSaveData = new();
    public List<WeaponSaveData> weaponSaveData;
    public UpgradeSaveData upgradeSaveData = new();
    public int currentWeaponIndex;
    public int points;
    public ulong games;

    static GameData? currentRecord;

    /// <summary>True when the last load found no usable copy and started a new record.</summary>
    public static bool newSaveGame;

    /// <summary>The save directory, asked of the platform once per run.</summary>
    public static string? androidSavePath;

    /// <summary>Raised after every load.</summary>
    public static event Action? gameLoaded;

    /// <summary>
    /// Why this run does not save, or null when it does: a save copy that did not load could not be kept
    /// aside, so no save may push it out.
    /// </summary>
    public static string? savingOffReason { get; private set; }

    /// <summary>A new record: level 0 unlocked, every other level and every weapon of the database locked.</summary>
    public GameData()
    {
        levelSaveData = new List<LevelSaveData>(MAX_LEVELS_V2);
        for (int i = 0; i < MAX_LEVELS_V2; i++) levelSaveData.Add(new LevelSaveData(i == 0, 0, i));
        int weapons = GameDataLinks.weaponDatabase()?.weaponCount ?? 0;
        weaponSaveData = new List<WeaponSaveData>(weapons);
        for (int i = 0; i < weapons; i++) weaponSaveData.Add(new WeaponSaveData(i, false));
    }

    /// <summary>The record, loaded on first use.</summary>
    public static GameData current
    {
        get
        {
            if (currentRecord is null) Load();
            return currentRecord!;
        }
    }

    public static bool IsLoaded() => currentRecord is not null;

    public static DateTime GetCreationDate() => current.creationDate;

    /// <summary>
    /// Loads the main copy, else the temporary one, else the backup; with none readable, a new record.
    /// True when a stored copy was used. Never throws for a bad file.
    /// </summary>
    public static bool Load()
    {
        Debug.Log("Attempting to load");
        string basePath = GetSaveGamePath() + SAVE_NAME;
        Debug.Log(basePath);
        currentRecord = null;
        savingOffReason = null;
        var record = new GameData();
        bool loaded = Persist.LoadDataOrBackup(basePath + ".dat", basePath + ".tmp", basePath + ".old", record.LoadData, true, KeepAside);
        if (!loaded) record = new GameData();
        if (savingOffReason is not null) Debug.LogError("Saving is off for this run: " + savingOffReason);
        currentRecord = record;
        newSaveGame = !loaded;
        gameLoaded?.Invoke();
        Debug.Log("Result is " + (loaded ? "True" : "False"));
        return loaded;
    }

    /// <summary>
    /// Writes <see cref="current"/>, enciphered, with the three copies. <paramref name="sync"/> false (what
    /// the game uses) serialises now and writes on a worker; true writes on this thread. False when
    /// serialising fails, or while saving is off (<see cref="savingOffReason"/>); a failed background write
    /// is not reported.
    /// </summary>
    public static bool Save(bool sync)
    {
        if (savingOffReason is not null) return false;
        var paths = SavePaths();
        return sync
            ? Persist.SaveDataWithBackupSync(paths.dat, paths.tmp, paths.old, saveCurrent, true)
            : Persist.SaveDataWithBackup(paths.dat, paths.tmp, paths.old, saveCurrent, true);
    }

    // Made once: a save is asked for after every change the player earns, and should cost no garbage.
    static readonly SaveDataHandler saveCurrent = output => current.SaveData(output);
    static (string? dir, string dat, string tmp, string old) savePaths;

    // The three copies' paths, made again only when the files directory changes.
    static (string dat, string tmp, string old) SavePaths()
    {
        string dir = GetSaveGamePath();
        if (savePaths.dir != dir)
        {
            string basePath = dir + SAVE_NAME;
            savePaths = (dir, basePath + ".dat", basePath + ".tmp", basePath + ".old");
        }
        return (savePaths.dat, savePaths.tmp, savePaths.old);
    }

    /// <summary>The application's files directory, from the platform bridge; cached for the run.</summary>
    public static string GetSaveGamePath()
    {
        if (androidSavePath is not null) return androidSavePath;
        string? path = null;
        try
        {
            using var context = new PlatformClass("android.content.Context");
            path = Convert.ToString(context.CallStatic("getFilesDir"), CultureInfo.InvariantCulture);
        }
        catch (PlatformBridgeException e)
        {
            Debug.LogError("The platform did not name a files directory (" + e.Message + "); saving in " + Application.persistentDataPath);
        }
        androidSavePath = string.IsNullOrEmpty(path) ? Application.persistentDataPath : path;
        return androidSavePath;
    }

    /// <summary>Counts launches in the key-value store: 0 on the first, then one more each time (it stops at the largest int).</summary>
    public static void StartSession()
    {
        const string SESSIONS = "sessions";
        if (!PlayerPrefs.HasKey(SESSIONS)) PlayerPrefs.SetInt(SESSIONS, 0);
        else if (PlayerPrefs.GetInt(SESSIONS, 0, 0, int.MaxValue) is var n && n < int.MaxValue) PlayerPrefs.SetInt(SESSIONS, n + 1);
    }

    // Kept per thread (saves serialise on the main thread): a save makes no writer, digest or check buffer.
    [ThreadStatic] static DigestStream? saveDigest;
    [ThreadStatic] static BinaryWriter? saveWriter;
    [ThreadStatic] static byte[]? saveCheck;

    /// <summary>
    /// Writes the version 0.8 layout, then the integrity check (<see cref="CHECK_NONCE"/> and the digest of
    /// the layout), and copies the unlock record's four values to the key-value store.
    /// </summary>
    public void SaveData(Stream output)
    {
        var digest = saveDigest ??= new DigestStream();
        digest.Begin(output);
        var writer = saveWriter ??= new BinaryWriter(digest, Encoding.UTF8, leaveOpen: true); // needs a stream to write to
        var check = saveCheck ??= new byte[DigestStream.SIZE];
        try
        {
            WriteLayout(writer);
            writer.Flush();
            digest.Finish(check); // what follows is the check itself, outside the digest
            writer.Write(CHECK_NONCE);
            writer.Write(check);
            writer.Flush();
        }
        finally
        {
            digest.End();
        }
    }

    void WriteLayout(BinaryWriter writer)
    {
        writer.Write(MAGIC_NONCE);
        writer.Write(VERSION_MAJOR);
        writer.Write(VERSION_MINOR);
        writer.Write(creationDate.Ticks);
        writer.Write(points);
        writer.Write(currentWeaponIndex);
        writer.Write(levelSaveData.Count);
        foreach (var level in levelSaveData) level.Serialize(writer);
        currentUnlockSaveData.Serialize(writer, VERSION_MINOR);
        writer.Write(weaponSaveData.Count);
        foreach (var weapon in weaponSaveData) weapon.Serialize(writer);
        upgradeSaveData.Serialize(writer);
        writer.Write(games);
        writer.Write(MAGIC_NONCE);
        writer.Flush();
    }

    /// <summary>
    /// Reads versions 0.4 to 0.8 into this record. A record with the integrity check must match it; one
    /// without (an older build's) must hold only values the game can write. The record changes only when
    /// the whole copy reads well, so a damaged copy never leaves part of itself behind for the next copy tried.
    /// </summary>
    public bool LoadData(Stream input)
    {
        using var digest = new DigestStream(input);
        using var reader = new BinaryReader(digest, Encoding.UTF8, leaveOpen: true);
        uint magic = reader.ReadUInt32();
        if (magic != MAGIC_NONCE)
        {
            Debug.LogError("BAD MAGIC_NONCE: 0x" + magic.ToString("X8", CultureInfo.InvariantCulture));
            return false;
        }
        ushort major = reader.ReadUInt16();
        ushort minor = reader.ReadUInt16();
        if (major != 0 || minor < OLDEST_MINOR || minor > VERSION_MINOR)
        {
            Debug.LogError("BAD SAVEGAME VERSION: " + major.ToString(CultureInfo.InvariantCulture) + "." + minor.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        var date = new DateTime(reader.ReadInt64(), DateTimeKind.Utc);
        int readPoints = reader.ReadInt32();
        int readWeapon = reader.ReadInt32();

        int levelCount = reader.ReadInt32();
        if (levelCount < 0) return BadField("level count " + levelCount);
        // Never sized from the file: a damaged count must run out of bytes, not of memory.
        var levels = new List<LevelSaveData>(MAX_LEVELS_V2);
        for (int i = 0; i < levelCount; i++) levels.Add(LevelSaveData.Deserialize(reader));
        for (int i = levels.Count; i < MAX_LEVELS_V2; i++) levels.Add(new LevelSaveData(false, 0, i));

        var unlock = new CurrentUnlockSaveData();
        unlock.Deserialize(reader, minor);

        int weaponCount = reader.ReadInt32();
        if (weaponCount < 0) return BadField("weapon count " + weaponCount);
        var weapons = new List<WeaponSaveData>();
        for (int i = 0; i < weaponCount; i++) weapons.Add(WeaponSaveData.Deserialize(reader));

        var upgrades = upgradeSaveData;
        ulong readGames = games;
        if (minor > 4)
        {
            upgrades = UpgradeSaveData.Deserialize(reader);
            if (minor != 5) readGames = reader.ReadUInt64();
        }

        uint trailing = reader.ReadUInt32();
        if (trailing != MAGIC_NONCE)
        {
            Debug.LogError("BAD MAGIC_NONCE: 0x" + trailing.ToString("X8", CultureInfo.InvariantCulture));
            return false;
        }

        var expected = digest.Finish();
        var tail = new byte[CHECK_SIZE + 1];
        int tailLength = digest.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
        if (tailLength == 0)
        {
            if (ImpossibleField(readPoints, readWeapon, levels, levelCount, unlock, weapons, upgrades) is { } why) return BadField(why);
        }
        else if (tailLength != CHECK_SIZE || BitConverter.ToUInt32(tail, 0) != CHECK_NONCE
                 || !tail.AsSpan(4, DigestStream.SIZE).SequenceEqual(expected))
        {
            Debug.LogError("BAD SAVEGAME CHECK");
            return false;
        }

        creationDate = date;
        points = readPoints;
        currentWeaponIndex = readWeapon;
        levelSaveData = levels;
        currentUnlockSaveData = unlock;
        weaponSaveData = weapons;
        upgradeSaveData = upgrades;
        games = readGames;
        return true;
    }

    static bool BadField(string what)
    {
        Debug.LogError("BAD SAVEGAME FIELD: " + what);
        return false;
    }

    /// <summary>
    /// For a record without the check: the first value no build writes (a star count beyond 3, a level or
    /// weapon row out of its place, progress outside 0..1, a negative bank, index or level), or null.
    /// </summary>
    static string? ImpossibleField(int points, int weapon, List<LevelSaveData> levels, int storedLevels,
        CurrentUnlockSaveData unlock, List<WeaponSaveData> weapons, UpgradeSaveData upgrades)
    {
        static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);
        if (points < 0) return "points " + Of(points);
        if (weapon < 0) return "currentWeaponIndex " + Of(weapon);
        for (int i = 0; i < storedLevels; i++)
        {
            var l = levels[i];
            if (l.stars is < 0 or > 3) return "stars of level " + Of(i) + ": " + Of(l.stars);
            if (l.levelIndex != i) return "levelIndex of level " + Of(i) + ": " + Of(l.levelIndex);
        }
        if (unlock.index < 0) return "unlock index " + Of(unlock.index);
        if (!(unlock.progress >= 0f && unlock.progress <= 1f)) return "unlock progress " + unlock.progress.ToString(CultureInfo.InvariantCulture);
        foreach (int queued in unlock.unlockOrderIndices)
            if (queued < 0) return "unlock order entry " + Of(queued);
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].weaponIndex != i) return "weaponIndex of weapon " + Of(i) + ": " + Of(weapons[i].weaponIndex);
        if (upgrades.clipSizeLevel < 0 || upgrades.reloadSpeedLevel < 0 || upgrades.aimSwayLevel < 0 || upgrades.investmentLevel < 0)
            return "upgrade levels " + Of(upgrades.clipSizeLevel) + ", " + Of(upgrades.reloadSpeedLevel) + ", "
                   + Of(upgrades.aimSwayLevel) + ", " + Of(upgrades.investmentLevel);
        return null;
    }

    /// <summary>
    /// A save copy that is there but did not load: keep its bytes beside it (once: a copy already kept with
    /// the same bytes is not kept again), since the next saves would push it out. False, and saving off for
    /// this run, when it cannot be kept: then it must stay where it is.
    /// </summary>
    static bool KeepAside(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            string kept = path + DAMAGED;
            for (int n = 2; File.Exists(kept); n++)
            {
                if (SameBytes(kept, bytes)) return true;
                kept = path + DAMAGED + n.ToString(CultureInfo.InvariantCulture);
            }
            using (var file = new FileStream(kept, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            Debug.LogError("Unreadable save copy " + path + " kept as " + kept);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Unreadable save copy " + path + " could not be kept: " + e.Message);
            savingOffReason ??= path + " could not be read or kept aside (" + e.Message + "); it is left as it is.";
            return false;
        }
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    static GameData() => EngineHost.RegisterStaticReset(ResetForTests);

    /// <summary>Forgets the record and the cached save directory (tests, after the data directory moved).</summary>
    internal static void ResetForTests()
    {
        currentRecord = null;
        newSaveGame = false;
        savingOffReason = null;
        androidSavePath = null;
        gameLoaded = null;
    }
}
