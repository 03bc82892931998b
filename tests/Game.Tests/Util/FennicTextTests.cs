/*
 * Pins the text shown to players for ordinals, spaced-out names and time spans. Each table row
 * goes straight through one extension method, and the rows sit where the rules change.
 */
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public class FennicTextTests
{
    /// <summary>
    /// The last two digits decide first: 112 ends in 12 and takes "th", while 1003 ends in 03 and
    /// takes "rd". A negative number gets no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(112, "112th")]
    [InlineData(1003, "1003rd")]
    [InlineData(-2, "-2")]
    public void ToOrdinalString_AddsTheEnglishSuffix(int n, string expected) => Assert.Equal(expected, n.ToOrdinalString());

    [Fact]
    public void ToOrdinalString_FillsTheGivenFormat() => Assert.Equal("22<nd> place", 22.ToOrdinalString("{0}<{1}> place"));

    /// <summary>
    /// A space goes before a capital unless it comes first or already follows a space. Null gives
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("PascalCase", "Pascal Case")]
    [InlineData("Already Spaced", "Already Spaced")]
    [InlineData("lowerStart", "lower Start")]
    [InlineData("A", "A")]
    [InlineData("ABC", "A B C")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void PascalToTitleCase_SpacesOutCapitals(string? text, string expected) => Assert.Equal(expected, text.PascalToTitleCase());

    /// <summary>
    /// Smaller units are dropped, not rounded: 1 day and 30 minutes gives "1d 0h". Units carry over
    /// first, so 90 minutes reads as 1h 30m.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0s")]
    [InlineData(0, 0, 0, 45, "45s")]
    [InlineData(0, 0, 12, 30, "12m")]
    [InlineData(0, 0, 90, 0, "1h 30m")]
    [InlineData(0, 5, 0, 0, "5h 0m")]
    [InlineData(2, 5, 10, 0, "2d 5h")]
    [InlineData(9, 3, 0, 0, "1w 2d")]
    [InlineData(9, 0, 0, 0, "1w 2d")]     // a whole number of days is not "0s"
    [InlineData(1, 0, 30, 0, "1d 0h")]
    [InlineData(14, 0, 0, 0, "2w 0d")]
    public void ToSimpleString_ShowsTheLargestUnits(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).ToSimpleString());
}
