using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace QXCore;

/// <summary>Connection checks and information pop-ups.</summary>
public sealed class CoreService
{
    /// <summary>True when play may start; otherwise shows a pop-up and calls <paramref name="closedCallback"/> when it closes.</summary>
    public bool CheckForConnectionToPlay(Action closedCallback)
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return true;
        Umbrella.Overlay = new PublisherOverlay
        {
            kind = PublisherOverlay.Kind.PopUp,
            title = "No connection",
            body = "Please check your internet connection.",
            onClosed = _ => closedCallback(),
        };
        return false;
    }

    public void ShowPopUpInfo(string? title, string overrideBodyText)
    {
        Umbrella.Overlay = new PublisherOverlay
        {
            kind = PublisherOverlay.Kind.PopUp,
            title = title ?? "",
            body = overrideBodyText,
        };
        Debug.Log($"Pop-up: {overrideBodyText}");
    }
}

/// <summary>Haptic pulses; on the desktop they are log lines.</summary>
public sealed class HapticsManager
{
    public enum HapticType { SELECTION = 0, LIGHT = 1, MEDIUM = 2, HEAVY = 3, NOTIFICATION = 4, SUCCESS = 5, WARNING = 6, FAIL = 7 }

    public bool enabled { get; private set; } = true;

    public void SetEnabled(bool value) => enabled = value;

    public bool GetSupported() => Umbrella.Config.hapticsSupported;

    public void Trigger(HapticType type)
    {
        if (enabled) Debug.Log($"Haptic: {type}");
    }
}

/// <summary>
/// Localised texts by key; tables are set by whoever loads them (the game loads its content tables). The
/// language is English until <see cref="ChooseLanguage"/> picks one; a key missing in it falls back to English.
/// </summary>
public sealed class LocalisationService
{
    public const string ENGLISH = "en";

    readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.OrdinalIgnoreCase);

    public string language { get; set; } = ENGLISH;

    public void SetTable(string lang, IReadOnlyDictionary<string, string> entries) =>
        tables[lang] = new Dictionary<string, string>(entries, StringComparer.Ordinal);

    public bool HasTable(string lang) => tables.ContainsKey(lang);

    /// <summary>The languages with a table, in no set order.</summary>
    public IEnumerable<string> languages => tables.Keys;

    /// <summary>The text for <paramref name="key"/> in the current language (English as fall-back), or null.</summary>
    public string? GetLocalisedString(string key)
    {
        if (tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var s)) return s;
        if (tables.TryGetValue(ENGLISH, out var en) && en.TryGetValue(key, out var e)) return e;
        return null;
    }

    /// <summary>
    /// Sets <see cref="language"/>: the player's choice <paramref name="preferred"/> when a table has it, else
    /// the system locale (<paramref name="systemLocale"/>, by default read as <see cref="SystemLocale"/> does),
    /// else English. Locales match by their full tag ("pt-BR") or their language ("de" for "de_AT.UTF-8").
    /// Returns the language chosen.
    /// </summary>
    public string ChooseLanguage(string? preferred, string? systemLocale = null)
    {
        language = Match(preferred) ?? Match(systemLocale ?? SystemLocale()) ?? ENGLISH;
        return language;
    }

    string? Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        // "de_AT.UTF-8@euro" -> "de-AT", then "de".
        var tag = locale.Trim();
        int cut = tag.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) tag = tag[..cut];
        tag = tag.Replace('_', '-');
        if (tag.Length == 0) return null;
        if (tables.ContainsKey(tag)) return tag;
        int dash = tag.IndexOf('-');
        var lang = dash > 0 ? tag[..dash] : tag;
        return tables.ContainsKey(lang) ? lang : null;
    }

    /// <summary>The system's locale for messages, as POSIX orders it: LC_ALL, then LC_MESSAGES, then LANG; null when none is set.</summary>
    public static string? SystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return null;
    }
}

/// <summary>The player id and the server-object registry.</summary>
public sealed class ServerService
{
    const string PlayerIdKey = "qx_player_id";

    /// <summary>A random id made on first use and kept in the settings store.</summary>
    public string GetPlayerID()
    {
        var id = PlayerPrefs.GetString(PlayerIdKey);
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(PlayerIdKey, id);
            PlayerPrefs.Save();
        }
        return id;
    }

    public ServerObjectFactory Factory { get; } = new();

    public void Register(ServerInterface serverInterface) => serverInterface.RegisterServerObjects(Factory);
}

/// <summary>Counts won plays for the rating prompt.</summary>
public sealed class UseStatsService
{
    const string PlaysKey = "qx_plays";

    public int plays => PlayerPrefs.GetInt(PlaysKey);

    public void RecordANewPlay()
    {
        PlayerPrefs.SetInt(PlaysKey, plays + 1);
        PlayerPrefs.Save();
    }
}

/// <summary>Shows the rating prompt once, after enough won plays.</summary>
public sealed class RatingService
{
    const string ShownKey = "qx_rating_shown";

    public bool TryShowRatingPopUp()
    {
        if (PlayerPrefs.GetInt(ShownKey) == 1 || Umbrella.UseStats.plays < Umbrella.Config.playsBeforeRatingPrompt) return false;
        if (Umbrella.Overlay is not null) return false;
        PlayerPrefs.SetInt(ShownKey, 1);
        PlayerPrefs.Save();
        Umbrella.Overlay = new PublisherOverlay
        {
            kind = PublisherOverlay.Kind.RatingPrompt,
            title = "Enjoying the game?",
            body = "Tell us what you think.",
        };
        return true;
    }
}

/// <summary>Privacy consent: asked once, the answer kept.</summary>
public sealed class GdprService
{
    /// <summary>Settings-store key of the answer (1 once given).</summary>
    public const string CONSENT_KEY = "qx_consent";

    public bool consented => PlayerPrefs.GetInt(CONSENT_KEY) == 1;

    public void CheckGPDR()
    {
        if (consented || Umbrella.Overlay is not null) return;
        Umbrella.Overlay = new PublisherOverlay
        {
            kind = PublisherOverlay.Kind.ConsentPrompt,
            title = "Your privacy",
            body = "We keep play statistics on this computer to improve the game.",
            onClosed = _ =>
            {
                PlayerPrefs.SetInt(CONSENT_KEY, 1);
                PlayerPrefs.Save();
            },
        };
    }
}
