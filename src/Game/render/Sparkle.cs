namespace ZentryStrike.Game.Render;

/// <summary>One decorative sparkle of a <see cref="SparkleController"/>'s pool; its animation's end sends it back.</summary>
public sealed class Sparkle : Behaviour
{
    [NonSerialized] public SparkleController? myController;
    [NonSerialized] public Transform? node;
    [NonSerialized] public GameObject? obj;

    /// <summary>Raised at the end of the sparkle's animation (a scene event of its tween).</summary>
    public void ReturnToPool() => myController?.ReturnToPool(this);
}
