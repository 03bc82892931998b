/*
 * Checks one audio source at a time: starting, stopping, pausing, seeking, its settings and its
 * lifecycle. Playback moves only when the fixture's Run mixes a number of frames, which also
 * returns the output, so positions and sample values can be worked out exactly. Requests such as a
 * pause or a seek are carried out by the mixer, and several tests therefore run some frames before
 * they check the result. The fixture is created anew for each case.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>A source's own state: play, stop, pause, positions, settings, lifecycle.</summary>
public sealed class AudioSourceTests : IDisposable
{
    readonly AudioFixture a = new();
    public void Dispose() => a.Dispose();

    /// <summary>
    /// A missing clip is replaced by a ramp of 48000 frames, one second at 48 kHz and longer than
    /// the tests that rely on it run. Passing null therefore can't produce a source without a clip.
    /// </summary>
    AudioSource Source(AudioClip? clip = null, bool loop = false) =>
        a.Source("s", clip ?? AudioFixture.Ramp(48000), Vector3.Zero, loop: loop);

    /// <summary>
    /// Unpause resumes only a source that was paused while playing: alone or after a stop it starts
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("play", true)]
    [InlineData("play stop", false)]
    [InlineData("play pause", false)]
    [InlineData("play pause unpause", true)]
    [InlineData("pause", false)]
    [InlineData("unpause", false)]
    [InlineData("play stop unpause", false)]
    [InlineData("play stop play", true)]
    public void PlayStopPause_SetIsPlaying(string steps, bool playing)
    {
        var s = Source();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "play": s.Play(); break;
                case "stop": s.Stop(); break;
                case "pause": s.Pause(); break;
                case "unpause": s.UnPause(); break;
            }
            // Mixing between steps lets the mixer act on each request before the next one arrives.
            a.Run(100);
        }
        Assert.Equal(playing, s.isPlaying);
    }

    [Fact]
    public void Pause_HoldsThePosition_AndUnPauseGoesOnFromIt()
    {
        var s = Source();
        s.Play();
        a.Run(3000);
        s.Pause();
        a.Run(AudioMixer.BlockFrames); // fades out, moving on by at most this block
        // Read after the fade-out block, because the position may still move during it.
        int held = s.timeSamples;
        a.Run(5000);
        Assert.Equal(held, s.timeSamples);
        s.UnPause();
        a.Run(1000);
        // Clip and mixer advance one frame for one here, so 1000 mixed frames move the position by
        // 1000.
        Assert.Equal(held + 1000, s.timeSamples);
    }

    [Fact]
    public void ClipEnd_StopsAndRewinds_ButALoopWraps()
    {
        var once = Source(AudioFixture.Constant(0.1f, 1000));
        var looped = a.Source("loop", AudioFixture.Constant(0.1f, 1000), loop: true);
        once.Play();
        looped.Play();
        a.Run(2500);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.timeSamples);
        Assert.True(looped.isPlaying);
        // 2500 frames through a clip of 1000 are two full passes and 500 frames of the third.
        Assert.Equal(500, looped.timeSamples);
        Assert.Equal(500f / 48000f, looped.time, 6);
    }

    [Fact]
    public void PositionSetWhileStopped_IsWherePlayStarts()
    {
        var s = Source(AudioFixture.Ramp(10000));
        s.volume = 0.5f;
        s.timeSamples = 4000;
        Assert.Equal(4000, s.timeSamples);
        s.Play();
        var output = a.Run(10);
        // The ramp has reached 4000 / 10000 = 0.4 at the start position, and volume 0.5 halves it
        // to 0.2.
        Assert.Equal(0.5f * 0.4f, output[0], 5);
        Assert.Equal(4010, s.timeSamples);

        s.Stop();
        Assert.Equal(0, s.timeSamples);
        s.time = 0.125f; // seconds of the 48 kHz clip
        // 0.125 s * 48000 = 6000 frames.
        Assert.Equal(6000, s.timeSamples);
    }

    [Fact]
    public void Seek_WhilePlaying_MovesTheVoice()
    {
        var s = Source(AudioFixture.Ramp(10000));
        s.volume = 0.5f;
        s.Play();
        a.Run(100);
        s.timeSamples = 8000;
        Assert.Equal(8000, s.timeSamples); // the request shows until the mixer has taken it
        var output = a.Run(10);
        // The first frame mixed after the seek is already the ramp at 8000, 0.8 times the volume,
        // with nothing left over from the old position.
        Assert.Equal(0.5f * 0.8f, output[0], 5);
        Assert.Equal(8010, s.timeSamples);
    }

    [Fact]
    public void ChangingTheClip_Stops()
    {
        var s = Source();
        s.Play();
        a.Run(100);
        s.clip = AudioFixture.Ramp(500);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenEnabled_AndDisablingStops()
    {
        var template = new GameObject("t");
        // Kept inactive while the source is set up; on an active object the source would be
        // enabled before it had a clip to play.
        template.SetActive(false);
        var s = template.AddComponent<AudioSource>();
        s.clip = AudioFixture.Constant(0.1f, 48000);
        Assert.True(s.playOnAwake); // the usual default
        Assert.False(s.isPlaying);
        template.SetActive(true);
        Assert.True(s.isPlaying);
        a.Run(1000);
        template.SetActive(false);
        Assert.False(s.isPlaying);
        template.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.timeSamples); // from the start again
    }

    [Fact]
    public void Play_OnADisabledSource_WarnsAndDoesNothing()
    {
        var s = Source();
        s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Contains(a.engine.log.Messages(LogLevel.Warning), m => m.Contains("\"s\" cannot play"));
    }

    [Fact]
    public void Play_WithoutAClip_DoesNothing()
    {
        // Goes to the fixture directly, because the helper Source would swap the null for a ramp.
        var s = a.Source("s", null!);
        s.Play();
        Assert.False(s.isPlaying);
        s.timeSamples = 100; // nothing to seek in; no error either
        Assert.Equal(0, s.timeSamples);
    }

    /// <summary>
    /// The name is used to read the property by reflection before and after the setter runs, so it
    /// must match the property that the setter assigns.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> BadSettings => new()
    {
        { "volume", s => s.volume = -0.1f },
        { "volume", s => s.volume = float.NaN },
        { "pitch", s => s.pitch = -1f },
        { "pitch", s => s.pitch = float.PositiveInfinity },
        { "spatialBlend", s => s.spatialBlend = float.NaN },
        { "minDistance", s => s.minDistance = -1f },
        { "maxDistance", s => s.maxDistance = float.NaN },
        { "timeSamples", s => s.timeSamples = -1 },
        { "time", s => s.time = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettings_AreRejected(string property, Action<AudioSource> set)
    {
        var s = Source();
        var read = typeof(AudioSource).GetProperty(property)!;
        var before = read.GetValue(s);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => set(s));
        // "value" is the name of a setter's implicit parameter, so the exception has to come from
        // the property itself.
        Assert.Equal("value", e.ParamName);
        Assert.Equal(before, read.GetValue(s)); // the bad value was not kept
    }

    /// <summary>
    /// Too high a number is capped, not rejected: 1.7 becomes 1, pitch 4 becomes 3 and priority 300
    /// becomes 256. The second row holds values in range, which stay, except priority -5, which is
    /// raised to 0 where the other settings reject a negative.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 4f, 2f, 300, 1f, 3f, 1f, 256)]
    [InlineData(0.25f, 0.5f, 0.3f, -5, 0.25f, 0.5f, 0.3f, 0)]
    public void SettingsAboveTheirRange_StopAtTheTop(float volume, float pitch, float blend, int priority,
        float expVolume, float expPitch, float expBlend, int expPriority)
    {
        var s = Source();
        s.volume = volume;
        s.pitch = pitch;
        s.spatialBlend = blend;
        s.priority = priority;
        Assert.Equal((expVolume, expPitch, expBlend, expPriority), (s.volume, s.pitch, s.spatialBlend, s.priority));
    }

    [Fact]
    public void Instantiate_CopiesSettings_AndSharesTheClip()
    {
        var clip = AudioFixture.Constant(0.1f, 100);
        var group = new AudioMixerGroup("Effects");
        var original = Source(clip, loop: true);
        original.volume = 0.4f;
        original.pitch = 1.2f;
        original.spatialBlend = 1f;
        original.minDistance = 10f;
        original.maxDistance = 50f;
        original.rolloffMode = AudioRolloffMode.Linear;
        original.priority = 127;
        original.mute = true;
        original.outputAudioMixerGroup = group;
        // Cloning a component clones its game object and returns the matching component on the
        // copy.
        var copy = EngineObject.Instantiate(original);
        Assert.Same(clip, copy.clip);
        Assert.Same(group, copy.outputAudioMixerGroup);
        // playOnAwake is false although a new source has it on: the fixture's sources come with it
        // off, and the copy keeps that.
        Assert.Equal((0.4f, 1.2f, 1f, 10f, 50f, AudioRolloffMode.Linear, 127, true, true, false),
            (copy.volume, copy.pitch, copy.spatialBlend, copy.minDistance, copy.maxDistance, copy.rolloffMode, copy.priority,
             copy.mute, copy.loop, copy.playOnAwake));
    }

    [Fact]
    public void Destroy_FreesTheVoiceForAnotherSource()
    {
        // Room for two sources makes the third Play fail. The failure is logged and the source
        // stays silent, with no exception thrown.
        using var small = new AudioFixture(mixer: new AudioMixer(maxSources: 2));
        var x = small.Source("x", AudioFixture.Constant(0.1f, 48000));
        var y = small.Source("y", AudioFixture.Constant(0.1f, 48000));
        var z = small.Source("z", AudioFixture.Constant(0.1f, 48000));
        x.Play();
        y.Play();
        z.Play();
        Assert.False(z.isPlaying);
        Assert.Contains(small.engine.log.Messages(LogLevel.Error), m => m.Contains("\"z\" stays silent"));

        // DestroyImmediate takes effect within the call, so the voice is free for z on the next
        // line without a frame in between.
        EngineObject.DestroyImmediate(x.gameObject);
        z.Play();
        Assert.True(z.isPlaying);
        var output = small.Run(100);
        // Two sources at 0.1 add up to 0.2; 0.3 would mean that x is still heard.
        Assert.Equal(0.2f, output[50], 5); // y and z
    }
}
