/*
 * Pins the static string helpers and the path joiner with tables of inputs and expected results.
 * The comparisons are case-sensitive, and the number parsers read a comma as a group mark. The
 * class keeps no state, so each row stands alone.
 */
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public class FennicStringTests
{
    /// <summary>
    /// An empty sub matches at both ends, even in an empty string. A sub longer than str gives
    /// false instead of reading past the end.
    /// </summary>
    [Theory]
    [InlineData("savegame.dat", ".dat", true, false)]
    [InlineData("savegame.dat", "save", false, true)]
    [InlineData("abc", "", true, true)]
    [InlineData("", "", true, true)]
    [InlineData("ab", "abc", false, false)]
    [InlineData("abc", "abc", true, true)]
    [InlineData("abc", "ABC", false, false)]
    public void EndsWithAndStartsWith_CompareCharacters(string str, string sub, bool ends, bool starts)
    {
        Assert.Equal(ends, FennicString.EndsWith(str, sub));
        Assert.Equal(starts, FennicString.StartsWith(str, sub));
    }

    [Theory]
    [InlineData("rule", "rule", true)]
    [InlineData("rule", "rules", false)]
    [InlineData("rule", "Rule", false)]
    [InlineData("", "", true)]
    public void Compare_IsEquality(string a, string b, bool expected) => Assert.Equal(expected, FennicString.Compare(a, b));

    /// <summary>
    /// In "aaab" the try at index 0 matches "aa" and then fails. The real match starts at index 1,
    /// inside that failed stretch, so the search may only move on by one.
    /// </summary>
    [Theory]
    [InlineData("aab", "ab", true)]         // a failed partial match must not skip the next try
    [InlineData("aaab", "aab", true)]
    [InlineData("hello world", "o w", true)]
    [InlineData("hello", "", true)]
    [InlineData("hello", "hellos", false)]
    [InlineData("abcabd", "abd", true)]
    [InlineData("abcab", "abd", false)]
    public void Contains_FindsText(string input, string text, bool expected) => Assert.Equal(expected, FennicString.Contains(input, text));

    [Fact]
    public void Replace_ChangesEveryCopyOfTheLetter() => Assert.Equal("a/b/c", FennicString.Replace("a\\b\\c", '\\', '/'));

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("2e3", 2000f)]
    public void ParseFloat_ReadsAFullStopAsTheDecimalPoint(string text, float expected) => Assert.Equal(expected, FennicString.ParseFloat(text));

    [Fact]
    public void ParseIntAndFloat_RefuseText()
    {
        Assert.Equal(1200, FennicString.ParseInt("1,200"));
        Assert.Equal(-7, FennicString.ParseInt("-7"));
        Assert.Throws<FormatException>(() => FennicString.ParseFloat("one"));
        // A fraction is refused, not rounded or cut to 1.
        Assert.Throws<FormatException>(() => FennicString.ParseInt("1.5"));
    }

    /// <summary>
    /// A slash is added only where neither side has one: "Data/" and "x" give one slash, while
    /// "Data/" and "/x" keep both. Backslashes turn into slashes during joining, so a lone "\" part
    /// serves as the separator. A single part has nothing to join and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Data", "Levels\\Office" }, "Data/Levels/Office")]
    [InlineData(new[] { "Data", "Levels", "\\", "Office" }, "Data/Levels/Office")]
    [InlineData(new[] { "Data/", "/x" }, "Data//x")]
    [InlineData(new[] { "Data/", "x" }, "Data/x")]
    [InlineData(new[] { "Data", "/x" }, "Data/x")]
    [InlineData(new[] { "A\\B" }, "A\\B")]
    [InlineData(new[] { "Weapons", "Rifle", "Model" }, "Weapons/Rifle/Model")]
    public void PathCombine_JoinsWithSlashes(string[] parts, string expected) => Assert.Equal(expected, FennicPath.Combine(parts));
}
