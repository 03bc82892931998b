/*
 * Measures the tween system in three parts and prints microseconds or bytes per frame. RegisterAll
 * hands Run to the harness; Run builds one host with 200 looping tweens and 1,000 idle ones, which
 * the three measurements share in turn. The manager's walk is timed first, then whole frames with
 * and without the idle components, then allocations. Allocations comes last because it adds more
 * playing tweens, which would weigh on the other two figures. Timings keep the best round, so a
 * disturbed round does not count.
 */
using System.Diagnostics;
using ZentryStrike.Game.Tween;

namespace ZentryStrike.Bench;

/// <summary>Tween figures: the manager's walk against the same work as a plain loop, what idle tweens cost, allocations.</summary>
public static class TweenBench
{
    public static void RegisterAll() => FrameHarness.Register("tween", Run);

    const int IDLE = 1_000, PLAYING = 200, FRAMES = 10_000, ROUNDS = 9;
    const float DT = 1f / 60f;

    /// <summary>
    /// The object stays inactive until every field is set, so activation sees the final
    /// playOnAwake, mode and duration. A caller that changes a field on the returned tween does so
    /// after activation.
    /// </summary>
    static TweenScale MakeTween(string name, bool play, TweenMode mode, float duration)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var t = go.AddComponent<TweenScale>();
        t.playOnAwake = play;
        t.mode = mode;
        t.duration = duration;
        t.to = new Vector3(2f, 2f, 2f);
        go.SetActive(true);
        return t;
    }

    static void Run()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        TweenManager.ResetStatics();

        var playing = new TweenScale[PLAYING];
        // Durations run from 0.50 s to 2.49 s in steps of 0.01 s, so the loops wrap on different
        // frames instead of all together.
        for (int i = 0; i < PLAYING; i++)
            playing[i] = MakeTween("Playing" + i, true, TweenMode.Loop, 0.5f + 0.01f * i);
        var idleObjects = new GameObject[IDLE];
        for (int i = 0; i < IDLE; i++) idleObjects[i] = MakeTween("Idle" + i, false, TweenMode.Once, 1f).gameObject;
        // The manager is read only after these frames have run, and the first measurement starts
        // with the tweens already under way.
        host.Step(10, DT);
        var manager = TweenManager.instance!;

        WalkAgainstPlainLoop(manager, playing);
        IdleCost(host, idleObjects);
        Allocations(host, idleObjects);
    }

    /// <summary>The manager advancing 200 playing tweens against a loop that does the same (time, lap, curve, scale) on the same objects.</summary>
    static void WalkAgainstPlainLoop(TweenManager manager, TweenScale[] playing)
    {
        var transforms = playing.Select(t => t.transform).ToArray();
        var curves = playing.Select(t => t.curve).ToArray();
        var durations = playing.Select(t => t.duration).ToArray();
        var times = new float[PLAYING];
        var from = Vector3.One;
        var to = new Vector3(2f, 2f, 2f);

        double bestManager = double.MaxValue, bestPlain = double.MaxValue;
        for (int round = 0; round < ROUNDS; round++)
        {
            var sw = Stopwatch.StartNew();
            // Calls the manager directly, without the host, so only its EachFrame walk is timed.
            // Total milliseconds times 1000 over FRAMES gives microseconds per frame: 50 ms over
            // 10,000 frames is 5 us.
            for (int f = 0; f < FRAMES; f++) manager.DoUpdate(BaseTween.UpdateType.EachFrame, DT, DT);
            bestManager = Math.Min(bestManager, sw.Elapsed.TotalMilliseconds * 1000 / FRAMES);

            sw.Restart();
            for (int f = 0; f < FRAMES; f++)
            {
                for (int i = 0; i < times.Length; i++)
                {
                    float d = durations[i];
                    float t = times[i] + DT;
                    // The remainder carries into the next lap: with d = 0.51, a step from 0.500
                    // reaches about 0.517 and continues from about 0.007.
                    if (t >= d) t %= d;
                    times[i] = t;
                    transforms[i].localScale = Vector3.Lerp(from, to, curves[i].Evaluate(t / d));
                }
            }
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds * 1000 / FRAMES);
        }
        Console.WriteLine($"{PLAYING} playing tweens, the manager's walk per frame: {bestManager:F1} us");
        Console.WriteLine($"  the same work as a plain loop: {bestPlain:F1} us -> ratio {bestManager / bestPlain:F2}");
    }

    /// <summary>Whole frames with and without 1,000 idle tween components on the same objects (the 200 playing ones run throughout).</summary>
    static void IdleCost(EngineHost host, GameObject[] idleObjects)
    {
        const int frames = 5_000;
        // Settles for 20 frames and collects garbage before the clock starts, so leftovers from
        // adding or removing components are not charged to the timed frames.
        double Measure()
        {
            host.Step(20, DT);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            host.Step(frames, DT);
            return sw.Elapsed.TotalMilliseconds * 1000 / frames;
        }
        void Remove()
        {
            // Only the component goes; the game objects stay, so both sides of the comparison step
            // the same objects.
            foreach (var go in idleObjects) EngineObject.DestroyImmediate(go.GetComponent<TweenScale>());
        }
        void Add()
        {
            foreach (var go in idleObjects) go.AddComponent<TweenScale>().playOnAwake = false;
        }

        double bestWith = double.MaxValue, bestWithout = double.MaxValue;
        // Both branches start and end with the idle components present. That lets the next round
        // begin either way, and leaves them in place for Allocations.
        for (int round = 0; round < ROUNDS; round++)
        {
            // Alternate which side goes first, so drift over the run favours neither.
            if (round % 2 == 0)
            {
                bestWith = Math.Min(bestWith, Measure());
                Remove();
                bestWithout = Math.Min(bestWithout, Measure());
                Add();
            }
            else
            {
                Remove();
                bestWithout = Math.Min(bestWithout, Measure());
                Add();
                bestWith = Math.Min(bestWith, Measure());
            }
        }
        Console.WriteLine($"Whole frame with {IDLE} idle + {PLAYING} playing tweens: {bestWith:F1} us");
        Console.WriteLine($"  the same frame without the idle tweens: {bestWithout:F1} us -> ratio {bestWith / bestWithout:F2} (goal 1.00: idle tweens cost nothing)");
    }

    /// <summary>Steady-state bytes per frame, with loops, ping-pongs, once tweens restarted at their stop and a set toggling itself.</summary>
    static void Allocations(EngineHost host, GameObject[] idleObjects)
    {
        for (int i = 0; i < 20; i++)
        {
            var once = MakeTween("Restarting" + i, true, TweenMode.Once, 0.1f + 0.01f * i);
            // Each stop starts the tween again in reverse, so a Once tween keeps playing and its
            // restart path is measured too.
            once.onTweenStop += once.ReverseAndPlay;
            MakeTween("PingPong" + i, true, TweenMode.PingPong, 0.3f).updateType = BaseTween.UpdateType.AfterFrame;
        }
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var set = panel.AddComponent<TweenSet>();
        for (int i = 0; i < 5; i++)
        {
            var part = MakeTween("Part" + i, false, TweenMode.Once, 0.2f + 0.05f * i);
            set.tweens.Add(part.gameObject);
        }
        panel.SetActive(true);
        int toggles = 0;
        // Show and Hide each start the other on completion, so the single Show below keeps the set
        // toggling for the whole run.
        set.onShowComplete += () => { toggles++; set.Hide(); };
        set.onHideComplete += () => { toggles++; set.Show(); };
        set.Show();
        // Two seconds of frames let first-use allocations happen before the count begins.
        host.Step(120, DT);

        // Counts this thread's allocations only. The second reading is taken before the report
        // string is built, so its own allocation stays out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int togglesBefore = toggles;
        host.Step(FRAMES, DT);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The 40 are the 20 restarting and 20 ping-pong tweens; the 5 are the set's parts.
        Console.WriteLine($"{idleObjects.Length} idle + {PLAYING + 40 + 5} playing tweens (loops, ping-pongs, restarts, a set toggled {toggles - togglesBefore} times): " +
                          $"{(after - before) / (double)FRAMES:F1} bytes per frame (goal 0)");
    }
}
