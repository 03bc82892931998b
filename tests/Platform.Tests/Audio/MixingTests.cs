/*
 * Checks how the mixer combines voices, using constant and ramp clips whose mixed value can be
 * worked out by hand. A test sets up sources on the fixture, plays them and reads interleaved
 * stereo from Run, where frame j sits at indices 2j and 2j + 1. Changes made while a voice plays
 * take effect over a block, so those tests first let the level settle and then look past the fade.
 * The voice-limit tests build a fixture of their own around a smaller mixer.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>How voices add up: groups, mute, priorities, ramps, the limiter, and the cost of a block.</summary>
public sealed class MixingTests : IDisposable
{
    readonly AudioFixture a = new();
    public void Dispose() => a.Dispose();

    [Theory]
    [InlineData(1f, false, 0.4f)]
    [InlineData(0.5f, false, 0.2f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    public void GroupVolumeAndMute_ScaleTheSource(float groupVolume, bool mute, float level)
    {
        var group = new AudioMixerGroup("Music") { volume = groupVolume };
        var s = a.Source("s", AudioFixture.Constant(0.4f, 48000));
        s.outputAudioMixerGroup = group;
        s.mute = mute;
        s.Play();
        var output = a.Run(1000);
        // The first sample is already at the target level, so a starting voice does not ramp up
        // from silence.
        Assert.Equal(level, output[0], 5);
        Assert.Equal(level, output[^1], 5);
        Assert.Equal(1000, s.timeSamples); // silenced sources still move on
    }

    [Fact]
    public void StereoClip_KeepsItsChannels()
    {
        var clip = AudioClip.Create("lr", 1000, 2, 48000);
        var data = new float[2000];
        for (int i = 0; i < 1000; i++) { data[2 * i] = 0.1f; data[2 * i + 1] = -0.3f; }
        clip.SetData(data, 0);
        a.Source("s", clip).Play();
        var output = a.Run(500);
        // Indices 200 and 201 are the left and right of frame 100.
        Assert.Equal((0.1f, -0.3f), (output[200], output[201]));
    }

    [Fact]
    public void VolumeChange_RampsOverOneBlock_WithoutAJump()
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000));
        s.Play();
        a.Run(1000);
        s.volume = 0f;
        // One block for the ramp and one to show that silence holds afterwards.
        var output = a.Run(2 * AudioMixer.BlockFrames);
        float previous = 0.5f;
        for (int j = 0; j < AudioMixer.BlockFrames; j++)
        {
            // A straight ramp from 0.5 to 0 drops 0.5 / BlockFrames per frame; the extra 1e-6
            // allows for float rounding. Starting previous at 0.5 includes the join with the
            // earlier output.
            Assert.True(previous - output[2 * j] <= 0.5f / AudioMixer.BlockFrames + 1e-6f, $"step at frame {j}");
            previous = output[2 * j];
        }
        // The ramp reaches its target on the last frame of the block, not on the first of the
        // next.
        Assert.Equal(0f, output[2 * (AudioMixer.BlockFrames - 1)], 6);
        Assert.All(output[(2 * AudioMixer.BlockFrames)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Stop_FadesOutWithinOneBlock()
    {
        var s = a.Source("s", AudioFixture.Constant(0.5f, 48000));
        s.Play();
        a.Run(1000);
        s.Stop();
        var output = a.Run(3 * AudioMixer.BlockFrames);
        // The first frame after Stop is still near 0.5, which rules out a hard cut.
        Assert.True(output[0] > 0.49f);
        Assert.All(output[(2 * AudioMixer.BlockFrames)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void BeyondTheRealVoices_TheLeastImportantAreNotHeard()
    {
        using var two = new AudioFixture(mixer: new AudioMixer(maxRealVoices: 2));
        // Levels that add up to a different total for every pair.
        var low = two.Source("low", AudioFixture.Constant(0.001f, 48000));
        // The pairs add up to 0.011, 0.101 and 0.11, so the output alone tells which two voices
        // are heard.
        var mid = two.Source("mid", AudioFixture.Constant(0.01f, 48000));
        var high = two.Source("high", AudioFixture.Constant(0.1f, 48000));
        // A lower number is more important, so low is the one dropped at first.
        low.priority = 200;
        mid.priority = 128;
        high.priority = 0;
        foreach (var s in new[] { low, mid, high }) s.Play();
        Assert.Equal(0.11f, two.Run(2000)[1500], 6);

        // Ranking must follow a change during play: low takes over from mid, giving 0.001 + 0.1.
        // The last sample is read so that the changeover is finished.
        mid.priority = 250; // now the least important
        var output = two.Run(2000);
        Assert.Equal(0.101f, output[^1], 6);
        Assert.Equal(low.timeSamples, mid.timeSamples); // unheard, it kept its place
    }

    [Fact]
    public void EqualPriorities_KeepTheLoudest()
    {
        // With one voice and equal priorities, loudness counts after volume: 0.2 * 0.25 = 0.05
        // against 0.2. The quiet source starts first, so starting order cannot explain the result.
        using var one = new AudioFixture(mixer: new AudioMixer(maxRealVoices: 1));
        var quiet = one.Source("quiet", AudioFixture.Constant(0.2f, 48000));
        quiet.volume = 0.25f;
        quiet.Play();
        one.Source("loud", AudioFixture.Constant(0.2f, 48000)).Play();
        Assert.Equal(0.2f, one.Run(600)[500], 6);
    }

    [Fact]
    public void Limiter_KeepsAPileOfLoudSoundsInsideFullScale()
    {
        // Unlimited, these would add up to 20 * 0.9 = 18.
        for (int i = 0; i < 20; i++) a.Source("s" + i, AudioFixture.Constant(0.9f, 48000)).Play();
        var output = a.Run(24000);
        Assert.All(output, v => Assert.InRange(v, -1f, 1f));
        Assert.True(output[^1] > SoftLimiter.Knee); // squeezed, not crushed
    }

    [Fact]
    public void Limiter_LeavesQuietSoundUntouched()
    {
        var clip = AudioFixture.Ramp(4800);
        var s = a.Source("s", clip);
        s.volume = 0.75f;
        s.Play();
        var output = a.Run(4800);
        // The ramp peaks just under 0.75, and the output has to equal clip times volume to within
        // 1e-6.
        for (int j = 0; j < 4800; j++) Assert.Equal(0.75 * j / 4800, output[2 * j], 1e-6);
    }

    [Fact]
    public void MixingABlock_AllocatesNothing()
    {
        for (int i = 0; i < 40; i++)
        {
            // Differing lengths, positions and pitches (0.5 to 2.45) spread the loop wraps over
            // different blocks. Looping keeps all 40 voices alive through the rounds.
            var s = a.Source("s" + i, AudioFixture.Ramp(10000 + i), new Vector3(i - 20, 0, 3), spatialBlend: 1f, loop: true);
            s.pitch = 0.5f + i * 0.05f;
            s.priority = i;
            s.Play();
        }
        a.Sync();
        var block = new float[AudioMixer.BlockFrames * 2];
        a.mixer.Mix(block); // first touch of every code path
        a.Sync();
        // The runtime's own bookkeeping when it recompiles hot code can land in any one round; a steady
        // state that allocates shows in every round, so one clean round of 200 blocks settles it.
        var rounds = new List<long>();
        // Ends at the first round that allocates nothing, or after six; the last entry therefore
        // decides the test.
        for (int round = 0; round < 6 && (rounds.Count == 0 || rounds[^1] != 0); round++)
        {
            // This counter covers the current thread, which is also the one that calls Mix.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) a.mixer.Mix(block);
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rounds[^1] == 0, "bytes allocated per round of 200 blocks: " + string.Join(", ", rounds));
    }

    [Fact]
    public void Mix_RefusesOddLengths()
    {
        // Three floats cannot be split into left and right pairs.
        Assert.Throws<ArgumentException>(() => a.mixer.Mix(new float[3]));
    }
}
