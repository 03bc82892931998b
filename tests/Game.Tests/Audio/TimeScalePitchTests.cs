/*
 * Checks the component that makes audio sources follow the time scale. The first one created
 * becomes the manager, held in a static instance; later ones hand it their source with its
 * starting pitch and disable themselves. The tests therefore create the manager first, then the
 * sources, and run the rig one frame wherever the manager has to react.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Tests.Audio;

public sealed class TimeScalePitchTests : IDisposable
{
    readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Call this only once a manager exists, or the new component takes that role itself. The
    /// object stays inactive while it is built, so playOnAwake is cleared and the pitch set before
    /// anything wakes.
    /// </summary>
    static TimeScalePitch WithSource(string name, float pitch)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.pitch = pitch;
        var t = go.AddComponent<TimeScalePitch>();
        go.SetActive(true);
        return t;
    }

    [Fact]
    public void FirstIsTheManager_LaterOnesRegisterTheirSourceAndSwitchOff()
    {
        var manager = new GameObject("Manager").AddComponent<TimeScalePitch>();
        var fan = WithSource("Fan", 1.5f);

        Assert.Same(manager, TimeScalePitch.instance);
        Assert.True(manager.iAmManager);
        Assert.False(fan.iAmManager);
        Assert.False(fan.enabled);
        var reg = Assert.Single(manager.sources);
        Assert.Same(fan.GetComponent<AudioSource>(), reg.source);
        Assert.Equal(1.5f, reg.startPitch);
    }

    [Fact]
    public void Manager_RepitchesOnATimeScaleChange_FromEachSourcesStartPitch()
    {
        new GameObject("Manager").AddComponent<TimeScalePitch>();
        var fan = WithSource("Fan", 1.5f).GetComponent<AudioSource>()!;
        var hum = WithSource("Hum", 0.8f).GetComponent<AudioSource>()!;

        // Pitches become 1.5 x 0.5 = 0.75 and 0.8 x 0.5 = 0.4. Halving a float is exact here, so
        // plain equality works.
        Time.timeScale = 0.5f;
        rig.Run(1);
        Assert.Equal((0.75f, 0.4f), (fan.pitch, hum.pitch));

        // Going back to 1 shows that the start pitch is the base: scaling the current pitch would
        // leave the fan at 0.75.
        Time.timeScale = 1f;
        rig.Run(1);
        Assert.Equal((1.5f, 0.8f), (fan.pitch, hum.pitch));
    }

    [Fact]
    public void DestroyedRegistration_IsRemoved_AndClearListEmptiesTheList()
    {
        var manager = new GameObject("Manager").AddComponent<TimeScalePitch>();
        var fan = WithSource("Fan", 1f);
        WithSource("Hum", 1f);

        EngineObject.Destroy(fan.gameObject);
        // The frame lets the destruction take effect and the manager drop the dead entry, leaving
        // Hum alone at index 0.
        rig.Run(1);
        Assert.Single(manager.sources);
        Assert.Equal("Hum", manager.sources[0].source.gameObject.name);

        TimeScalePitch.ClearList();
        Assert.Empty(manager.sources);
    }

    [Fact]
    public void DestroyedManager_LetsTheNextOneCreatedTakeOver()
    {
        var old = new GameObject("OldScene").AddComponent<TimeScalePitch>();
        EngineObject.Destroy(old.gameObject);
        rig.Run(1);
        // Assert.Null looks at the reference itself, so the static must really be cleared; still
        // pointing at a destroyed object would fail.
        Assert.Null(TimeScalePitch.instance);
        var next = new GameObject("NewScene").AddComponent<TimeScalePitch>();
        Assert.Same(next, TimeScalePitch.instance);
        Assert.True(next.iAmManager);
    }
}
