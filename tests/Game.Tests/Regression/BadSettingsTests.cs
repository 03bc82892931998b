/*
 * Writes a chosen aim sensitivity into the settings file and checks what the game makes of it. The
 * quick test reads the value back through fresh camera settings; the slow one starts the shipped
 * game with it and lets the automatic player play until it has won a level.
 */
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Regression;

/// <summary>
/// A huge aim sensitivity in the player's settings file made the aim NaN; the physics library threw on it
/// and the game died at every launch once the player aimed.
/// </summary>
public sealed class BadSettingsTests : IDisposable
{
    readonly ShippedGame shipped = new();
    GameFixture f => shipped.game;

    public void Dispose() => shipped.Dispose();

    /// <summary>
    /// The number goes into the JSON as raw text, so a test can store one that no float can hold.
    /// The reload makes the settings already in memory give way to the file.
    /// </summary>
    void WriteSensitivity(string number)
    {
        File.WriteAllText(Path.Combine(AppPaths.DataDirectory, PlayerPrefs.FileName),
            "{\"ints\": {}, \"floats\": {\"input_multiplier\": " + number + "}, \"strings\": {}}");
        PlayerPrefs.Reload();
    }

    /// <summary>
    /// 1e39 is past the largest float, about 3.4e38, and gives 1. 3e38 still fits and is held to
    /// the maximum; zero and negative values are raised to the minimum.
    /// </summary>
    [Theory]
    [InlineData("1e39", 1f)]
    [InlineData("3e38", CameraSettings.INPUT_MULTIPLIER_MAX)]
    [InlineData("-1e38", CameraSettings.INPUT_MULTIPLIER_MIN)]
    [InlineData("0", CameraSettings.INPUT_MULTIPLIER_MIN)]
    [InlineData("1.5", 1.5f)]
    public void StoredSensitivity_IsKeptToWhatTheAimCanUse(string stored, float expected)
    {
        WriteSensitivity(stored);

        Assert.Equal(expected, new CameraSettings().inputRotationMultiplier);
        Assert.True(f.Warnings.Count() <= 1);
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("1e39")]
    [InlineData("3e38")]
    [InlineData("-1e38")]
    public void HugeSensitivity_TheAutomaticPlayerStillWinsALevel(string stored)
    {
        WriteSensitivity(stored);
        var player = shipped.Start(1);

        bool done = shipped.PlayUntilFinished(player, 1);

        var errors = f.log.Messages(LogLevel.Error).ToArray();
        Assert.True(done, $"won {player.levelsWon}; " + string.Join(" | ", errors.Take(5)));
        // Winning is not enough: an error about a value that is not finite fails the test too.
        Assert.DoesNotContain(errors, e => e.Contains("finite", StringComparison.Ordinal));
    }
}
