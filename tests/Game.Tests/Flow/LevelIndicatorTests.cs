/*
 * Tests the level number badges and the door label. LevelIndices updates its texts, colours and
 * visibility when the level start event is raised, reading the index from the game manager and the
 * themes from the level loader. DoorCanvas fills its label when it becomes active. Both are
 * therefore built on an inactive object and switched on only after their fields are set.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class LevelIndicatorTests : IDisposable
{
    readonly GameFixture f = new();
    readonly GameManager gm;

    public LevelIndicatorTests() => gm = f.MakeGameManager();

    public void Dispose() => f.Dispose();

    static T Ui<T>(string name) where T : Component => new GameObject(name).AddComponent<T>();

    LevelIndices MakeIndices()
    {
        var go = new GameObject("Indices");
        // Adding a component to an active object would run its enabling code at once, before the
        // images and texts below are assigned.
        go.SetActive(false);
        var li = go.AddComponent<LevelIndices>();
        li.index1BG = Ui<Image>("1BG");
        li.index1BarBG = Ui<Image>("1Bar");
        li.index2BG = Ui<Image>("2BG");
        li.index3BarBG = Ui<Image>("3Bar");
        li.index3BG = Ui<Image>("3BG");
        li.index1 = Ui<Text>("1");
        li.index2 = Ui<Text>("2");
        li.index3 = Ui<Text>("3");
        go.SetActive(true);
        return li;
    }

    /// <summary>
    /// Only the declaring class can raise an event, so the private field behind it is read by
    /// reflection. The field is looked up by name, so renaming the event breaks this at run time,
    /// not at compile time. With no listeners the value is null and nothing is called.
    /// </summary>
    static void RaiseLevelStart()
    {
        var raise = typeof(GameManager).GetField("onLevelStart", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action?)raise.GetValue(null))?.Invoke();
    }

    /// <summary>
    /// The index counts from zero, so index 4 shows 4, 5 and 6. Index 0 has no level before it: the
    /// previous text is empty and its badge is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", "1", "2", false)]
    [InlineData(4, false, "4", "5", "6", true)]
    public void Badges_ShowTheLastCurrentAndNextNumbers(int levelIndex, bool bonus, string last, string current, string next, bool previousShown)
    {
        var li = MakeIndices();
        var office = new LevelThemeSettings { levelIndexBGColor = Color.red };
        var sewer = new LevelThemeSettings { levelIndexBGColor = Color.green };
        var loader = LevelLoadManager.instance!;
        loader.lastThemeSettings = office;
        loader.currentThemeSettings = office;
        loader.nextThemeSettings = sewer;
        gm.levelIndex = levelIndex;
        gm.playingBonusLevel = bonus;
        RaiseLevelStart();
        Assert.Equal((last, current, next), (li.index1!.text, li.index2!.text, li.index3!.text));
        Assert.Equal(previousShown, li.index1BG!.enabled);
        Assert.True(li.index2BG!.enabled && li.index3BG!.enabled);
        // The current badge and the bar on its left take the red of the current and last themes,
        // while the right bar and the next badge take the green of the next theme.
        Assert.Equal((Color.red, Color.red, Color.green, Color.green), (li.index2BG.color, li.index1BarBG!.color, li.index3BarBG!.color, li.index3BG.color));
    }

    [Fact]
    public void Badges_AreHiddenOnABonusLevel_AndStopListeningWhenOff()
    {
        var li = MakeIndices();
        gm.levelIndex = 3;
        gm.playingBonusLevel = true;
        RaiseLevelStart();
        Assert.False(li.index1BG!.enabled || li.index2BG!.enabled || li.index3BG!.enabled || li.index3BarBG!.enabled);
        li.gameObject.SetActive(false);
        gm.playingBonusLevel = false;
        gm.levelIndex = 7;
        RaiseLevelStart();
        // The text was set to 3 + 2 = 5 by the first event, even though the badges were hidden. A
        // component still listening would now show 7 + 2 = 9.
        Assert.Equal("5", li.index3!.text);
    }

    [Fact]
    public void DoorCanvas_ShowsTheNumberOfTheLevelAfterThisOne()
    {
        f.WithSettings();
        QXCore.Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.level"] = "LEVEL {0}" });
        gm.levelIndex = 2;
        var go = new GameObject("Door");
        go.SetActive(false);
        var door = go.AddComponent<DoorCanvas>();
        door.levelLabel = Ui<Text>("Label");
        go.SetActive(true);
        // Index 2 is level number 3, so the door announces number 4, placed into the {0} of the
        // translated text.
        Assert.Equal("LEVEL 4", door.levelLabel.text);
    }
}
