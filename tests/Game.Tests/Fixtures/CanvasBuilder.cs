using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>Small canvases for interface tests: a root canvas on the game's 1080x1920 reference, and boxes on it.</summary>
public static class CanvasBuilder
{
    public static Canvas Canvas(string name = "Canvas", float match = 0.5f)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        UISystem.Current.Refresh();
        return go.GetComponent<Canvas>()!;
    }

    /// <summary>A centred box of <paramref name="size"/> under <paramref name="parent"/> with <paramref name="components"/>.</summary>
    public static GameObject Box(Component parent, string name, Vector2 size, params Type[] components)
    {
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A full-stretch child of <paramref name="parent"/>.</summary>
    public static GameObject Stretch(Component parent, string name, params Type[] components)
    {
        var go = Box(parent, name, Vector2.Zero, components);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }
}
