using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

// The keys and the controller: action buttons, and a selection that moves between controls.
public sealed partial class EventSystem
{
    const InputAction PRESSES = InputAction.Pause | InputAction.Back | InputAction.Confirm | InputAction.Continue;
    static readonly InputAction[] directions = { InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right };
    static readonly InputAction[] presses = { InputAction.Pause, InputAction.Back, InputAction.Continue, InputAction.Confirm };

    [NonSerialized] Selectable? selected;

    /// <summary>The control the keys or the controller selected (Confirm presses it); null after a pointer press.</summary>
    public Selectable? currentSelected
    {
        get => selected is not null && selected && selected.isActiveAndEnabled ? selected : null;
        set => selected = value;
    }

    void ProcessActions()
    {
        if (InputActions.GetDown(InputAction.Confirm) && currentSelected is { } chosen && chosen.IsInteractable())
        {
            InputActions.Consume(PRESSES);
            chosen.OnSubmit();
            return;
        }
        // One key can carry several actions (Escape is pause and back): the top-most canvas answering any of them
        // takes it, so a notice's back button wins over a pause button on the screen under it.
        Selectable? pressed = null;
        int pressedOrder = int.MinValue;
        foreach (var action in presses)
        {
            if (!InputActions.GetDown(action) || TopActionButton(action) is not { } control) continue;
            int order = UISystem.SortingOrderOf(control.gameObject);
            if (pressed is not null && order <= pressedOrder) continue;
            pressed = control;
            pressedOrder = order;
        }
        if (pressed is not null)
        {
            InputActions.Consume(PRESSES);
            pressed.OnSubmit();
            return;
        }
        foreach (var d in directions)
            if (InputActions.GetDown(d) && Navigate(d)) InputActions.Consume(d);
    }

    /// <summary>The pressable control answering <paramref name="action"/> on the top-most canvas, the latest enabled among equals.</summary>
    static Selectable? TopActionButton(InputAction action)
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        foreach (var b in UISystem.Current.actionButtons)
        {
            if (!b || (b.actions & action) == 0 || b.Control is not { } control) continue;
            int order = UISystem.SortingOrderOf(b.gameObject);
            if (order < bestOrder) continue;
            best = control;
            bestOrder = order;
        }
        return best;
    }

    /// <summary>Moves the selection (or lets the selected slider use the direction); true when something changed.</summary>
    bool Navigate(InputAction direction)
    {
        var from = currentSelected;
        if (from is not null && from.IsInteractable() && from.OnMove(direction)) return true;
        var next = from is not null && from.IsInteractable() ? Neighbour(from, direction) : FirstControl();
        if (next is null) return false;
        currentSelected = next;
        return true;
    }

    static IEnumerable<Selectable> Usable()
    {
        int top = int.MinValue;
        foreach (var s in UISystem.Current.selectables)
            if (s && s.isActiveAndEnabled && s.IsInteractable()) top = System.Math.Max(top, UISystem.SortingOrderOf(s.gameObject));
        foreach (var s in UISystem.Current.selectables.ToArray())
            if (s && s.isActiveAndEnabled && s.IsInteractable() && UISystem.SortingOrderOf(s.gameObject) == top) yield return s;
    }

    /// <summary>With nothing selected: the highest control on the top-most canvas, the leftmost of a row.</summary>
    static Selectable? FirstControl()
    {
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var s in Usable())
        {
            var at = Centre(s);
            if (best is null || at.Y > bestAt.Y + 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))
            {
                best = s;
                bestAt = at;
            }
        }
        return best;
    }

    /// <summary>The nearest control that lies in <paramref name="direction"/>, a sideways step counting double.</summary>
    static Selectable? Neighbour(Selectable from, InputAction direction)
    {
        var dir = direction switch
        {
            InputAction.Up => Vector2.UnitY,
            InputAction.Down => -Vector2.UnitY,
            InputAction.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Usable())
        {
            if (s == from) continue;
            var to = Centre(s) - origin;
            float along = Vector2.Dot(to, dir);
            if (along <= 1f) continue;
            float sideways = MathF.Abs(to.X * dir.Y - to.Y * dir.X);
            float score = along + 2f * sideways;
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }
        return best;
    }

    static Vector2 Centre(Selectable s)
    {
        var c = new Vector3[4];
        s.rectTransform.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }
}
