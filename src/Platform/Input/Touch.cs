namespace ZentryStrike.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame. Positions are pixels with the origin at the bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
