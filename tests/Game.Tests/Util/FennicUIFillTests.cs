using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicUIFillTests : IDisposable
{
    readonly GameFixture f = new();

    sealed class Label : Behaviour
    {
        public string text = "";
    }

    public FennicUIFillTests() =>
        FennicExtensions.UIFillRequests[typeof(Label)] = (e, c) => { if (c is string s) ((Label)e).text = s; };

    public void Dispose()
    {
        FennicExtensions.UIFillRequests.Remove(typeof(Label));
        f.Dispose();
    }

    [Fact]
    public void Set_FillsAKnownElementType()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        FennicExtensions.Set(label, "Hello");
        Assert.Equal("Hello", label.text);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Set_OnAnUnknownType_WarnsWithItsName_AndChangesNothing()
    {
        var probe = new GameObject("Probe").AddComponent<Probe>();
        FennicExtensions.Set(probe, "Hello");
        var warning = Assert.Single(f.Warnings);
        Assert.Contains(nameof(Probe), warning);
        Assert.Contains(nameof(FennicExtensions.UIFillRequests), warning);
    }

    [Fact]
    public void SetActiveContent_ShowsAndFillsWithContent_HidesWithout()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        FennicExtensions.SetActiveContent(label, null);
        Assert.False(label.gameObject.activeSelf);
        FennicExtensions.SetActiveContent(label, "Ready");
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("Ready", label.text);
    }
}
