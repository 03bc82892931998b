namespace ZentryStrike.Game.Flow;

/// <summary>One level of a level database, in play order.</summary>
[Serializable]
public sealed class LevelData
{
    /// <summary>Display name, "LEVEL {0}" after renaming.</summary>
    public string name = "";
    /// <summary>Template name under the levels folder.</summary>
    public string prefabName = "";
    public string id = "";
    public float baseEnemyAccuracy = 0.5f;
    public LevelThemeSettings? themeSettings;
}
