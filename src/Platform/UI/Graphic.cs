using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether it takes the pointer (<see cref="raycastTarget"/>),
/// and the mesh it builds in <see cref="OnPopulateMesh"/>. Meshes are built again every frame the graphic is
/// drawn, so changing a field shows at once. Draw order is hierarchy order: later siblings draw on top and
/// take the pointer first. A graphic forces its object's transform to a <see cref="RectTransform"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>When false the pointer passes through this graphic to what lies below.</summary>
    public bool raycastTarget = true;
    /// <summary>When false, rect masks above do not clip this graphic.</summary>
    public bool maskable = true;

    /// <summary>Colour a selectable lays over its target graphic (hover, press, disabled).</summary>
    [NonSerialized] internal Color stateTint = Color.white;
    /// <summary>Fade a toggle puts on its check mark.</summary>
    [NonSerialized] internal float stateAlpha = 1f;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The nearest canvas above (or on) this object, or null when there is none.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The texture the mesh samples, or null for plain colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Which shader draws this graphic's mesh.</summary>
    public virtual UIShading shading => mainTexture is null ? UIShading.Color : mainTexture is DistanceFieldTexture ? UIShading.DistanceField : UIShading.Texture;

    /// <summary>The rectangle to build the mesh in (local units, origin at the pivot).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>
    /// Builds this graphic's mesh in local space. The default is one quad over the rectangle in <see cref="color"/>.
    /// Custom graphics override it; <paramref name="vh"/> arrives empty.
    /// </summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        AddQuad(vh, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), c, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether the pointer at <paramref name="screenPoint"/> hits this graphic, once it is inside the rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>Adds the quad (min, max) with texture coordinates from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    protected static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Puts this graphic into the frame's draw list; text overrides it to lay out lines.</summary>
    internal virtual void Emit(UIDrawBuilder builder, in UIDrawState state)
    {
        var vh = builder.scratch;
        vh.Clear();
        OnPopulateMesh(vh);
        builder.AddMesh(this, vh, state);
    }
}
