/*
 * Checks which sound a prop plays, where and how loud, by running props against an audio manager
 * that knows three effects. The constructor builds that manager before each test and gives each
 * effect its own clip, so a clip's name tells which effect was played. A test then breaks a pane
 * or drops a crate into water and looks in the shared source pool for sources still playing.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Rendering;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Props;

/// <summary>What props and water play through the audio manager.</summary>
public sealed class PropSoundTests : IDisposable
{
    readonly AudioRig rig = new();
    readonly AudioClip shatter = Clips.Constant("shatter", 0.1f);
    readonly AudioClip big = Clips.Constant("big", 0.1f);
    readonly AudioClip small = Clips.Constant("small", 0.1f);

    public PropSoundTests() => rig.Manager(AudioRig.Effect(SoundType.GlassShatter, shatter),
        AudioRig.Effect(SoundType.BigSplash, big), AudioRig.Effect(SoundType.SmallSplash, small));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A lazy query over the shared pool: it runs again at each enumeration, so a test that looks
    /// more than once takes a list first.
    /// </summary>
    IEnumerable<AudioSource> Playing() => AudioSourcePool.instance!.sourceObjects.Select(s => s.source).Where(s => s.isPlaying);

    [Theory]
    [InlineData(SoundType.GlassShatter, "shatter")]
    [InlineData(SoundType.None, null)]
    public void Breaking_PlaysItsDestructSoundWhereItBreaks(SoundType sound, string? clip)
    {
        var go = new GameObject("Pane");
        go.transform.position = new Vector3(2, 1, 5);
        var pane = go.AddComponent<DestructibleObject>();
        pane.destructSound = sound;
        var stage = new GameObject("Stage");
        stage.transform.SetParent(go.transform, false);
        stage.AddComponent<MeshFilter>();
        // With a single stage, one hit is enough to destroy the pane.
        pane.meshStages.Add(stage.AddComponent<MeshRenderer>());

        pane.OnProjectileHit(Vector3.Zero);

        Assert.True(pane.destroyed);
        if (clip is null) { Assert.Empty(Playing()); return; }
        var source = Assert.Single(Playing());
        Assert.Equal(clip, source.clip!.name);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(new Vector3(2, 1, 5), source.transform.position);
    }

    /// <summary>
    /// The height sets the entry speed: from 0.5 the crate enters too slowly to sound, from 1.2 it
    /// plays the small splash and from 4 the big one. With emitSound off even the fast entry is
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, null)]
    [InlineData(1.2f, true, "small")]
    [InlineData(4f, true, "big")]
    [InlineData(4f, false, null)]
    public void Falling_IntoWater_SplashesBySpeed(float height, bool emitSound, string? clip)
    {
        PropScene.Floor(-3f);
        PropScene.RipplePool();
        PropScene.Water(new Vector3(0, -1f, 0), new Vector3(20, 2, 20));
        var crate = PropScene.Floater(new Vector3(0, height, 0));
        crate.emitSound = emitSound;
        for (int i = 0; i < 200 && crate.myZone is null; i++) rig.Run(1, PropScene.Step);

        Assert.NotNull(crate.myZone);
        var sounds = Playing().ToList();
        if (clip is null) { Assert.Empty(sounds); return; }
        var source = Assert.Single(sounds);
        Assert.Equal(clip, source.clip!.name);
        // The water's top is at -1 + 2/2 = 0, and the sound sits 0.03 above it.
        Assert.Equal(0.03f, source.transform.position.Y, 3);
        Assert.Equal(clip == "small" ? 0.5f : 1f, source.volume, 3);
    }
}
