namespace ZentryStrike.Game.Save;

/// <summary>
/// What the save record needs of the weapon database: the entries (position = weapon number), their
/// base model names and premium flags, and the unlock order, which the first-run set-up rewrites.
/// </summary>
public interface IWeaponCatalog
{
    int weaponCount { get; }

    /// <summary>The <c>index</c> of the entry at <paramref name="position"/>.</summary>
    int GetWeaponIndex(int position);

    string GetBasePrefabName(int position);

    bool IsPremium(int position);

    /// <summary>Base model names in the order the progress bar awards them.</summary>
    List<string> unlockOrderPrefabs { get; set; }
}
