namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>
    /// How <see cref="Set(object, object)"/> fills each kind of interface element, by the element's exact type:
    /// the action receives the element and the content. Filled when the class is first used; interface code
    /// adds its own element types here.
    /// </summary>
    public static readonly Dictionary<Type, Action<object, object?>> UIFillRequests = new();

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
}
