using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// On a graphic whose colour tells the player something (an enemy marker, health, armour): while the player
/// asks for colour-blind-safe colours it shows <see cref="safeColor"/> (and <see cref="safeSprite"/>, when
/// set, on an image) instead of its authored look, and switches back when they stop. The safe colours come
/// from a palette told apart with every common colour blindness (orange, sky blue, yellow, blue, vermilion);
/// a shape change alongside makes it surer still.
/// </summary>
public sealed class ColorBlindSafe : Behaviour
{
    public Color safeColor = Color.white;
    public Sprite? safeSprite;

    [NonSerialized] Graphic? graphic;
    [NonSerialized] Color authoredColor;
    [NonSerialized] Sprite? authoredSprite;
    [NonSerialized] bool captured;

    protected override void OnEnable()
    {
        AccessibilitySettings.onChanged += Apply;
        Apply();
    }

    protected override void OnDisable() => AccessibilitySettings.onChanged -= Apply;

    void Apply()
    {
        if (!captured)
        {
            graphic = GetComponent<Graphic>();
            if (graphic is null)
            {
                Debug.LogWarning($"WARNING: ColorBlindSafe on \"{name}\" has no graphic to recolour.");
                enabled = false;
                return;
            }
            authoredColor = graphic.color;
            authoredSprite = (graphic as Image)?.sprite;
            captured = true;
        }
        bool safe = AccessibilitySettings.colorBlindSafe;
        graphic!.color = safe ? safeColor : authoredColor;
        if (graphic is Image image && safeSprite is not null) image.sprite = safe ? safeSprite : authoredSprite;
    }
}
