namespace ZentryStrike.Game.Flow;

/// <summary>An intermission that joins a level of <see cref="startLevelType"/> to one of <see cref="endLevelType"/>.</summary>
[Serializable]
public sealed class IntermissionData
{
    public string name = "";
    /// <summary>Template name under "Levels/Intermissions/".</summary>
    public string prefabName = "";
    public LevelType startLevelType;
    public LevelType endLevelType;
}
