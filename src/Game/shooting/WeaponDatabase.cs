using System.Runtime.CompilerServices;
using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Every weapon the player can hold, one data asset at "Data/WeaponDatabase", loaded on first use. The
/// save record reaches it through <see cref="GameDataLinks.weaponDatabase"/>, linked when the game's code
/// is loaded so the first-run unlock set-up already sees it. Main thread.
/// </summary>
public sealed class WeaponDatabase : DataAsset, IWeaponCatalog
{
    public const string RESOURCE_PATH = "Data/WeaponDatabase";
    const string WEAPON_FOLDER = "Weapons";

    public WeaponData[] data = Array.Empty<WeaponData>();
    /// <summary>Base model names in the order the progress bar awards weapons.</summary>
    public List<string> unlockOrderPrefabs = new();
    /// <summary>Base model names in the order the trial offers show premium weapons.</summary>
    public List<string> trialWeaponOrderPrefabs = new();

    static WeaponDatabase? held;

    /// <summary>The database, loaded from <see cref="RESOURCE_PATH"/> when none is held. Setting null forgets it.</summary>
    public static WeaponDatabase? instance
    {
        get
        {
            if (held is null)
            {
                held = Resources.Load<WeaponDatabase>(RESOURCE_PATH);
                if (held is null) Debug.LogError("WeaponDatabase: no weapon database at \"" + RESOURCE_PATH + "\".");
            }
            return held;
        }
        set => held = value;
    }

#pragma warning disable CA2255 // the save record must see the database before any scene object wakes
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void LinkOnLoad() => Link();

    static WeaponDatabase() => EngineHost.RegisterStaticReset(static () =>
    {
        held = null;
        Link();
    });

    /// <summary>Points the save record at this database (again, after a test reset the links).</summary>
    public static void Link() => GameDataLinks.weaponDatabase = static () => instance;

    /// <summary>The entry for weapon number <paramref name="index"/>.</summary>
    public WeaponData GetData(int index) => data[index];

    /// <summary>The entry for <paramref name="index"/>, or null (with an error naming the asset) when there is none.</summary>
    public WeaponData? TryGetData(int index)
    {
        if (index >= 0 && index < data.Length && data[index] is { } entry) return entry;
        Debug.LogError($"WeaponDatabase \"{name}\": no weapon {index} (the database has {data.Length}).");
        return null;
    }

    protected override void OnLoaded()
    {
        for (int i = 0; i < data.Length; i++)
        {
            var d = data[i];
            if (d is null)
            {
                Debug.LogError($"content/{RESOURCE_PATH}.json: field 'data[{i}]': empty entry.");
                continue;
            }
            if (string.IsNullOrEmpty(d.prefabName)) Debug.LogError($"content/{RESOURCE_PATH}.json: field 'data[{i}].prefabName': no weapon model named.");
            if (string.IsNullOrEmpty(d.posedHandPrefab)) Debug.LogError($"content/{RESOURCE_PATH}.json: field 'data[{i}].posedHandPrefab': no arm named.");
        }
    }

    // Authoring operations: run on the asset while editing content, not during play.

    public void ClearDatabase() => data = Array.Empty<WeaponData>();

    /// <summary>One entry per weapon model under "Weapons", named by its path below that folder.</summary>
    public void PopulateLevelsFromResources()
    {
        var models = Resources.LoadAll<GunInfo>(WEAPON_FOLDER);
        var entries = new List<WeaponData>(data);
        foreach (var model in models)
        {
            string path = model.gameObject.name;
            entries.Add(new WeaponData { prefabName = path, displayName = path });
        }
        data = entries.ToArray();
    }

    public void PopulateWeaponIndices()
    {
        for (int i = 0; i < data.Length; i++) data[i].index = i;
    }

    public void PopulateWeaponNamesWithoutFolders()
    {
        foreach (var d in data)
        {
            int slash = d.prefabName.IndexOf('/');
            d.basePrefabName = slash >= 0 ? d.prefabName[(slash + 1)..] : d.prefabName;
        }
    }

    // What the save record reads.
    int IWeaponCatalog.weaponCount => data.Length;
    int IWeaponCatalog.GetWeaponIndex(int position) => data[position].index;
    string IWeaponCatalog.GetBasePrefabName(int position) => data[position].basePrefabName;
    bool IWeaponCatalog.IsPremium(int position) => data[position].premium;

    List<string> IWeaponCatalog.unlockOrderPrefabs
    {
        get => unlockOrderPrefabs;
        set => unlockOrderPrefabs = value;
    }
}
