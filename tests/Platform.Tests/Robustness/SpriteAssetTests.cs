/*
 * Checks that sprite JSON becomes a distance field texture with the right size, border and shapes,
 * and that bad input fails with the file and field named. The reader is given the text and a path
 * directly, so no host or content folder is needed. Unlike content loading through Resources, it
 * reports a fault by throwing FormatException.
 */
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.Robustness;

public class SpriteAssetTests
{
    [Fact]
    public void RoundedPanelWithCutIcon_ReadsSizeBorderAndShape()
    {
        // The engine draws no pictures of its own: the test names one, a padlock body in the lower part of its box.
        SdfShapeLibrary.Register("Padlock", SdfShape.RoundedRect(new Rect(16, 4, 68, 52), 9f));
        // The text also holds a comment and a trailing comma, which the reader must accept. The
        // icon is asked for as "padlock" though registered as "Padlock", so the lookup has to
        // ignore case.
        var sprite = SpriteAssetReader.Read("""
            { "$kind": "sprite", "size": [64, 32], "spread": 4, "margin": 4, "border": [12, 12, 12, 12], "pixelsPerUnit": 50,
              // a panel with a lock cut out on the right
              "shapes": [ { "type": "roundedRect", "radius": 8 },
                          { "type": "icon", "name": "padlock", "op": "subtract", "rect": [40, 6, 20, 20] }, ] }
            """, "content/UI/Panel.json");

        var tex = (DistanceFieldTexture)sprite.texture;
        Assert.Equal((64, 32), (tex.width, tex.height));
        Assert.Equal(new Vector4(12), sprite.border);
        Assert.Equal(50f, sprite.pixelsPerUnit);
        Assert.True(tex.GetValue(16, 16) > 0.9f);   // panel
        // The point is 5 across and 4 along y inside the icon's rect, which starts at (40, 6). It
        // would read as panel if the subtract were ignored.
        Assert.True(tex.GetValue(45, 10) < 0.5f);   // the lock's body is cut out
        Assert.Equal(0f, tex.GetValue(0, 0));       // margin
    }

    /// <summary>
    /// Field paths go down to the faulty item: points[1][1] is the "a" in the second point. Some
    /// cases turn on a rule rather than a type: borders of 40 and 40 do not fit in a width of 64,
    /// and the first shape cannot subtract because nothing comes before it. Unknown keys are
    /// refused both at the top level and inside a shape.
    /// </summary>
    [Theory]
    [InlineData("""{ "shapes": [ { "type": "circle" } ] }""", "size")]
    [InlineData("""{ "size": [64, 64.5], "shape": { "type": "circle" } }""", "size")]
    [InlineData("""{ "size": [64, 64] }""", "shapes")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "type": "blob" } ] }""", "shapes[0].type")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "type": "circle" }, { "type": "ring" } ] }""", "shapes[1].thickness")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "type": "icon", "name": "teapot" } ] }""", "shapes[0].name")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "type": "circle", "op": "subtract" } ] }""", "shapes[0].op")]
    [InlineData("""{ "size": [64, 64], "shapes": [ { "type": "polygon", "points": [[0, 0], [1, "a"], [1, 1]] } ] }""", "shapes[0].points[1][1]")]
    [InlineData("""{ "size": [64, 64], "border": [40, 0, 40, 0], "shape": { "type": "circle" } }""", "border")]
    [InlineData("""{ "size": [64, 64], "spread": -2, "shape": { "type": "circle" } }""", "spread")]
    [InlineData("""{ "size": [64, 64], "colour": "red", "shape": { "type": "circle" } }""", "colour")]
    [InlineData("""{ "size": [64, 64], "shape": { "type": "roundedRect", "radius": 4, "rdius": 3 } }""", "shape.rdius")]
    public void BadSprite_FailsNamingFileAndField(string json, string field)
    {
        var e = Assert.Throws<FormatException>(() => SpriteAssetReader.Read(json, "content/UI/Bad.json"));
        // The closing quote and colon are part of the match, so an error at 'shapes[0].type'
        // cannot pass for one at 'shapes'.
        Assert.StartsWith($"content/UI/Bad.json: field '{field}':", e.Message);
    }

    [Fact]
    public void NotJson_FailsNamingTheFile()
    {
        // The text cannot be parsed at all, so there is no field to name and the message goes from
        // the file straight to the fault.
        var e = Assert.Throws<FormatException>(() => SpriteAssetReader.Read("{ size: ", "content/UI/Broken.json"));
        Assert.StartsWith("content/UI/Broken.json: not valid JSON", e.Message);
    }
}
