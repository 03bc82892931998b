using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Desktop;

/// <summary>
/// Beside a "--record-audio" file, "NAME.events.tsv": one line per thing the game meant to be heard (each effect
/// with its clip, each music step and theme), plus shots fired, kills, level starts and time-scale changes, each
/// at the recording's frame where it lands, so scripts/audio_report.py can hold the sound against the play.
/// Headless the frames are exact (the main thread mixes); with a sound card they are off by its latency.
/// </summary>
internal sealed class AudioEventLog : IDisposable
{
    readonly StreamWriter file;
    readonly AudioMixer mixer;
    readonly long startClock;
    long frameClock;
    int fired, kills, level = -1;
    float timeScale = 1f;

    AudioEventLog(string path, AudioMixer mixer)
    {
        file = new StreamWriter(path) { NewLine = "\n" };
        file.WriteLine("frame\tevent\tdetail");
        this.mixer = mixer;
        startClock = frameClock = mixer.clock;
        AudioManager.played += Write;
    }

    /// <summary>The log for the recording at <paramref name="wavPath"/>, or null (after one line) when it cannot be written.</summary>
    public static AudioEventLog? Open(string wavPath, AudioMixer mixer)
    {
        string path = Path.ChangeExtension(wavPath, ".events.tsv");
        try
        {
            return new AudioEventLog(path, mixer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the audio event log \"{path}\": {e.Message}");
            return null;
        }
    }

    void Write(string what, string detail) => Write(mixer.clock, what, detail);

    void Write(long clock, string what, string detail) =>
        file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock - startClock}\t{what}\t{detail}"));

    /// <summary>Once a frame, after it: the counters and the time scale that changed in it, at the frame's first sample.</summary>
    public void AfterFrame()
    {
        long at = frameClock;
        frameClock = mixer.clock;
        if (Time.timeScale != timeScale)
        {
            timeScale = Time.timeScale;
            Write(at, "TimeScale", timeScale.ToString("0.###", CultureInfo.InvariantCulture));
        }
        if (GameManager.instance is not { } gm) return;
        var stats = gm.currentLevelStatistics;
        if (gm.levelIndex != level || stats.NumberOfTimesFired < fired || stats.NumberOfKills < kills)
        {
            level = gm.levelIndex;
            Write(at, "Level", level.ToString(CultureInfo.InvariantCulture));
            fired = kills = 0;
        }
        for (int n = fired + 1; n <= stats.NumberOfTimesFired; n++) Write(at, "Fired", n.ToString(CultureInfo.InvariantCulture));
        for (int n = kills + 1; n <= stats.NumberOfKills; n++) Write(at, "Kill", n.ToString(CultureInfo.InvariantCulture));
        fired = stats.NumberOfTimesFired;
        kills = stats.NumberOfKills;
    }

    public void Dispose()
    {
        AudioManager.played -= Write;
        file.Dispose();
    }
}
