/*
 * Parses a hex colour string into a Color with channels from 0 to 1, returning false for any other
 * text.
 */
using System.Globalization;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Content;

/// <summary>Colours written as "#RRGGBB" or "#RRGGBBAA" (hex digits, either case).</summary>
internal static class ColorText
{
    public static bool TryParse(string s, out Color color)
    {
        color = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Without alpha digits the colour is opaque: "#FF8000" becomes 0xFF8000FF, the same layout
        // as nine characters give.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
