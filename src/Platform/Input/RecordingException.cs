namespace ZentryStrike.Platform.Input;

/// <summary>A recording that cannot be played back: not one, from another format, damaged or cut short. The message says which.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string message) : base(message) { }
    public RecordingException(string message, Exception inner) : base(message, inner) { }
}
