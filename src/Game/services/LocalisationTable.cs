using QXCore;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Services;

/// <summary>The texts of one language, keyed by localisation key; handed to the publisher's localisation service.</summary>
public sealed class LocalisationTable : DataAsset
{
    /// <summary>Language code, "en" for English.</summary>
    public string language = "en";
    public Dictionary<string, string> entries = new();

    /// <summary>Every table under "Data/Localisation" goes to the publisher's service. Returns how many were given.</summary>
    public static int LoadAllInto(LocalisationService service)
    {
        var tables = Resources.LoadAll<LocalisationTable>("Data/Localisation");
        foreach (var t in tables) service.SetTable(t.language, t.entries);
        if (tables.Length == 0) Debug.LogWarning("WARNING: no localisation tables under Data/Localisation; every text shows its key.");
        return tables.Length;
    }
}
