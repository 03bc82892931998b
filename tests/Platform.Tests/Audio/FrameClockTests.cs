/*
 * Checks that stepping the host moves the mixer on by real time: a step of 1/60 s is worth 800
 * frames at 48000 a second. The tests start a source, step the host a counted number of times and
 * compare positions with that arithmetic. Several run both with and without a listener, because
 * skipping the audible work must not change where a voice stands. The recording tests read the
 * finished file back, which they can do once the recording is stopped or the host disposed.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>With no sound card the frames pull the mixer themselves; recordings take whatever is mixed.</summary>
public sealed class FrameClockTests : IDisposable
{
    /// <summary>
    /// Without pulling by hand, host.Step drives the mixer, so these tests never ask for samples
    /// themselves.
    /// </summary>
    readonly AudioFixture a = new(pullByHand: false);
    public void Dispose() => a.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // nobody listens: voices only move on, and end at the same sample
    public void EachFrame_MixesItsRealTime_SoClipsEndOnTime(bool unheard)
    {
        a.audio.unheard = unheard;
        var s = a.Source("s", AudioFixture.Constant(0.1f, 12000)); // a quarter second
        s.Play();
        // 14 steps make 11200 of the clip's 12000 frames, so it is still playing; the next step
        // lands exactly on its end.
        a.engine.host.Step(14, 1f / 60f);
        Assert.True(s.isPlaying);
        Assert.Equal(14 * 800, s.timeSamples);
        a.engine.host.Step(1, 1f / 60f);
        Assert.False(s.isPlaying);
        Assert.Equal(15 * 800, a.mixer.clock);
    }

    [Fact]
    public void TimeScale_DoesNotSlowTheMixer()
    {
        var s = a.Source("s", AudioFixture.Constant(0.1f, 48000));
        Time.timeScale = 0f; // paused game: sound runs on real time
        s.Play();
        a.engine.host.Step(30, 1f / 60f);
        // 30 steps of 800 frames, although scaled game time stood still.
        Assert.Equal(24000, s.timeSamples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopWrapsAndAPitchedVoiceMoves_TheSameHeardOrNot(bool unheard)
    {
        a.audio.unheard = unheard;
        // Each step moves this voice 800 * 1.5 = 1200 clip frames. 7000 is no multiple of that, so
        // the wrap falls inside a step and the remainder must be carried over.
        var loop = a.Source("loop", AudioFixture.Constant(0.1f, 7000));
        loop.loop = true;
        loop.pitch = 1.5f;
        loop.Play();
        a.engine.host.Step(37, 1f / 60f);
        Assert.True(loop.isPlaying);
        // 37 * 800 * 3 / 2 is 44400, and six whole loops take 42000 of it, leaving 2400.
        // Multiplying before dividing keeps the integer sum exact.
        Assert.Equal(37 * 800 * 3 / 2 % 7000, loop.timeSamples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a recording is mixed even when nobody listens
    public void Recording_WritesEveryMixedFrame(bool unheard)
    {
        a.audio.unheard = unheard;
        string path = Path.Combine(a.engine.dataDir, "rec", "out.wav");
        Assert.True(a.audio.StartRecording(path));
        var s = a.Source("s", AudioFixture.Ramp(24000));
        s.volume = 0.5f;
        s.Play();
        a.engine.host.Step(60, 1f / 60f);
        a.audio.StopRecording();

        var wav = WavFile.Read(path);
        Assert.Equal((2, 48000, 48000), (wav.channels, wav.sampleRate, wav.frames));
        // The stride of 997 samples the ramp at 25 places; frame j of the clip holds j / 24000,
        // halved by the volume.
        for (int j = 0; j < 24000; j += 997)
        {
            Assert.Equal(0.5f * j / 24000f, wav.samples[2 * j], 4);
            Assert.Equal(0.5f * j / 24000f, wav.samples[2 * j + 1], 4);
        }
        // Samples are interleaved in pairs, so frame 24000 begins at index 48000.
        Assert.All(wav.samples[(2 * 24000)..], v => Assert.Equal(0f, v)); // the clip ended half-way
    }

    [Fact]
    public void Recording_ToAnUnwritablePlace_LogsAndCarriesOn()
    {
        // An ordinary file stands where the recording's folder would have to be, so the path
        // cannot be opened.
        string blocker = Path.Combine(a.engine.dataDir, "file");
        Directory.CreateDirectory(a.engine.dataDir);
        File.WriteAllText(blocker, "not a folder");
        Assert.False(a.audio.StartRecording(Path.Combine(blocker, "out.wav")));
        Assert.Contains(a.engine.log.Messages(LogLevel.Error), m => m.StartsWith("Audio: cannot record to") && m.Contains("out.wav"));
        a.engine.host.Step(5, 1f / 60f);
        Assert.False(a.audio.isRecording);
    }

    [Fact]
    public void ShuttingDownTheHost_FinishesTheRecording()
    {
        string path = Path.Combine(a.engine.dataDir, "end.wav");
        a.audio.StartRecording(path);
        a.engine.host.Step(6, 1f / 60f);
        // StopRecording is not called here: disposing the host has to complete the file so that
        // all 6 * 800 frames can be read.
        a.engine.host.Dispose();
        Assert.Equal(4800, WavFile.Read(path).frames);
    }
}
