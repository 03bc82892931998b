using System.Globalization;
using QXCore;
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The game's front to the publisher's localised texts. Before the library has started, or for a key it does
/// not know, the key itself is the text, so a screen never shows nothing. Main thread only.
/// </summary>
public static class Translation
{
    public static string Get(string key)
    {
        if (!GameManager.HasTarvoLib) return key;
        return Lookup(key) ?? key;
    }

    /// <summary>The text for <paramref name="key"/> with "{0}", "{1}" … filled from <paramref name="args"/>.</summary>
    public static string Format(string key, params object?[] args)
    {
        if (!GameManager.HasTarvoLib) return key;
        // Without a text there is nothing to fill in; the bare key shows, as before the library starts.
        var text = Lookup(key);
        if (text is null) return key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Debug.LogWarning($"WARNING: translation of {key} (\"{text}\") does not fit its {args.Length} argument(s); showing it unfilled.");
            return text;
        }
    }

    static string? Lookup(string key)
    {
        var text = Umbrella.Localisation.GetLocalisedString(key);
        if (text is null) Debug.LogWarning("No translation found for key " + key);
        return text;
    }
}
