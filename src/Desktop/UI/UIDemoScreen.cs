/*
 * Builds a fixed sample screen out of live canvas objects, with no behaviour attached to its
 * button. Build creates the scaled canvas first, then the panel under it, then the title, icons,
 * hint and button under the panel, and last the label under the button's image. Both Add overloads
 * do the creating and parenting, so each parent must exist before its children. The returned
 * object only keeps references to the components, for callers that want to inspect or change them.
 */
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;
using Image = ZentryStrike.Platform.UI.Image;

namespace ZentryStrike.Desktop.UI;

/// <summary>
/// A small screen in the game's style (a rounded panel, a title, a row of icons, a button with a label) on a
/// 1080x1920 reference canvas. The window tests render it and check its pixels; it also shows what the toolkit
/// draws when the game's own screens are not there yet.
/// </summary>
public sealed class UIDemoScreen
{
    /// <summary>
    /// These stay null until Build fills them; an instance made with the constructor alone has no
    /// screen behind it.
    /// </summary>
    public Canvas canvas = null!;
    public Image panel = null!;
    public Text title = null!;
    public Image[] icons = Array.Empty<Image>();
    public Button button = null!;
    public Image buttonImage = null!;
    public Text buttonLabel = null!;
    public Text hint = null!;

    public static readonly Color PanelColor = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color ButtonColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color TitleColor = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color IconColor = new(0.85f, 0.15f, 0.2f, 1f);

    public static UIDemoScreen Build()
    {
        var s = new UIDemoScreen();
        var root = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        s.canvas = root.GetComponent<Canvas>()!;

        // A 9-slice rounded rectangle: 48-texel corners in a 128-texel sprite, 8 texels of smoothing room.
        var rounded = DistanceFieldRasterizer.CreateSprite(SdfShape.RoundedRect(new Rect(8, 8, 112, 112), 40f), 128, 128,
            border: new Vector4(56));
        // The 60-texel border on each side of 128 leaves an 8-texel middle to stretch, so the
        // round ends keep their shape when the button is drawn wider than the sprite.
        var pill = SpriteAssetReader.Read("""
            { "size": [128, 128], "border": 60, "shapes": [ { "type": "roundedRect", "radius": 56 } ] }
            """, "UIDemoScreen pill");

        s.panel = Add<Image>(root, "Panel", new Vector2(0, 40), new Vector2(900, 1000));
        s.panel.sprite = rounded;
        s.panel.type = Image.Type.Sliced;
        s.panel.color = PanelColor;

        s.title = Add<Text>(s.panel, "Title", new Vector2(0, 360), new Vector2(800, 120));
        s.title.text = "ZENTRY STRIKE";
        s.title.fontSize = 80;
        s.title.fontStyle = FontStyle.Bold;
        s.title.alignment = TextAnchor.MiddleCenter;
        s.title.color = TitleColor;

        var kinds = new[] { SdfIcon.Heart, SdfIcon.Coin, SdfIcon.Shield, SdfIcon.Skull };
        s.icons = new Image[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Steps of 180 give x = -270, -90, 90 and 270, a row centred on the panel; icons 140
            // wide leave gaps of 40.
            var icon = Add<Image>(s.panel, kinds[i].ToString(), new Vector2(-270 + 180 * i, 140), new Vector2(140, 140));
            icon.sprite = SdfIcons.CreateSprite(kinds[i], 128);
            icon.color = i == 0 ? IconColor : TitleColor;
            icon.preserveAspect = true;
            s.icons[i] = icon;
        }

        s.hint = Add<Text>(s.panel, "Hint", new Vector2(0, -60), new Vector2(800, 140));
        s.hint.text = "Drag to aim, release to fire. Every hit counts toward your stars.";
        s.hint.fontSize = 40;
        s.hint.alignment = TextAnchor.MiddleCenter;
        s.hint.color = TitleColor;

        s.buttonImage = Add<Image>(s.panel, "PlayButton", new Vector2(0, -320), new Vector2(560, 160));
        s.buttonImage.sprite = pill;
        s.buttonImage.type = Image.Type.Sliced;
        s.buttonImage.color = ButtonColor;
        s.button = s.buttonImage.gameObject.AddComponent<Button>();

        s.buttonLabel = Add<Text>(s.buttonImage, "Label", Vector2.Zero, new Vector2(560, 160));
        s.buttonLabel.text = "PLAY";
        s.buttonLabel.fontSize = 72;
        s.buttonLabel.fontStyle = FontStyle.Bold;
        s.buttonLabel.alignment = TextAnchor.MiddleCenter;
        s.buttonLabel.color = Color.white;
        // The label is as large as the button and lies over it, so it is left out of pointer hits
        // and the button's image receives them.
        s.buttonLabel.raycastTarget = false;
        return s;
    }

    /// <summary>
    /// Creates the object with its RectTransform from the start, which the cast below relies on.
    /// Parenting without keeping the world position comes before placement, so position and size
    /// are read in the parent's space.
    /// </summary>
    static T Add<T>(Component parent, string name, Vector2 position, Vector2 size) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(T));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// For the canvas root, which Build holds as a GameObject; its transform serves as the parent
    /// component.
    /// </summary>
    static T Add<T>(GameObject parent, string name, Vector2 position, Vector2 size) where T : Component => Add<T>(parent.transform, name, position, size);
}
