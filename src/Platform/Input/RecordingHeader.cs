namespace ZentryStrike.Platform.Input;

/// <summary>
/// What a recording needs besides its frames to be played back as the same run: which build and content
/// recorded it, the random seed, the clock at the start, the program's options, and the stored files (settings,
/// save) the run began from. Written as JSON at the head of the file.
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The program that wrote the file, e.g. "Zentry Strike".</summary>
    public string program = "";
    public string version = "";
    /// <summary>Identifies the exact build (its assemblies); a replay plays only on the build that recorded it.</summary>
    public string build = "";
    /// <summary>A digest of every content file, so a replay is not played over other content.</summary>
    public string content = "";
    public int seed;
    /// <summary>The wall clock (UTC) when the recording began.</summary>
    public DateTime startUtc;
    /// <summary>The options the run was started with, by name (what a replay must start the same way).</summary>
    public Dictionary<string, string> options = new();
    /// <summary>Stored files by name, as the run found them at its start.</summary>
    public Dictionary<string, byte[]> files = new();
}
