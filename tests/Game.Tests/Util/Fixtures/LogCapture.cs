namespace ZentryStrike.Game.Tests.Util.Fixtures;

/// <summary>Sends the engine log to a capture for the test's lifetime, then back to the console.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly CaptureLogSink sink = new();

    public LogCapture() => Debug.SetSinks(sink);

    public IEnumerable<string> Warnings => sink.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => sink.Messages(LogLevel.Error);
    public IEnumerable<string> Infos => sink.Messages(LogLevel.Information);

    public void Dispose() => Debug.SetSinks(new ConsoleLogSink());
}
