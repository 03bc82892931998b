using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>What the listener hears: distance, panning, pitch, master volume, and layers kept in step.</summary>
public sealed class MixerTests : IDisposable
{
    readonly AudioFixture a = new();
    public void Dispose() => a.Dispose();

    [Fact]
    public void SourceAtListener_IsLouderThanOneAtMaxDistance_WhichIsSilent()
    {
        var near = a.Source("near", AudioFixture.Constant(0.5f, 48000), Vector3.Zero, spatialBlend: 1f);
        var far = a.Source("far", AudioFixture.Constant(0.25f, 48000), new Vector3(0, 0, 10), spatialBlend: 1f);
        foreach (var s in new[] { near, far })
        {
            s.rolloffMode = AudioRolloffMode.Linear;
            s.minDistance = 1f;
            s.maxDistance = 10f;
            s.Play();
        }
        var both = a.Run(2048);
        Assert.All(both, v => Assert.Equal(0.5f, v)); // only the near one is heard

        near.Stop();
        far.Stop();
        a.Run(AudioMixer.BlockFrames); // the stop fades out over one block
        far.Play();
        var alone = a.Run(2048);
        Assert.Equal(0f, AudioFixture.Peak(alone, 0));
        Assert.Equal(0f, AudioFixture.Peak(alone, 1));
        Assert.True(far.isPlaying);

        far.transform.position = Vector3.Zero; // the same source, brought to the listener, is heard
        Assert.All(a.Run(2048)[2048..], v => Assert.Equal(0.25f, v));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]      // inside the minimum distance: full volume
    [InlineData(3.25f, 0.75f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(10f, 0f)]     // silent from the maximum distance on
    [InlineData(40f, 0f)]
    public void LinearRolloff_FallsInAStraightLineFromMinToMaxDistance(float distance, float gain)
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000), new Vector3(0, 0, distance), spatialBlend: 1f);
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        s.Play();
        var output = a.Run(1024);
        Assert.Equal(0.5f * gain, output[0], 5);
        Assert.Equal(0.5f * gain, output[^1], 5);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(8f, 0.125f)]
    [InlineData(50f, 0.02f)]  // stops fading at the maximum distance
    public void LogarithmicRolloff_IsMinOverDistance(float distance, float gain)
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000), new Vector3(0, 0, distance), spatialBlend: 1f);
        s.minDistance = 1f;
        s.maxDistance = 50f;
        s.Play();
        Assert.Equal(0.5f * gain, a.Run(512)[100], 5);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f)]      // to the right: right ear only
    [InlineData(-1f, 0f, 0f, 1f, 0f)]     // to the left
    [InlineData(1f, 0f, 180f, 1f, 0f)]    // the listener turned round: its right is -X
    [InlineData(0f, 1f, 90f, 1f, 0f)]     // ahead of a listener facing +X lies on its left
    [InlineData(0.7071068f, 0.7071068f, 0f, 0.5411961f, 1f)] // half-right
    [InlineData(0f, 1f, 0f, 1f, 1f)]      // straight ahead: both ears in full
    public void Panning_FollowsTheListenersFacing(float x, float z, float listenerYaw, float left, float right)
    {
        a.listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000), new Vector3(x, 0, z), spatialBlend: 1f);
        s.Play();
        var output = a.Run(256);
        Assert.Equal(0.5f * left, output[200], 4);
        Assert.Equal(0.5f * right, output[201], 4);
    }

    [Fact]
    public void SpatialBlend_MixesFlatAndPlacedSound()
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000), new Vector3(5, 0, 0), spatialBlend: 0.5f);
        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 9f; // at 5 m: gain 0.5, hard right
        s.Play();
        var output = a.Run(256);
        Assert.Equal(0.5f * 0.5f, output[10], 5);          // left: half of flat 1 and placed 0
        Assert.Equal(0.5f * 0.75f, output[11], 5);         // right: half of flat 1 and placed 0.5
    }

    [Theory]
    [InlineData(48000, 1f, 4800)]
    [InlineData(48000, 2f, 2400)]   // twice the pitch, half the time
    [InlineData(48000, 0.5f, 9600)]
    [InlineData(48000, 1.5f, 3200)]
    [InlineData(24000, 1f, 9600)]   // a clip at half the output rate lasts its own length
    [InlineData(24000, 2f, 4800)]
    public void Pitch_ScalesHowLongAClipPlays(int clipRate, float pitch, int frames)
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 4800, frequency: clipRate), Vector3.Zero);
        s.pitch = pitch;
        s.Play();
        var output = a.Run(12000);
        Assert.Equal(frames, AudioFixture.SoundingFrames(output));
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void Pitch_ResamplesBetweenSamples(float pitch)
    {
        const int n = 4000;
        var s = a.Source("s", AudioFixture.Ramp(n), Vector3.Zero);
        s.volume = 0.5f;
        s.pitch = pitch;
        s.Play();
        var output = a.Run(2000);
        for (int j = 0; j < 2000; j++)
            Assert.Equal(0.5f * j * pitch / n, output[2 * j], 4); // a straight line survives linear interpolation exactly
    }

    [Fact]
    public void MasterVolumeZero_SilencesEverything()
    {
        var flat = a.Source("flat", AudioFixture.Constant(0.3f, 48000), loop: true);
        var placed = a.Source("placed", AudioFixture.Constant(0.3f, 48000), new Vector3(1, 0, 1), spatialBlend: 1f);
        var stereo = a.Source("stereo", AudioFixture.Constant(0.2f, 48000, channels: 2));
        AudioListener.volume = 0f;
        flat.Play();
        placed.Play();
        stereo.Play();
        Assert.All(a.Run(4096), v => Assert.Equal(0f, v));
        Assert.True(flat.isPlaying); // silenced, not stopped

        AudioListener.volume = 1f;
        Assert.True(AudioFixture.Peak(a.Run(2048)[1024..], 0) > 0.5f);

        AudioListener.volume = 0f; // turned down while playing: one block to fade, then nothing
        var faded = a.Run(4096);
        Assert.All(faded[(AudioMixer.BlockFrames * 2)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void ListenerPause_HoldsEverySourceAndSilences()
    {
        var s = a.Source("s", AudioFixture.Ramp(48000), Vector3.Zero);
        s.volume = 0.5f;
        s.Play();
        a.Run(1000);
        int before = s.timeSamples;
        AudioListener.pause = true;
        var held = a.Run(4096);
        Assert.All(held[(AudioMixer.BlockFrames * 2)..], v => Assert.Equal(0f, v));
        int during = s.timeSamples;
        Assert.InRange(during - before, 0, AudioMixer.BlockFrames); // at most the fade-out block moved it
        AudioListener.pause = false;
        a.Run(1000);
        Assert.Equal(during + 1000, s.timeSamples);
    }

    [Theory]
    [InlineData(480)]
    [InlineData(333)]
    [InlineData(AudioMixer.BlockFrames)]
    public void SourcesStartedInOneFrame_StartOnTheSameSample(int cardBlock)
    {
        var clip = AudioFixture.Ramp(48000);
        var left = a.Source("left", clip, new Vector3(-1, 0, 0), spatialBlend: 1f);
        var right = a.Source("right", clip, new Vector3(1, 0, 0), spatialBlend: 1f);
        left.volume = right.volume = 0.5f;
        a.Sync();
        a.Pull(1000, cardBlock);
        left.Play();
        a.Pull(2 * cardBlock, cardBlock); // the card runs on while the frame is still being made
        right.Play();
        a.Sync();
        var output = a.Pull(4000, cardBlock);
        Assert.Equal(0f, output[0]);
        for (int j = 0; j < 4000; j++) Assert.Equal(output[2 * j], output[2 * j + 1]);
    }

    [Fact]
    public void Layer_StartedAtMainTracksPosition_StaysWithinOneBlock()
    {
        const int n = 96000, device = 480;
        var clip = AudioFixture.Ramp(n);
        var main = a.Source("main", clip, new Vector3(-1, 0, 0), spatialBlend: 1f, loop: true);  // left ear only
        var layer = a.Source("layer", clip, new Vector3(1, 0, 0), spatialBlend: 1f, loop: true); // right ear only
        main.volume = layer.volume = 0.5f;
        main.Play();
        a.Sync();
        a.Pull(7 * device + 123, device);
        a.Sync();

        // The sound card keeps pulling between the frame that reads the main track and the frame its change lands.
        int read = main.timeSamples;
        a.Pull(3 * device, device);
        layer.Play();
        layer.timeSamples = read;
        a.Sync();
        AssertInStep(a.Pull(20 * device, device));

        // A fade keeps re-aligning the layer every frame, with the card running ahead by a different amount each time.
        for (int frame = 0; frame < 12; frame++)
        {
            read = main.timeSamples;
            a.Pull(frame % 4 * device, device);
            layer.timeSamples = read;
            a.Sync();
            AssertInStep(a.Pull(2 * device, device));
            a.Sync();
            Assert.InRange(main.timeSamples - layer.timeSamples, -AudioMixer.BlockFrames, AudioMixer.BlockFrames);
        }

        static void AssertInStep(float[] output)
        {
            for (int j = 0; j < output.Length / 2; j++)
            {
                double diff = (output[2 * j] - output[2 * j + 1]) / 0.5 * n;
                if (diff > n / 2) diff -= n;
                if (diff < -n / 2) diff += n;
                Assert.InRange(diff, -AudioMixer.BlockFrames, AudioMixer.BlockFrames);
            }
        }
    }
}
