using System.Globalization;
using System.Text;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>
    /// <paramref name="format"/> filled with the number ({0}) and its English ordinal suffix ({1}):
    /// 1st, 2nd, 3rd, 4th, 11th to 13th. A negative number comes back as plain digits.
    /// </summary>
    public static string ToOrdinalString(this int number, string format = "{0}{1}")
    {
        if (number < 0) return number.ToString(CultureInfo.InvariantCulture);
        string suffix = (number % 100) is >= 11 and <= 13 ? "th" : (number % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return string.Format(CultureInfo.InvariantCulture, format, number, suffix);
    }

    /// <summary>"PascalCase" to "Pascal Case": a space before every capital that neither starts the text nor follows a space.</summary>
    public static string PascalToTitleCase(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && char.IsUpper(text[i]) && text[i - 1] != ' ') sb.Append(' ');
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A short span for the interface, by its largest unit: "2w 3d", "4d 5h", "1h 30m", "12m", "45s".
    /// </summary>
    public static string ToSimpleString(this TimeSpan timeSpan)
    {
        // Decided from the largest unit down: the hours and minutes of a whole number of days are 0,
        // and reading them first would show 9 days as "0s".
        if (timeSpan.Days >= 7) return $"{timeSpan.Days / 7}w {timeSpan.Days % 7}d";
        if (timeSpan.Days > 0) return $"{timeSpan.Days}d {timeSpan.Hours}h";
        if (timeSpan.Hours > 0) return $"{timeSpan.Hours}h {timeSpan.Minutes}m";
        if (timeSpan.Minutes > 0) return $"{timeSpan.Minutes}m";
        return $"{timeSpan.Seconds}s";
    }
}
