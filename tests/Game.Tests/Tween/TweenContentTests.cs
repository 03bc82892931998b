/*
 * Checks tweens and curves that come from content files instead of being built in code. The theory
 * samples the shipped curve assets at their start, at one telling point and at their end. The fact
 * writes a panel template to temporary content, instantiates it and shows it through its TweenSet
 * at half speed, so that real-time and game-time tweens part company. The badge's end event must
 * then start the glow, which lies outside the set.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenContentTests : IDisposable
{
    readonly TweenRig rig = new();

    public void Dispose()
    {
        // Loaded assets are dropped along with the rig, so the next test doesn't pick up content
        // cached by this one.
        Resources.UnloadAll();
        rig.Dispose();
    }

    [Theory]
    // the shipped curves: a point that shows each one's shape, and where it ends
    [InlineData("Linear", 0.5f, 0.5f, 1f)]
    [InlineData("EaseIn", 0.5f, 0.25f, 1f)]
    [InlineData("EaseOut", 0.5f, 0.75f, 1f)]
    [InlineData("EaseInOut", 0.5f, 0.5f, 1f)]
    [InlineData("BackOut", 0.7f, 1.1f, 1f)]
    [InlineData("Pop", 0.6f, 1.2f, 1f)]
    [InlineData("Pulse", 0.5f, 1f, 0f)]
    public void ShippedCurves_Load_AndRunTheirShape(string name, float at, float value, float atEnd)
    {
        // Clears any content override and then the cache, so the curves below are read from the
        // default content and not from an earlier test's files.
        ContentRoot.Override(null);
        Resources.UnloadAll();

        var curve = Resources.Load<CurveAsset>("Tweens/Curves/" + name)!.curve;

        Assert.Equal(0f, curve.Evaluate(0f), 3);
        Assert.Equal(value, curve.Evaluate(at), 3);
        Assert.Equal(atEnd, curve.Evaluate(1f), 3);
        Assert.Empty(rig.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void APanelAuthoredInATemplate_ShowsThroughItsSet_AndChainsTweensByItsSceneEvents()
    {
        // The badge's curve is a reference to the first file, and its end event names "Badge/Glow"
        // by the path from the panel's root. Both must be resolved at load for the later checks to
        // hold.
        using var content = ContentFixture.Throwaway("tween-content")
            .Write("Curves/BackOut", """{ "$kind": "curve", "keys": [ { "time": 0, "value": 0, "outTangent": 3 }, { "time": 0.7, "value": 1.1 }, { "time": 1, "value": 1 } ] }""")
            .Write("UI/Panel", """
                { "transform": { "$type": "RectTransform" },
                  "components": [
                    { "$type": "CanvasGroup" },
                    { "$type": "TweenSet", "disableOnHide": true, "tweens": [ { "$node": "." }, { "$node": "Badge" } ] },
                    { "$type": "TweenGroupAlpha", "from": 0, "to": 1, "duration": 0.5, "playOnAwake": false, "ignoreTimeScale": true } ],
                  "children": [
                    { "name": "Badge", "transform": { "$type": "RectTransform" },
                      "components": [ { "$type": "TweenScale", "from": [0, 0, 0], "to": [1, 1, 1], "duration": 1, "curve": "Curves/BackOut",
                                        "playOnAwake": false, "onEnd": [ { "target": "Badge/Glow", "method": "Play" } ] } ],
                      "children": [
                        { "name": "Glow", "transform": { "$type": "RectTransform" },
                          "components": [ { "$type": "Image" },
                                          { "$type": "TweenColor", "mode": "PingPong", "from": "#FFFFFF00", "to": "#FFFFFF", "duration": 0.5,
                                            "playOnAwake": false, "updateType": "AfterFrame" } ] } ] } ] }
                """);

        var panel = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Panel")!);
        var set = panel.GetComponent<TweenSet>()!;
        var badge = panel.transform.Find("Badge")!;
        var glow = badge.Find("Glow")!.GetComponent<TweenColor>()!;
        Assert.False(panel.activeSelf); // hidden at creation, and switched off
        // The set lists the panel itself and the badge, which gives the alpha and the scale tween.
        // Glow isn't listed, so only the badge's event can start it.
        Assert.Equal(2, set.tweenSet.Count);

        bool shown = false;
        set.Show(() => shown = true);
        Time.timeScale = 0.5f;
        // Two frames of 0.25 s make 0.5 s of real time but, at half speed, 0.25 s of game time.
        rig.host.Step(2, 0.25f);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha); // real time: done in 0.5 s
        // The callback waits for the slowest member: the fade is done, but the badge has covered
        // only a quarter of its second.
        Assert.False(shown);
        var grow = badge.GetComponent<TweenScale>()!;
        // The scale runs from 0 to 1, so the curve's value is itself the expected scale.
        Assert.Equal(grow.curve.Evaluate(0.25f), badge.localScale.X, 4); // game time: a quarter of the way along its curve
        Assert.True(grow.curve.Evaluate(0.7f) > 1f); // the curve came from its file
        // Six more frames add 0.75 s of game time, which brings the badge to exactly 1 s and its
        // end.
        rig.host.Step(6, 0.25f);

        Assert.True(shown);
        Assert.Equal(Vector3.One, badge.localScale);
        Assert.True(glow.isPlaying);
        // Glow was authored for AfterFrame, so it must be filed in that list; as a PingPong tween
        // it goes on playing there.
        Assert.Single(TweenRig.Playing(BaseTween.UpdateType.AfterFrame));
        Assert.Empty(rig.log.Messages(LogLevel.Error));
        Assert.Empty(rig.log.Messages(LogLevel.Warning));
    }
}
