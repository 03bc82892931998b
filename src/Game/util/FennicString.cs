using System.Globalization;
using System.Text;

namespace ZentryStrike.Game.Util;

/// <summary>
/// String tests that compare characters one by one (no culture, no allocation), and number parsing that reads
/// "1.5" the same on every device whatever its language.
/// </summary>
public static class FennicString
{
    // Full stop for decimals, comma for thousands: the number format the game's data is written in.
    static readonly NumberFormatInfo dataNumbers = CultureInfo.InvariantCulture.NumberFormat;

    /// <summary>Whether <paramref name="str"/> ends with <paramref name="sub"/>; an empty sub always does.</summary>
    public static bool EndsWith(string str, string sub)
    {
        if (sub.Length > str.Length) return false;
        int offset = str.Length - sub.Length;
        for (int i = 0; i < sub.Length; i++)
            if (str[offset + i] != sub[i]) return false;
        return true;
    }

    /// <summary>Whether <paramref name="str"/> starts with <paramref name="sub"/>; an empty sub always does.</summary>
    public static bool StartsWith(string str, string sub)
    {
        if (sub.Length > str.Length) return false;
        for (int i = 0; i < sub.Length; i++)
            if (str[i] != sub[i]) return false;
        return true;
    }

    /// <summary>Equality, character by character (not an ordering).</summary>
    public static bool Compare(string a, string b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Every <paramref name="letterToReplace"/> replaced by <paramref name="letterToReplaceWith"/>.</summary>
    public static string Replace(string input, char letterToReplace, char letterToReplaceWith)
    {
        var sb = new StringBuilder(input);
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] == letterToReplace) sb[i] = letterToReplaceWith;
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="text"/> occurs in <paramref name="input"/>; an empty text always does.</summary>
    public static bool Contains(string input, string text)
    {
        // One forward scan; after a partial match fails, the next try starts one character after the
        // failed try began (restarting at the failing character would miss "ab" in "aab").
        for (int start = 0; start + text.Length <= input.Length; start++)
        {
            int j = 0;
            while (j < text.Length && input[start + j] == text[j]) j++;
            if (j == text.Length) return true;
        }
        return false;
    }

    /// <summary>A float written with a full stop for decimals (thousands commas allowed). Throws on text that is no number.</summary>
    public static float ParseFloat(string value) =>
        float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, dataNumbers);

    /// <summary>An int (thousands commas allowed). Throws on text that is no whole number.</summary>
    public static int ParseInt(string value) =>
        int.Parse(value, NumberStyles.Integer | NumberStyles.AllowThousands, dataNumbers);
}
