using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>A fresh host with a screen size, a scripted pointer and helpers to build small canvases.</summary>
public sealed class UIFixture : IDisposable
{
    public readonly EngineFixture engine = new();
    public readonly ScriptedInputDevice input = new();

    public UIFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        Screen.SetSize(screenWidth, screenHeight);
        Screen.ClearSafeAreaOverride();
        engine.host.InputDevice = input;
    }

    public EngineHost host => engine.host;
    public UISystem ui => UISystem.Current;

    /// <summary>A root canvas that fits a reference resolution, matched on width (0) or height (1).</summary>
    public Canvas Canvas(Vector2? reference = null, float match = 0f, int sortingOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference ?? new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        ui.Refresh();
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, params Type[] components)
    {
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred rectangle of <paramref name="size"/> at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 position, Vector2 size, params Type[] components) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size, components);

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size) =>
        Box(parent, name, position, size, typeof(Image), typeof(Button)).GetComponent<Button>()!;

    /// <summary>Screen bounds of a rectangle's world corners.</summary>
    public static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return ZentryStrike.Platform.Math.Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>Presses at <paramref name="at"/> for one frame and releases at <paramref name="releaseAt"/> (default: the same point).</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        input.MouseDown(at);
        host.Step(1);
        input.MouseMove(releaseAt ?? at);
        input.MouseUp();
        host.Step(1);
    }

    public EventSystem AddEventSystem() => new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;

    public void Dispose()
    {
        engine.Dispose();
        Screen.SetSize(540, 960);
    }
}
