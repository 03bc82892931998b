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

    const ushort OLDEST_MINOR = 4;
    const string SAVE_NAME = "/savegame";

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
        var record = new GameData();
        bool loaded = Persist.LoadDataOrBackup(basePath + ".dat", basePath + ".tmp", basePath + ".old", record.LoadData, true);
        if (!loaded)
        {
            KeepUnreadableCopies(basePath);
            record = new GameData();
        }
        currentRecord = record;
        newSaveGame = !loaded;
        gameLoaded?.Invoke();
        Debug.Log("Result is " + (loaded ? "True" : "False"));
        return loaded;
    }

    /// <summary>
    /// Writes <see cref="current"/>, enciphered, with the three copies. <paramref name="sync"/> false (what
    /// the game uses) serialises now and writes on a worker; true writes on this thread. False when
    /// serialising fails; a failed background write is not reported.
    /// </summary>
    public static bool Save(bool sync)
    {
        string basePath = GetSaveGamePath() + SAVE_NAME;
        var record = current;
        return sync
            ? Persist.SaveDataWithBackupSync(basePath + ".dat", basePath + ".tmp", basePath + ".old", record.SaveData, true)
            : Persist.SaveDataWithBackup(basePath + ".dat", basePath + ".tmp", basePath + ".old", record.SaveData, true);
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

    /// <summary>Counts launches in the key-value store: 0 on the first, then one more each time.</summary>
    public static void StartSession()
    {
        const string SESSIONS = "sessions";
        if (PlayerPrefs.HasKey(SESSIONS)) PlayerPrefs.SetInt(SESSIONS, PlayerPrefs.GetInt(SESSIONS) + 1);
        else PlayerPrefs.SetInt(SESSIONS, 0);
    }

    /// <summary>Writes the version 0.8 layout (and copies the unlock record's four values to the key-value store).</summary>
    public void SaveData(Stream output)
    {
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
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
    /// Reads versions 0.4 to 0.8 into this record. The record changes only when the whole copy reads
    /// well, so a damaged copy never leaves part of itself behind for the next copy tried.
    /// </summary>
    public bool LoadData(Stream input)
    {
        using var reader = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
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
        // Never sized from the file: a damaged count must run out of bytes, not of memory.
        var levels = new List<LevelSaveData>(MAX_LEVELS_V2);
        for (int i = 0; i < levelCount; i++) levels.Add(LevelSaveData.Deserialize(reader));
        for (int i = levels.Count; i < MAX_LEVELS_V2; i++) levels.Add(new LevelSaveData(false, 0, i));

        var unlock = new CurrentUnlockSaveData();
        unlock.Deserialize(reader, minor);

        int weaponCount = reader.ReadInt32();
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

    /// <summary>
    /// With no readable copy the game starts over and its next saves would push the old copies out;
    /// keep each one beside them first so the progress in it can still be recovered.
    /// </summary>
    static void KeepUnreadableCopies(string basePath)
    {
        foreach (var ext in new[] { ".dat", ".tmp", ".old" })
        {
            string path = basePath + ext;
            if (!File.Exists(path)) continue;
            try
            {
                string kept = path + ".damaged";
                for (int n = 2; File.Exists(kept); n++) kept = path + ".damaged" + n.ToString(CultureInfo.InvariantCulture);
                File.Copy(path, kept);
                Debug.LogError("Unreadable save copy " + path + " kept as " + kept);
            }
            catch (Exception e)
            {
                Debug.LogError("Unreadable save copy " + path + " could not be kept: " + e.Message);
            }
        }
    }

    static GameData() => EngineHost.RegisterStaticReset(ResetForTests);

    /// <summary>Forgets the record and the cached save directory (tests, after the data directory moved).</summary>
    internal static void ResetForTests()
    {
        currentRecord = null;
        newSaveGame = false;
        androidSavePath = null;
        gameLoaded = null;
    }
}
