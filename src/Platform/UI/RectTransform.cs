using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A transform for user-interface objects: a rectangle placed inside its parent's rectangle by two anchors
/// (fractions of the parent), a pivot (fraction of itself), an anchored position (pivot relative to the
/// anchors' reference point) and a size delta (size minus the anchors' spread). Units are the canvas's.
/// The local position is kept in step at once, so reading <c>position</c> right after setting
/// <see cref="anchoredPosition"/> gives the new place; moving the object through the plain transform API
/// (<c>position</c>, <c>localPosition</c>) updates the anchored position the next time any rectangle value
/// is read. Authored fields carry the familiar m_ names; content sets them under those keys.
/// Main thread only.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition;
    [SerializeField] Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);

    // What the current local position was worked out for; a copy or a freshly loaded node starts unplaced.
    [NonSerialized] bool placed;
    [NonSerialized] Rect placedIn;
    [NonSerialized] Vector2 placedLocal;
    [NonSerialized] bool sized;
    [NonSerialized] Vector2 lastSize, lastPivot;
    [NonSerialized] int rectVersionField;

    /// <summary>Changes whenever this rectangle's size or pivot changes; graphics and layouts watch it.</summary>
    public int rectVersion { get { Sync(); return rectVersionField; } }

    /// <summary>The transform of <paramref name="go"/> as a rect transform, swapping a plain one in first.</summary>
    public static RectTransform Of(GameObject go) => go.transform as RectTransform ?? go.AddComponent<RectTransform>();

    public Vector2 anchorMin
    {
        get { Sync(); return m_AnchorMin; }
        set { Sync(); m_AnchorMin = value; Place(ParentRect()); }
    }

    public Vector2 anchorMax
    {
        get { Sync(); return m_AnchorMax; }
        set { Sync(); m_AnchorMax = value; Place(ParentRect()); }
    }

    public Vector2 anchoredPosition
    {
        get { Sync(); return m_AnchoredPosition; }
        set { Sync(); m_AnchoredPosition = value; Place(ParentRect()); }
    }

    public Vector3 anchoredPosition3D
    {
        get { Sync(); return new Vector3(m_AnchoredPosition, localPosition.Z); }
        set
        {
            Sync();
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = new Vector3(lp.X, lp.Y, value.Z); placedLocal = new Vector2(lp.X, lp.Y); }
            Place(ParentRect());
        }
    }

    public Vector2 sizeDelta
    {
        get { Sync(); return m_SizeDelta; }
        set { Sync(); m_SizeDelta = value; Place(ParentRect()); }
    }

    /// <summary>The point the rectangle is placed and scaled around, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get { Sync(); return m_Pivot; }
        set { Sync(); m_Pivot = value; Place(ParentRect()); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            Sync();
            var offset = value - (m_AnchoredPosition - m_SizeDelta * m_Pivot);
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Place(ParentRect());
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            Sync();
            var offset = value - (m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot));
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Place(ParentRect());
        }
    }

    /// <summary>This rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            Sync();
            return new Rect(-m_Pivot * lastSize, lastSize);
        }
    }

    /// <summary>Resizes along one axis to <paramref name="size"/> whatever the anchors' spread.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var d = m_SizeDelta;
        float spread = i == 0 ? parentSize.X * (m_AnchorMax.X - m_AnchorMin.X) : parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        if (i == 0) d.X = size - spread; else d.Y = size - spread;
        m_SizeDelta = d;
        Place(ParentRect());
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> in from it, <paramref name="size"/> long across it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool far = edge is Edge.Top or Edge.Right;
        float anchor = far ? 1f : 0f;
        float pivotOnAxis = axis == 0 ? m_Pivot.X : m_Pivot.Y;
        float pos = far ? -inset - size * (1f - pivotOnAxis) : inset + size * pivotOnAxis;
        if (axis == 0)
        {
            m_AnchorMin.X = anchor; m_AnchorMax.X = anchor;
            m_SizeDelta.X = size; m_AnchoredPosition.X = pos;
        }
        else
        {
            m_AnchorMin.Y = anchor; m_AnchorMax.Y = anchor;
            m_SizeDelta.Y = size; m_AnchoredPosition.Y = pos;
        }
        Place(ParentRect());
    }

    /// <summary>Fills <paramref name="corners"/> with the rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the corners in world space (screen pixels under an overlay canvas):
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Brings placement up to date now (after moving the object through the plain transform API).</summary>
    public void ForceUpdateRectTransforms() => Sync();

    static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("The corner array needs room for 4 corners.", nameof(corners));
    }

    internal override void EngineEnable() => Sync();

    internal override void OnParentChanged()
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        var pr = ParentRect();
        // A re-parent that kept the world pose moved the local position: that is now the truth.
        // One that kept the local values keeps the anchored position against the new parent.
        if (placed && xy != placedLocal)
        {
            m_AnchoredPosition = xy - AnchorReference(pr);
            placedIn = pr;
            placedLocal = xy;
            sized = false;
            CheckSize(pr);
        }
        else
        {
            sized = false;
            Place(pr);
        }
    }

    /// <summary>Brings the local position in line with the parent's rectangle; cheap when nothing changed.</summary>
    internal void Sync()
    {
        var pr = ParentRect();
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (placed && xy != placedLocal)
        {
            m_AnchoredPosition = xy - AnchorReference(placedIn);
            placedLocal = xy;
        }
        if (!placed || pr != placedIn) Place(pr);
        else CheckSize(pr);
    }

    void Place(Rect parentRect)
    {
        placedIn = parentRect;
        var p = AnchorReference(parentRect) + m_AnchoredPosition;
        placedLocal = p;
        placed = true;
        var lp = localPosition;
        if (lp.X != p.X || lp.Y != p.Y) localPosition = new Vector3(p, lp.Z);
        CheckSize(parentRect);
    }

    void CheckSize(Rect parentRect)
    {
        var size = parentRect.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        if (sized && size == lastSize && m_Pivot == lastPivot) return;
        sized = true;
        lastSize = size;
        lastPivot = m_Pivot;
        rectVersionField++;
        // Children hang off this rectangle; place them again now so their world positions are current.
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Sync();
    }

    Vector2 AnchorReference(Rect parentRect) =>
        parentRect.position + parentRect.size * (m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot);

    Rect ParentRect() => parentField is RectTransform p ? p.rect : default;
}
