/*
 * Checks the game's distance field icons by reading their texels. One test draws each icon of the
 * enum directly and looks at its fill and margin, another compares icons named in a sprite asset
 * with the directly drawn ones, and the last checks the error for an unknown name.
 */
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

public class SdfIconTests
{
    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Icon_FillsItsBox_AndLeavesTheMarginClear(SdfIcon icon)
    {
        var tex = (DistanceFieldTexture)SdfIcons.CreateSprite(icon, 64, 8f, 4f).texture;
        int inside = 0, edgeTexels = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // A value above 0.5 counts as inside the shape.
                if (tex.GetValue(x, y) > 0.5f) inside++;
                // Looks at the outer three texels on each side, 0 to 2 and 61 to 63, where the
                // field must be exactly zero.
                if ((x < 3 || y < 3 || x > 60 || y > 60) && tex.GetValue(x, y) > 0f) edgeTexels++;
            }
        // A margin of 8 on both sides of 64 leaves a box of 48 by 48, or 2304 texels. The icon
        // must fill at least a tenth of it, 230, and no more than all of it.
        Assert.InRange(inside, 48 * 48 / 10, 48 * 48);
        Assert.Equal(0, edgeTexels);
    }

    public static TheoryData<SdfIcon> AllIcons()
    {
        var d = new TheoryData<SdfIcon>();
        // Reads the enum itself, so a newly added icon is tested without a change here.
        foreach (var i in Enum.GetValues<SdfIcon>()) d.Add(i);
        return d;
    }

    [Theory]
    [InlineData("skull")]
    [InlineData("Crosshair")]
    public void SpriteAsset_DrawsAGameIconByName_AsTheIconItself(string name)
    {
        // The two names differ in their case on purpose: the asset reader has to find an icon in
        // either spelling, as this parse does.
        var icon = Enum.Parse<SdfIcon>(name, ignoreCase: true);
        var sprite = SpriteAssetReader.Read($$"""{ "size": [64, 64], "margin": 8, "spread": 4, "shapes": [ { "type": "icon", "name": "{{name}}" } ] }""", "content/UI/Icon.json");
        var fromAsset = (DistanceFieldTexture)sprite.texture;
        var direct = (DistanceFieldTexture)SdfIcons.CreateSprite(icon, 64, 8f, 4f).texture;
        // Samples every third texel and expects exact equality, since size, margin and spread are
        // the same on both sides.
        for (int y = 0; y < 64; y += 3)
            for (int x = 0; x < 64; x += 3)
                Assert.Equal(direct.GetValue(x, y), fromAsset.GetValue(x, y));
    }

    [Fact]
    public void UnknownIconName_FailsNamingTheFieldAndTheGameIcons()
    {
        var e = Assert.Throws<FormatException>(() =>
            SpriteAssetReader.Read("""{ "size": [64, 64], "shapes": [ { "type": "icon", "name": "teapot" } ] }""", "content/UI/Bad.json"));
        // The message must lead to the file and the very field, and list valid names to choose
        // from.
        Assert.StartsWith("content/UI/Bad.json: field 'shapes[0].name':", e.Message);
        Assert.Contains("coin", e.Message);
        Assert.Contains("skull", e.Message);
    }
}
