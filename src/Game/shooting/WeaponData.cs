namespace ZentryStrike.Game.Shooting;

/// <summary>
/// One entry of the weapon database: the templates the gun builds from (both under "Weapons/") and what
/// the screens show. A weapon's number everywhere in the game is its position in the database.
/// </summary>
[Serializable]
public sealed class WeaponData
{
    /// <summary>Shown in capitals on the weapon select screen.</summary>
    public string displayName = "";
    /// <summary>Arm template, under "Weapons/".</summary>
    public string posedHandPrefab = "";
    /// <summary>Weapon model template, under "Weapons/".</summary>
    public string prefabName = "";
    /// <summary>Never chosen by the progress unlocks.</summary>
    public bool premium;
    public int index;
    public string translationKey = "";
    /// <summary><see cref="prefabName"/> without its folder; the unlock and trial orders name weapons by it.</summary>
    public string basePrefabName = "";
}
