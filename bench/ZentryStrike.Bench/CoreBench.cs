/*
 * Measures three costs of the engine core: calling Update on 10,000 behaviours, allocations of a
 * steady scene with coroutines, and cloning a 40-node template. Each method builds its own host
 * and small private behaviours, warms up, then measures and prints. UpdateOverhead compares the
 * host with two plain loops, one over the very same behaviours and one over small objects, which
 * separates dispatch cost from the effect of object size.
 */
using System.Diagnostics;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Bench;

/// <summary>Engine-core figures: per-frame hook overhead, steady-state allocations, Instantiate cost.</summary>
public static class CoreBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("core-update", UpdateOverhead);
        FrameHarness.Register("core-alloc", SteadyStateAllocations);
        FrameHarness.Register("core-instantiate", InstantiateCost);
    }

    /// <summary>
    /// The hook only increments a field, so nearly all the time measured is the cost of reaching
    /// it.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int n;
        protected internal override void Update() => n++;
    }

    /// <summary>
    /// The abstract base makes Tick a virtual call, like Update on a Behaviour.
    /// </summary>
    abstract class PlainBase { public abstract void Tick(); }
    sealed class Plain : PlainBase { public int n; public override void Tick() => n++; }

    static void UpdateOverhead()
    {
        const int count = 10_000, frames = 2_000;
        Debug.SetSinks();
        using var host = new EngineHost();
        var tickers = new Behaviour[count];
        for (int i = 0; i < count; i++) tickers[i] = new GameObject("t" + i).AddComponent<Ticker>();
        // Ten frames take the behaviours through their first-frame work before timing starts.
        host.Step(10);

        var plain = new PlainBase[count];
        for (int i = 0; i < count; i++) plain[i] = new Plain();

        // Interleave rounds so machine noise hits both sides alike; take each side's best round.
        double bestHost = double.MaxValue, bestPlain = double.MaxValue, bestSame = double.MaxValue;
        for (int round = 0; round < 7; round++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(frames, 0f); // dt 0: no fixed steps, only the frame's own work
            bestHost = Math.Min(bestHost, sw.Elapsed.TotalMilliseconds / frames);

            sw.Restart();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < plain.Length; i++) plain[i].Tick();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds / frames);

            sw.Restart();
            // The same objects without the host: what the host adds per frame is the difference
            // between this and its own time.
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < tickers.Length; i++) tickers[i].Update();
            bestSame = Math.Min(bestSame, sw.Elapsed.TotalMilliseconds / frames);
        }
        Console.WriteLine($"10,000 Update hooks, one whole frame: {bestHost * 1000:F1} us");
        Console.WriteLine($"  plain loop of virtual Update calls on the same behaviours: {bestSame * 1000:F1} us -> ratio {bestHost / bestSame:F2} (goal <= 1.5)");
        Console.WriteLine($"  plain loop of virtual calls on small plain objects: {bestPlain * 1000:F1} us -> ratio {bestHost / bestPlain:F2} (the rest is memory layout of larger objects)");
    }

    /// <summary>
    /// Keeps three endless coroutines and three empty hooks running, so allocations seen while
    /// stepping come from scheduling and dispatch.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait object is shared by all instances; creating one per yield would itself allocate
        /// and spoil the figure.
        /// </summary>
        static readonly WaitForSeconds cached = new(0.05f);
        static readonly WaitForSecondsRealtime cachedReal = new(0.03f);
        protected internal override void Start()
        {
            StartCoroutine(Timed());
            StartCoroutine(EveryFrame());
            StartCoroutine(Real());
        }
        IEnumerator Timed() { while (true) yield return cached; }
        /// <summary>
        /// Yielding null resumes on the next frame and needs no wait object.
        /// </summary>
        IEnumerator EveryFrame() { while (true) yield return null; }
        IEnumerator Real() { while (true) yield return cachedReal; }
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
        protected internal override void FixedUpdate() { }
    }

    static void SteadyStateAllocations()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        for (int i = 0; i < 500; i++) new GameObject("w" + i).AddComponent<Waiter>();
        // Two simulated seconds, so each kind of wait has resumed many times and internal lists
        // have grown before counting begins.
        host.Step(120, 1f / 60f);
        const int frames = 2_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames, 1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"500 behaviours x 3 routines (cached timed, real-time, next-frame waits) + Update/LateUpdate/FixedUpdate: {(after - before) / (double)frames:F1} bytes per frame (goal 0)");
    }

    /// <summary>
    /// Between them the five parts hold references to nodes, transforms and a component, a list, an
    /// array, a string and plain values, so a clone has varied fields to deal with.
    /// </summary>
    sealed class Part1 : Behaviour { public Transform? link; public float speed = 1; public int id; }
    sealed class Part2 : Behaviour { public GameObject? other; public Vector3 offset; public string label = "x"; }
    sealed class Part3 : Behaviour { public List<Transform> targets = new(); }
    sealed class Part4 : Behaviour { public float[] values = new float[4]; public bool flag; }
    sealed class Part5 : Behaviour { public Part1? peer; public Quaternion turn = Quaternion.Identity; }

    static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate("root");
        var nodes = new List<GameObject> { root };
        for (int i = 1; i < 40; i++)
        {
            var n = GameObject.CreateTemplate("n" + i);
            // Three children per parent: nodes 1 to 3 hang from the root, 4 to 6 from node 1, and
            // 39 from node 12.
            n.transform.SetParent(nodes[(i - 1) / 3].transform);
            nodes.Add(n);
        }
        // Components come after all nodes exist, because links also point forward.
        foreach (var n in nodes)
        {
            var p1 = n.AddComponent<Part1>();
            // Links are mirrored: node 0 points to node 39, node 1 to node 38. They stay within
            // the template.
            p1.link = nodes[nodes.Count - 1 - nodes.IndexOf(n)].transform;
            n.AddComponent<Part2>().other = root;
            n.AddComponent<Part3>().targets.AddRange(new[] { root.transform, n.transform });
            n.AddComponent<Part4>();
            n.AddComponent<Part5>().peer = p1;
        }
        return root;
    }

    static void InstantiateCost()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        var template = BuildTemplate();
        // The warm-up copies are destroyed at once, so none are left for the timed part to clear.
        for (int i = 0; i < 200; i++) EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
        const int n = 2_000;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            var copy = EngineObject.Instantiate(template);
            // A frame every 50 copies lets pending destroys complete, so copies do not pile up.
            // The current copy is destroyed after it and waits for the next such frame.
            if (i % 50 == 49) host.Step(1, 0f);
            EngineObject.Destroy(copy);
        }
        // Clears the last copy inside the timed span, so the figure includes the destruction of
        // all 2,000.
        host.Step(1, 0f);
        double us = sw.Elapsed.TotalMilliseconds * 1000 / n;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / n;
        Console.WriteLine($"Instantiate 40 nodes x 5 components (+ destroy): {us:F1} us and {bytes / 1024.0:F1} KiB per instance");
    }
}
