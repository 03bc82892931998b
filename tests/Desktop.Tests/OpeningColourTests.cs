using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Tests;

public sealed class OpeningColourTests
{
    [Fact]
    public void TheWindowOpensInTheSplashsBackground_SoItIsNeverBlackBeforeTheFirstFrame()
    {
        using var host = new EngineHost();
        // The splash's components are the game's: its code must be loaded for the scene file to read.
        System.Reflection.Assembly.Load("ZentryStrike.Game");
        var splash = Resources.Load<GameObject>("Scenes/Splash")!;
        Color32 background = splash.GetComponentInChildren<Camera>(true)!.backgroundColor;
        Assert.Equal(background, GameWindow.OpeningColour);
        Assert.True(background.r + background.g + background.b > 30, $"the splash's background {background} is black");
    }
}
