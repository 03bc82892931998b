using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>
    /// How <see cref="Set(object, object)"/> fills each kind of interface element, by the element's exact type:
    /// the action receives the element and the content. Holds buttons (a click action), toggles (a value action),
    /// images and distance-field images (a sprite) and texts (a string) from the start; interface code adds its
    /// own element types here.
    /// </summary>
    public static readonly Dictionary<Type, Action<object, object?>> UIFillRequests = new()
    {
        [typeof(Button)] = static (e, c) => AddListener(((Button)e).onClick, c, e),
        [typeof(Toggle)] = static (e, c) => AddListener(((Toggle)e).onValueChanged, c, e),
        [typeof(Image)] = static (e, c) => ((Image)e).sprite = c as Sprite,
        [typeof(SdfImage)] = static (e, c) => ((SdfImage)e).sprite = c as Sprite,
        [typeof(Text)] = static (e, c) => ((Text)e).text = c as string ?? "",
    };

    /// <summary>Fills an interface element with content as <see cref="UIFillRequests"/> says for its type; other types log a warning and change nothing.</summary>
    public static void Set(object element, object? content)
    {
        var type = element.GetType();
        if (UIFillRequests.TryGetValue(type, out var fill))
        {
            fill(element, content);
            return;
        }
        Debug.LogWarning($"UI elements of type {type.Name} are not yet supported by FennicExtensions.Set; add an entry for it to UIFillRequests.");
    }

    /// <summary>Adds <paramref name="onClick"/> to the button's click listeners.</summary>
    public static void Set(this Button button, Action onClick) => Set((object)button, onClick);

    /// <summary>Switches the graphic's object on and fills it when there is content, off when there is none.</summary>
    public static void SetActiveContent(Component graphic, object? content)
    {
        if (content is null)
        {
            graphic.gameObject.SetActive(false);
            return;
        }
        graphic.gameObject.SetActive(true);
        Set(graphic, content);
    }

    static void AddListener(SceneEvent e, object? content, object element)
    {
        if (content is Action a) e.AddListener(a);
        else WrongContent(element, content, "an action");
    }

    static void AddListener(SceneEvent<bool> e, object? content, object element)
    {
        if (content is Action<bool> a) e.AddListener(a);
        else WrongContent(element, content, "an action taking a bool");
    }

    static void WrongContent(object element, object? content, string wanted) =>
        Debug.LogWarning($"WARNING: {element.GetType().Name} \"{(element as Component)?.name}\" is filled with {wanted}, not {content?.GetType().Name ?? "nothing"}; it is left as it was.");

    /// <summary>A rectangle as (x, y, width, height).</summary>
    public static Vector4 ToVector4(this Rect rect) => new(rect.x, rect.y, rect.width, rect.height);

    /// <summary>
    /// The normalised scroll position (0..1 per axis, as <see cref="ScrollRect.normalizedPosition"/>) that puts
    /// <paramref name="position"/>, a point in the content's own space, in the middle of the view, clamped to the
    /// content's ends. An axis whose content fits the view keeps its current position.
    /// </summary>
    public static Vector2 GetContentScrollPositionTarget(this ScrollRect scrollRect, Vector2 position) =>
        scrollRect.content is { } content
            ? scrollRect.NormalizedPositionCentring(content.TransformPoint(new Vector3(position, 0f)))
            : scrollRect.normalizedPosition;

    /// <summary>Scrolls so that <paramref name="position"/> (content space) is in the middle of the view, clamped to the content; stops any fling.</summary>
    public static void CenterOn(this ScrollRect scrollRect, Vector2 position)
    {
        scrollRect.StopMovement();
        scrollRect.normalizedPosition = scrollRect.GetContentScrollPositionTarget(position);
    }

    /// <summary>Scrolls so that the middle of <paramref name="element"/>, somewhere inside the content, is in the middle of the view.</summary>
    public static void CenterOnElement(this ScrollRect scrollRect, RectTransform element)
    {
        if (scrollRect.content is not { } content) return;
        var centre = content.InverseTransformPoint(element.TransformPoint(new Vector3(element.rect.center, 0f)));
        scrollRect.CenterOn(new Vector2(centre.X, centre.Y));
    }
}
