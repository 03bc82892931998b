/*
 * Checks that UI written as JSON content becomes working objects. One test writes a sprite and a
 * screen that refers to it, loads and instantiates the screen under a canvas, then clicks it and
 * inspects layout, sprite and toggle callback. The other feeds in a bad sprite and expects a null
 * load plus a logged error.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class UIContentTests
{
    const string PanelSprite = """
        { "$kind": "sprite", "size": [64, 64], "spread": 4, "border": 20, "shape": { "type": "roundedRect", "radius": 12 } }
        """;

    const string SoundScreen = """
        {
          "name": "Settings",
          "transform": { "$type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] },
          "components": [ { "$type": "Image", "sprite": "UI/Panel", "type": "Sliced", "color": "#203040" } ],
          "children": [
            {
              "name": "Sound",
              "transform": { "$type": "RectTransform", "m_AnchorMin": [0.5, 1], "m_AnchorMax": [0.5, 1], "m_AnchoredPosition": [0, -100], "m_SizeDelta": [200, 80] },
              "components": [
                { "$type": "Image" },
                { "$type": "Toggle", "onValueChanged": [ { "target": "Sound", "component": "UIToggleProbe", "method": "Got" } ] },
                { "$type": "UIToggleProbe" }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void ScreenFromContent_PlacesItsRectangles_LoadsItsSprite_AndWiresItsToggle()
    {
        using var f = new UIFixture();
        // Files are written with .json, but Resources.Load and the screen's "sprite" field use the
        // path without it, so renaming one means changing both.
        using var content = ContentFixture.Temp().Write("UI/Panel.json", PanelSprite).Write("UI/Settings.json", SoundScreen);
        f.AddEventSystem();
        var canvas = f.Canvas();
        var template = Resources.Load<GameObject>("UI/Settings");
        Assert.True(template is not null, string.Join("\n", content.Errors));

        var screen = EngineObject.Instantiate(template, canvas.transform);
        var sound = (RectTransform)screen.transform.Find("Sound")!;
        f.Click(new Vector2(540, 1920 - 100));

        var panel = screen.GetComponent<Image>()!;
        Assert.True(panel.sprite!.isDistanceField);
        Assert.Equal("Panel", panel.sprite.name);
        Assert.Equal(new Vector4(20), panel.sprite.border);
        // The anchor (0.5, 1) lies at (540, 1920); the -100 offset puts the centre at (540, 1820),
        // where the click lands. Half of 200 by 80 either side gives 440 to 640 and 1780 to 1860.
        Assert.Equal(Rect.MinMaxRect(440, 1780, 640, 1860), UIFixture.WorldRect(sound));
        // A single false means one click made one call, turning the toggle from on to off.
        Assert.Equal(new[] { false }, sound.GetComponent<UIToggleProbe>()!.got);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void BadSpriteFile_LogsTheFileAndField_AndLoadsNothing()
    {
        using var content = ContentFixture.Temp().Write("UI/Bad.json", """{ "$kind": "sprite", "size": [64, 0], "shape": { "type": "circle" } }""");

        Assert.Null(Resources.Load<Sprite>("UI/Bad"));
        // One entry must name both file and field; two separate errors would not pass.
        Assert.Contains(content.Errors, e => e.Contains("UI/Bad.json") && e.Contains("field 'size'"));
    }
}
