/*
 * Measures how long the audio mixer needs per block, what the audio system adds to a main-thread
 * frame, and how fast sound recipes render. MixCost builds a fresh host for 32 and then 128
 * looping sources, turns mixOnFrame off and calls the mixer itself, so mixing and frame work can
 * be timed apart; a hand-written sum of the same clips is the yardstick. SynthesisCost instead
 * reads JSON recipes from the content folder, which FindContent locates by walking up from the
 * program's directory.
 */
using System.Diagnostics;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Audio.Recipes;

namespace ZentryStrike.Bench;

/// <summary>Mixer figures: cost of a sound card's block against its real time and against a bare sum, per-frame sync, synthesis.</summary>
public static class AudioBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("audio-mix", MixCost);
        FrameHarness.Register("audio-synth", SynthesisCost);
    }

    const int Block = 480; // what the null device asks for at 48 kHz: 10 ms

    /// <summary>
    /// Makes a mono sine whose pitch rises with the seed, from about 76 Hz at seed 0 to about 1,047
    /// Hz at seed 127. At amplitude 0.05, 32 voices halved in BareSum cannot exceed 0.8.
    /// </summary>
    static AudioClip Clip(int frames, int seed)
    {
        var clip = AudioClip.Create("c", frames, 1, 48000);
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = 0.05f * MathF.Sin(i * (0.01f + seed * 0.001f));
        clip.SetData(d, 0);
        return clip;
    }

    static void MixCost()
    {
        Debug.SetSinks();
        foreach (int sources in new[] { 32, 128 })
        {
            using var host = new EngineHost();
            var audio = host.System<AudioSystem>();
            // Frames stepped by the host must not mix as well, or the sync figure below would
            // include mixing.
            audio.mixOnFrame = false;
            var ears = new GameObject("ears").AddComponent<AudioListener>();
            var clips = new List<AudioClip>();
            for (int i = 0; i < sources; i++)
            {
                var go = new GameObject("s" + i);
                // Sources sit on a small grid, x from -4 to 4 and z from 0 to 4, so direction and
                // distance to the listener vary.
                go.transform.position = new Vector3(i % 9 - 4, 0, i % 5);
                var s = go.AddComponent<AudioSource>();
                // Each clip is 37 samples longer than the one before, so the loops do not all wrap
                // in the same block.
                s.clip = Clip(20000 + i * 37, i);
                clips.Add(s.clip);
                s.loop = true;
                s.spatialBlend = 1f;
                // Pitches run from 0.7 to 1.33 in steps of 0.07 and none is exactly 1, so each
                // voice needs resampling.
                s.pitch = 0.7f + (i % 10) * 0.07f;
                s.priority = i % 200;
                s.Play();
            }
            // One frame of zero length lets the audio system process the new sources before Mix is
            // first called by hand.
            host.Step(1, 0f);
            // Two floats per sample frame, left and right interleaved: 960 for a block.
            var buffer = new float[Block * 2];
            // Warm-up of 500 blocks, five seconds of sound, ahead of the timed rounds.
            for (int i = 0; i < 500; i++) audio.mixer.Mix(buffer);

            // Baseline: the same number of voices simply added, no resampling, gains or limiter (at most 32 heard).
            int heard = System.Math.Min(sources, 32);
            var mix = new float[Block * 2];
            int pos = 0;
            void BareSum()
            {
                Array.Clear(mix);
                for (int v = 0; v < heard; v++)
                {
                    var d = clips[v].data;
                    for (int j = 0; j < Block; j++)
                    {
                        // The position only grows and the modulo wraps it per clip: at pos 19,680
                        // in a 20,000-sample clip, j = 320 reads sample 0 again.
                        float x = d[(pos + j) % d.Length];
                        mix[2 * j] += x * 0.5f;
                        mix[2 * j + 1] += x * 0.5f;
                    }
                }
                pos += Block;
            }

            // All three are kept in microseconds, the first two per block and the last per frame.
            double bestMix = double.MaxValue, bestBare = double.MaxValue, bestSync = double.MaxValue;
            const int blocks = 2000;
            for (int round = 0; round < 7; round++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < blocks; i++) audio.mixer.Mix(buffer);
                bestMix = System.Math.Min(bestMix, sw.Elapsed.TotalMilliseconds * 1000 / blocks);
                sw.Restart();
                for (int i = 0; i < blocks; i++) BareSum();
                bestBare = System.Math.Min(bestBare, sw.Elapsed.TotalMilliseconds * 1000 / blocks);
                sw.Restart();
                for (int i = 0; i < 500; i++) host.Step(1, 0f);
                bestSync = System.Math.Min(bestSync, sw.Elapsed.TotalMilliseconds * 1000 / 500);
            }
            // Allocations get their own pass after the timing, so no Stopwatch is counted with
            // them.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < blocks; i++) audio.mixer.Mix(buffer);
            long mixBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(500, 0f);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // 480 samples at 48 kHz last 10,000 us, so a block mixed in 100 us reads as 1.00% of
            // real time.
            double realTimeUs = Block * 1e6 / 48000;
            Console.WriteLine($"{sources} playing 3D sources ({heard} heard), {Block}-frame block ({realTimeUs / 1000:F0} ms of sound): {bestMix:F1} us -> {bestMix / realTimeUs * 100:F2}% of real time");
            Console.WriteLine($"  bare sum of {heard} voices (no resampling, ramps or limiter): {bestBare:F1} us -> mixer/bare ratio {bestMix / bestBare:F2}");
            Console.WriteLine($"  main-thread frame with the audio sync only: {bestSync:F1} us");
            Console.WriteLine($"  allocations: {mixBytes / (double)blocks:F1} bytes per block, {frameBytes / 500.0:F1} bytes per frame (goal 0)");
            // Keeps the listener reachable until the last measurement of this pass is over.
            GC.KeepAlive(ears);
        }
    }

    static void SynthesisCost()
    {
        var root = FindContent();
        foreach (var name in new[] { "Gunshot", "CoinTick", "DrumLoop" })
        {
            var path = Path.Combine(root, "Sounds", "Examples", name + ".json");
            var recipe = SoundRecipe.Parse(File.ReadAllText(path), path);
            // An untimed first render takes the start-up costs, such as JIT compilation, before
            // the best of five is taken.
            recipe.Render();
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                var sw = Stopwatch.StartNew();
                recipe.Render();
                best = System.Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            double seconds = recipe.Frames / (double)recipe.SampleRate;
            // Seconds of sound are turned into milliseconds before dividing: 1.5 s rendered in 3
            // ms reads as 500x.
            Console.WriteLine($"{name}: {seconds:F3} s of sound synthesised in {best:F2} ms -> {seconds * 1000 / best:F0}x real time");
        }
    }

    static string FindContent()
    {
        // The nearest ancestor holding a "content" folder wins. Parent is null above the drive's
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content folder");
    }
}
