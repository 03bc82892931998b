namespace ZentryStrike.Game.Save;

// First-run set-up of the weapon award order.
public sealed partial class GameData
{
    /// <summary>
    /// Builds the award queue from the unlock order (the remote one when the publisher library is
    /// there), then gives the player its first weapon as the starting weapon. The game manager calls it at
    /// start while no level is completed.
    /// </summary>
    public static void SetupUnlockOrder()
    {
        var unlock = current.currentUnlockSaveData;
        var queue = unlock.unlockOrderIndices = new Queue<int>();
        var database = GameDataLinks.weaponDatabase();

        if (GameDataLinks.hasTarvoLib())
        {
            // Without a settings record the database's own order stands.
            var awarded = GameDataLinks.tarvoGameSettings()?.rewardAdSettings?.progressRewardSettings?.gunsAwarded;
            if (database is not null && awarded is not null) database.unlockOrderPrefabs = new List<string>(awarded);
        }
        else
        {
            GameDataLinks.setUseNewWeaponUnlockSystem(false);
        }

        if (database is not null)
        {
            var order = database.unlockOrderPrefabs;
            for (int i = 0; i < order.Count; i++) order[i] = (order[i] ?? "").Replace(" ", "", StringComparison.Ordinal);
            foreach (var entry in order)
            {
                int found = FindWeaponByBasePrefabName(database, entry);
                if (found >= 0) queue.Enqueue(database.GetWeaponIndex(found));
                else Debug.LogWarning("WARNING: Could not find weapon with " + entry + " as its prefab name!");
            }
        }

        if (queue.Count > 0)
        {
            int first = queue.Dequeue();
            UnlockWeapon(first);
            SetCurrentWeapon(first);
            return;
        }
        // No entry named a weapon: keep the current weapon, but never leave the player without one.
        int currentWeapon = current.currentWeaponIndex;
        Debug.LogWarning("WARNING: The weapon unlock order names no known weapon; starting with weapon " + currentWeapon + ".");
        if (currentWeapon >= 0 && currentWeapon < current.weaponSaveData.Count) UnlockWeapon(currentWeapon);
    }

    static int FindWeaponByBasePrefabName(IWeaponCatalog database, string name)
    {
        for (int i = 0; i < database.weaponCount; i++)
            if (string.Equals(database.GetBasePrefabName(i), name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
