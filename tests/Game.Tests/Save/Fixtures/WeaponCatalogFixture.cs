using ZentryStrike.Game.Save;

namespace ZentryStrike.Game.Tests.Save.Fixtures;

/// <summary>A weapon database stand-in: entries by base model name, some premium.</summary>
public sealed class WeaponCatalogFixture : IWeaponCatalog
{
    readonly List<(string name, bool premium)> entries = new();

    public List<string> unlockOrderPrefabs { get; set; } = new();

    public static WeaponCatalogFixture With(params string[] names)
    {
        var c = new WeaponCatalogFixture();
        foreach (var n in names) c.entries.Add((n.TrimStart('*'), n.StartsWith('*')));
        return c;
    }

    /// <summary>Names starting with '*' are premium.</summary>
    public WeaponCatalogFixture InOrder(params string[] order)
    {
        unlockOrderPrefabs = order.ToList();
        return this;
    }

    /// <summary>Makes this the database the record sees.</summary>
    public WeaponCatalogFixture Install()
    {
        GameDataLinks.weaponDatabase = () => this;
        return this;
    }

    public int weaponCount => entries.Count;
    public int GetWeaponIndex(int position) => position;
    public string GetBasePrefabName(int position) => entries[position].name;
    public bool IsPremium(int position) => entries[position].premium;
}
