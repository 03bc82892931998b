using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.UI;

public sealed class FitToParentTests
{
    [Theory]
    [InlineData(900, 1260, 1080, 1920, 24, 1f)]          // a portrait window: room to spare, never grown
    [InlineData(900, 1260, 1920, 1080, 24, 0.8190f)]     // landscape: the height decides
    [InlineData(1000, 400, 800, 1920, 0, 0.8f)]          // a narrow window: the width decides
    [InlineData(0, 100, 800, 600, 10, 1f)]               // no size yet: left as it is
    public void ScaleToFit_ShrinksToTheTighterSide_NeverGrows(float w, float h, float roomW, float roomH, float margin, float scale) =>
        Assert.Equal(scale, FitToParent.ScaleToFit(new Vector2(w, h), new Vector2(roomW, roomH), margin), 3);
}
