using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Scales a panel down, never up, so it fits inside its parent with <see cref="margin"/> canvas units to spare on
/// every side: the tall end panels of a portrait layout in a landscape window. Fits each time the panel shows and
/// when the screen's aspect class changes.
/// </summary>
public sealed class FitToParent : Behaviour
{
    /// <summary>Canvas units kept free between the panel and each edge of its parent.</summary>
    public float margin = 30f;

    protected override void OnEnable()
    {
        AspectRatio.OnAspectChanged += Fit;
        Fit();
    }

    protected override void OnDisable() => AspectRatio.OnAspectChanged -= Fit;

    /// <summary>The scale that fits a <paramref name="size"/> panel into <paramref name="room"/> less the margins (at most 1).</summary>
    public static float ScaleToFit(Vector2 size, Vector2 room, float margin)
    {
        if (!(size.X > 0f && size.Y > 0f)) return 1f;
        float sx = (room.X - 2f * margin) / size.X, sy = (room.Y - 2f * margin) / size.Y;
        return Math.Clamp(Math.Min(sx, sy), 0.1f, 1f);
    }

    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        float s = ScaleToFit(rt.rect.size, parent.rect.size, margin);
        rt.localScale = new Vector3(s, s, 1f);
    }
}
