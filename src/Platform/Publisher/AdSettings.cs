namespace QXCore;

/// <summary>The library's own ad switches in the settings document ("adSettings").</summary>
[Serializable]
public sealed class AdSettings : ServerObjectBase
{
    /// <summary>Banner ads may be shown at all.</summary>
    public bool regularBannersEnabled = true;

    protected override void AddMappings() => AddMapping("regularBannersEnabled", () => regularBannersEnabled, false);
}
