using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A marker at the screen edge pointing out a living enemy that is off screen. Hidden → shown while the
/// enemy's head is off screen → hidden <see cref="hideDelay"/> seconds after it comes back → used (scale 0)
/// when the enemy dies → destroyed on reset. Placed in screen pixels on the alert manager's canvas.
/// </summary>
public sealed class EnemyAlertObject : Behaviour
{
    /// <summary>Pixels between the marker and the screen edge.</summary>
    public float screenOffsetBuffer = 8f;
    /// <summary>World units above the head that are tracked.</summary>
    public float screenYOffset = 1f;
    public float hideDelay = 0.25f;
    /// <summary>The scale tween on a child: played from its start (zero) when the marker shows, backwards when it hides.</summary>
    public TweenScale? tweenScaler;

    [NonSerialized] public bool used;
    [NonSerialized] public bool visible;
    [NonSerialized] public bool hidding;
    [NonSerialized] public float hideTime;
    [NonSerialized] public Transform? transformToTrack;
    [NonSerialized] public Ragdoll? ragdoll;
    [NonSerialized] public Canvas? canvas;
    /// <summary>The marker's width in screen pixels.</summary>
    [NonSerialized] public float rectDimension;

    public void Init(Ragdoll doll)
    {
        ArgumentNullException.ThrowIfNull(doll);
        ragdoll = doll;
        transformToTrack = doll.headBone ? doll.headBone : doll.transform;
        canvas = GetComponentInParent<Canvas>();
        float width = transform is RectTransform rect ? rect.rect.width : 0f;
        rectDimension = width * (canvas.IsAlive() ? canvas.scaleFactor : 1f);
        Shrink();
    }

    /// <summary>The enemy is dead: the marker vanishes and stays so.</summary>
    public void Retire()
    {
        used = true;
        Shrink();
    }

    /// <summary>Places the marker for this frame; called by the alert manager while in a level.</summary>
    public void UpdateAlert(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (used || !transformToTrack.IsAlive()) return;

        var p = cam.WorldToViewportPoint(transformToTrack.position + Vector3.UnitY * screenYOffset);
        float W = Screen.width, H = Screen.height;
        float a = screenOffsetBuffer + rectDimension * 0.5f;
        float c = W > 0f ? a / W : 0f; // the same fraction on both axes
        bool insideX = !(p.X < c) && !(p.X > 1f - c);
        bool insideY = !(p.Y < c) && !(p.Y > 1f - c);
        float x = p.X < c ? a : p.X > 1f - c ? W - a : p.X * W;
        float y = p.Y < c ? a : p.Y > 1f - c ? H - a : p.Y * H;

        if (insideX && insideY)
        {
            if (visible)
            {
                if (!hidding)
                {
                    hidding = true;
                    hideTime = Time.time + hideDelay;
                }
                else if (Time.time >= hideTime)
                {
                    visible = false;
                    if (tweenScaler.IsAlive()) tweenScaler.ReverseAndPlay();
                }
            }
        }
        else if (!visible)
        {
            hidding = false;
            visible = true;
            if (tweenScaler.IsAlive()) tweenScaler.ResetAndPlay(true);
        }
        transform.position = new Vector3(x, y, 0f);
    }

    // Not shown at all: the tween stopped at its start, the child at zero scale.
    void Shrink()
    {
        if (!tweenScaler.IsAlive()) return;
        tweenScaler.Stop();
        tweenScaler.Reset(true);
        tweenScaler.transform.localScale = Vector3.Zero;
    }
}
