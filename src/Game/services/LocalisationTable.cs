using QXCore;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Services;

/// <summary>The texts of one language, keyed by localisation key; handed to the publisher's localisation service.</summary>
public sealed class LocalisationTable : DataAsset
{
    /// <summary>Stored setting: the player's language ("de"); unset follows the system locale.</summary>
    public const string LANGUAGE_SETTING = "language";
    /// <summary>Where the tables live, one file per language.</summary>
    public const string FOLDER = "Data/Localisation";

    /// <summary>Language code, "en" for English.</summary>
    public string language = "en";
    public Dictionary<string, string> entries = new();

    /// <summary>Every table under "Data/Localisation" goes to the publisher's service. Returns how many were given.</summary>
    public static int LoadAllInto(LocalisationService service)
    {
        var tables = Resources.LoadAll<LocalisationTable>(FOLDER);
        foreach (var t in tables) service.SetTable(t.language, t.entries);
        if (tables.Length == 0) Debug.LogWarning("WARNING: no localisation tables under Data/Localisation; every text shows its key.");
        return tables.Length;
    }

    /// <summary>Picks the language of <paramref name="service"/>: the stored setting, else the system locale, else English.</summary>
    public static string ChooseLanguage(LocalisationService service)
    {
        var chosen = service.ChooseLanguage(PlayerPrefs.GetString(LANGUAGE_SETTING));
        Debug.Log("Language: " + chosen);
        return chosen;
    }
}
