/*
 * Runs SoundCardOutput against an engine host, mostly with a scripted device for which the tests
 * play the card by calling SoundCardOutput.Fill, and once with the real Raylib stream. The tests
 * turn on who advances the mixer: host.Step while audio.mixOnFrame is true, and only the callback
 * while an output is open. Disposing the host has to close the output and hand mixing back to the
 * frames.
 */
using ZentryStrike.Desktop.Audio;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Desktop.Tests.Audio;

/// <summary>The mixer reaches the sound card through the stream callback; with no card the game runs silent.</summary>
public sealed class SoundCardOutputTests : IDisposable
{
    readonly EngineHost host = new();
    readonly CaptureLogSink log = new();
    readonly AudioSystem audio;

    public SoundCardOutputTests()
    {
        Debug.SetSinks(log);
        audio = host.System<AudioSystem>();
    }

    public void Dispose()
    {
        // The host goes first, so anything it logs while shutting down still reaches the capture.
        // The sinks are static, so the console sink has to be put back for whatever runs next.
        host.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
    }

    sealed class StandInDevice(bool opens) : SoundCardOutput.IDevice
    {
        public int openedAt, closes;
        public bool Open(int sampleRate) { openedAt = sampleRate; return opens; }
        public void Close() => closes++;
    }

    AudioSource Tone(float level, int frames)
    {
        // One channel at 48000 Hz makes the array length equal the frame count, and the constant
        // level makes the expected mix a single number.
        var clip = AudioClip.Create("tone", frames, 1, 48000);
        var data = new float[frames];
        Array.Fill(data, level);
        clip.SetData(data, 0);
        var s = new GameObject("tone").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void NoSoundCard_OneLogLine_AndTheFramesKeepTheSoundInTime()
    {
        Assert.Null(SoundCardOutput.Start(host, new StandInDevice(opens: false)));
        Assert.Equal("Audio: no sound device could be opened; the game runs silent.", Assert.Single(log.Lines).message);
        Assert.True(audio.mixOnFrame);

        var s = Tone(0.5f, 12000); // a quarter second
        s.Play();
        // Each step covers 800 audio frames (48000 / 60). Fourteen steps reach 11200 of the 12000,
        // so the tone still plays; the fifteenth reaches exactly 12000 and ends it.
        host.Step(14, 1f / 60f);
        Assert.True(s.isPlaying);
        host.Step(1, 1f / 60f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void WithACard_ItsCallbacksGetTheMix_AndShutdownHandsBackToTheFrames()
    {
        var device = new StandInDevice(opens: true);
        var output = SoundCardOutput.Start(host, device);
        Assert.NotNull(output);
        Assert.Equal(48000, device.openedAt);
        Assert.False(audio.mixOnFrame);

        var s = Tone(0.5f, 48000);
        s.Play();
        host.Step(3, 1f / 60f); // frames no longer mix: only the card does
        Assert.Equal(0, audio.mixer.clock);
        // Room for 480 frames of two interleaved channels, 10 ms of sound.
        var buffer = new float[2 * 480];
        SoundCardOutput.Fill(buffer);
        Assert.All(buffer, v => Assert.Equal(0.5f, v));
        // This step passes no time, so the 480 samples read next can only come from the Fill call
        // above.
        host.Step(1, 0f);
        Assert.Equal(480, s.timeSamples);

        // Dispose disposes the host again after the test, so a second call has to be harmless.
        host.Dispose();
        Assert.Equal(1, device.closes);
        Assert.True(audio.mixOnFrame);
        // Filling with ones first shows that Fill writes the zeros itself instead of leaving the
        // buffer untouched.
        Array.Fill(buffer, 1f);
        SoundCardOutput.Fill(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v)); // nothing is pulled once the output is gone
    }

    [Fact]
    public void AFaultInTheCallback_GivesSilence_AndOneErrorOnTheMainThread()
    {
        SoundCardOutput.Start(host, new StandInDevice(opens: true));
        var odd = new float[3];
        Array.Fill(odd, 1f);
        SoundCardOutput.Fill(odd); // not whole stereo frames: the mixer refuses it
        Assert.All(odd, v => Assert.Equal(0f, v));
        // The error is looked for after the main thread has stepped. Three steps with a single
        // expected error also show that it is not repeated each frame.
        host.Step(3, 0f);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Audio: mixing failed on the audio thread", error);
    }

    [Fact]
    public void NullDevice_TheRaylibStreamCallbackPullsTheMixer()
    {
        // This has to come before Start opens the device, because ALSA picks up the configuration
        // path when it first loads its configuration.
        NullAudioDevice.Use();
        var s = Tone(0.25f, 4800);
        s.Play();
        var output = SoundCardOutput.Start(host);
        Assert.True(output is not null, "no audio device opened, not even a null one: " + string.Join(" | ", log.Lines.Select(l => l.message)));
        Assert.False(audio.mixOnFrame);
        Raylib_cs.Raylib.SetMasterVolume(0f); // the mix is heard nowhere, even where a real card answers

        host.Step(1, 0f);
        long start = audio.mixer.clock;
        // The wait is for 14400 frames, 0.3 seconds of sound and three times the tone's length.
        // The 20 second limit keeps a stalled device from hanging the run.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (audio.mixer.clock < start + 3 * 4800 && DateTime.UtcNow < limit)
        {
            Thread.Sleep(5);
            host.Step(1, 0f);
        }
        host.Step(1, 0f);
        Assert.True(audio.mixer.clock >= start + 3 * 4800, $"the card's thread pulled {audio.mixer.clock - start} frames");
        Assert.False(s.isPlaying); // the tone ran to its end, mixed on the card's thread

        host.Dispose();
        Assert.True(audio.mixOnFrame);
        long closedAt = audio.mixer.clock;
        // A stream still running at 48000 Hz would pull about 2400 frames in this time.
        Thread.Sleep(50);
        Assert.Equal(closedAt, audio.mixer.clock); // the stream is closed: nothing pulls any more
    }
}
