/*
 * Runs the mixer on a background thread while the test thread plays the part of the game, changing
 * sources and calling Sync once per frame. Puller owns that thread and records its exception, its
 * loudest sample and, if asked, its blocks. Tests read those results after disposing the Puller,
 * because Dispose joins the thread. One test makes random changes and checks range and silence;
 * the other checks that two tracks stay on the same sample.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>The mixer pulled by its own thread, as a sound card does, while the game changes sources.</summary>
public sealed class ThreadingTests : IDisposable
{
    readonly AudioFixture a = new();
    public void Dispose() => a.Dispose();

    /// <summary>Pulls 480-frame blocks on a thread of its own until stopped; keeps what came out.</summary>
    sealed class Puller : IDisposable
    {
        readonly Thread thread;
        /// <summary>
        /// Volatile because the test thread sets it while the loop reads it; otherwise the loop
        /// could keep using an old value and Join would never return.
        /// </summary>
        volatile bool stop;
        /// <summary>
        /// An exception that escaped the thread would end the whole test process, so it is kept
        /// here for the test to assert on.
        /// </summary>
        public Exception? failure;
        public readonly List<float[]> blocks = new();
        public float worst;

        /// <summary>
        /// Mixing starts at once. Pass keep only for short runs, since each block is then stored
        /// until the end.
        /// </summary>
        public Puller(AudioMixer mixer, bool keep)
        {
            thread = new Thread(() =>
            {
                try
                {
                    var block = new float[960];
                    while (!stop)
                    {
                        mixer.Mix(block);
                        foreach (var v in block) if (!(MathF.Abs(v) <= worst)) worst = float.IsFinite(v) ? MathF.Abs(v) : float.NaN;
                        // The same buffer is filled again on the next round, so a copy must be
                        // stored.
                        if (keep) lock (blocks) blocks.Add((float[])block.Clone());
                        Thread.Yield();
                    }
                }
                catch (Exception e) { failure = e; }
            }) { IsBackground = true, Name = "test audio" };
            thread.Start();
        }

        public void Dispose()
        {
            stop = true;
            // Join also makes the thread's last writes visible, so the results need no lock
            // afterwards.
            thread.Join();
        }
    }

    [Fact]
    public void GameChanges_WhileAnotherThreadMixes_NeverBreakTheOutput()
    {
        var clips = new[] { AudioFixture.Ramp(3000), AudioFixture.Constant(0.7f, 700), AudioFixture.Constant(-0.5f, 20000, channels: 2) };
        var sources = new AudioSource[24];
        // The remainders mix the cases: source 4 gets clip 1 at (2, 0, 4), has a spatial blend of
        // 0 and loops.
        for (int i = 0; i < sources.Length; i++)
            sources[i] = a.Source("s" + i, clips[i % 3], new Vector3(i % 5 - 2, 0, i % 7), spatialBlend: i % 2, loop: i % 4 == 0);
        // The seed repeats the same game changes in each run; how they interleave with the mixing
        // still varies.
        Random.InitState(7);
        Puller puller;
        using (puller = new Puller(a.mixer, keep: false))
        {
            for (int frame = 0; frame < 3000; frame++)
            {
                var s = sources[Random.Range(0, sources.Length)];
                switch (Random.Range(0, 8))
                {
                    case 0: s.Play(); break;
                    case 1: s.Stop(); break;
                    case 2: s.Pause(); break;
                    case 3: s.UnPause(); break;
                    // Positions go up to 4999, so some seeks land beyond the end of the 700- and
                    // 3000-frame clips.
                    case 4: s.timeSamples = Random.Range(0, 5000); break;
                    case 5: s.pitch = Random.Range(0f, 3f); break;
                    case 6: s.clip = clips[Random.Range(0, 3)]; s.Play(); break;
                    default: s.volume = Random.value; break;
                }
                AudioListener.volume = frame % 500 < 20 ? 0f : 1f;
                a.Sync();
                Assert.InRange(s.timeSamples, 0, 20000);
            }
            // The stops are synced before the thread ends, and the wait on the clock makes sure
            // that the mixer has run at all.
            foreach (var s in sources) s.Stop();
            a.Sync();
            while (a.mixer.clock < 1) Thread.Yield();
        }
        Assert.Null(puller.failure);
        Assert.InRange(puller.worst, 0f, 1f);

        // Everything stopped: once the mixer has taken that, it is silent.
        var after = a.Pull(4 * AudioMixer.BlockFrames);
        Assert.All(after[(2 * AudioMixer.BlockFrames)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Layer_SetFromTheMainTrackEachFrame_StaysInStep_WhileAThreadMixes()
    {
        const int n = 96000;
        var clip = AudioFixture.Ramp(n);
        // The tracks sit on opposite sides at equal volume, so left carries main, right carries
        // layer, and equal samples mean equal positions.
        var main = a.Source("main", clip, new Vector3(-1, 0, 0), spatialBlend: 1f, loop: true);
        var layer = a.Source("layer", clip, new Vector3(1, 0, 0), spatialBlend: 1f, loop: true);
        main.volume = layer.volume = 0.5f;
        main.Play();
        a.Sync();
        Puller puller;
        using (puller = new Puller(a.mixer, keep: true))
        {
            while (a.mixer.clock < 20000) Thread.Yield();
            a.Sync();
            layer.Play();
            layer.timeSamples = main.timeSamples;
            for (int frame = 0; frame < 200; frame++)
            {
                a.Sync();
                if (frame % 10 == 0) layer.timeSamples = main.timeSamples;
                Thread.Sleep(1);
            }
        }
        Assert.Null(puller.failure);
        a.Sync();
        Assert.Equal(main.timeSamples, layer.timeSamples);

        // Every block after the layer's first one has it on the main track's sample.
        var heard = puller.blocks.Where(b => b.Where((_, i) => i % 2 == 1).Any(v => v != 0f)).Skip(1).ToList();
        // Without this, a layer that was never heard would pass the loop below unchecked.
        Assert.NotEmpty(heard);
        foreach (var b in heard)
            for (int j = 0; j < b.Length / 2; j++)
                Assert.Equal(b[2 * j], b[2 * j + 1]);
    }
}
