/*
 * Measures main-thread CPU time and allocations of the real game characters without drawing. Scene
 * builds a host with floor, camera and player hit volume and, on request, the game manager, enemy
 * pool and spawned enemies, sorted into shooters and falling. Fight times a full scene and then a
 * bare one, while RagdollScaling times scenes of 3 to 24 falling characters; both plug a
 * PhysicsTimer into the host to split off the physics step. A Scene redirects process-wide paths
 * and resources, so one must be disposed before the next is created.
 */
using System.Diagnostics;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Splines;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Bench;

/// <summary>
/// A fight at one stop, headless: 8 armed enemies from the real character template firing their clips'
/// shots at the player's hit volume while 6 freshly killed characters tumble and settle, against the same
/// host with only the floor and the camera. Per frame: CPU time and bytes allocated after warm-up.
/// </summary>
public static class CharacterBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("characters-fight", Fight);
        FrameHarness.Register("ragdoll-scaling", RagdollScaling);
    }

    const int HitVolumeLayer = 7;
    /// <summary>
    /// Five rounds of 150 frames give 750 samples for each median in Fight.
    /// </summary>
    const int Shooters = 8, Falling = 6, Frames = 150, Rounds = 5;
    const float Dt = 1f / 60f;

    /// <summary>
    /// Owns the host and a temporary data folder, and releases both in Dispose. The two lists stay
    /// empty when it is built without characters.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly EngineHost host = new();
        /// <summary>
        /// A fresh folder name per scene keeps saved data of one round from reaching the next.
        /// </summary>
        readonly string data = Path.Combine(Path.GetTempPath(), "zs-bench-" + Guid.NewGuid().ToString("N"));
        public readonly List<Ragdoll> shooters = new(), falling = new();

        public Scene(bool withCharacters, int shooterCount = Shooters, int fallingCount = Falling)
        {
            // The path is switched before the preferences reload, so they are read from this
            // scene's folder.
            AppPaths.Override(data);
            PlayerPrefs.Reload();
            // No draw list is built, which keeps rendering preparation out of the frame times.
            host.System<RenderSystem>().buildDrawList = false;
            var floor = new GameObject("Floor") { layer = GameLayers.Ground };
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the spawn
            // points stand.
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 1.5f, 0f);
            var volume = new GameObject("PlayerHitVolume") { layer = HitVolumeLayer };
            volume.transform.SetParent(cam.transform, false);
            volume.AddComponent<Rigidbody>().isKinematic = true;
            var sphere = volume.AddComponent<SphereCollider>();
            sphere.radius = 0.15f;
            sphere.isTrigger = true;
            volume.AddComponent<PlayerHealth>().damageInterval = 500;
            // The bare scene ends here, so both kinds share exactly the set-up above and differ
            // only by what follows.
            if (!withCharacters) return;

            var root = new GameObject("GameRoot");
            // The root stays inactive while its components are added and their references filled
            // in, so hooks that run on activation find them set. Activating it earlier would run
            // those hooks on a half-built manager.
            root.SetActive(false);
            var gm = root.AddComponent<GameManager>();
            root.AddComponent<LevelLoadManager>();
            gm.playerSplineFollower = new GameObject("Player").AddComponent<SplineFollower>();
            gm.playerSplineFollower.enabled = false;
            gm.enemyRagdollPrefab = Resources.Load<GameObject>("Characters/Humanoid");
            root.SetActive(true);
            gm.enemyAccuracy = 0.5f;
            var pool = new GameObject("EnemyPool").AddComponent<EnemyPoolManager>();
            // One pooled enemy per spawn point; the size has to be set before Initialise uses it.
            pool.poolSize = shooterCount + fallingCount;
            pool.Initialise();

            var poses = new[] { AnimationState.CROUCHEDSHOOT, AnimationState.STEPLEFTSHOOT, AnimationState.STEPRIGHTSHOOT };
            var points = new List<EnemySpawnPoint>();
            for (int i = 0; i < shooterCount + fallingCount; i++)
            {
                var go = new GameObject("SpawnPoint" + i);
                // Seven to a row, 1.6 apart from x = -4.8 to 4.8, with rows 2.5 apart from z = 10.
                // Index 9 stands at x = -1.6, z = 12.5.
                go.transform.position = new Vector3((i % 7) * 1.6f - 4.8f, 0f, 10f + (i / 7) * 2.5f);
                // Half a turn makes the enemies face back towards the camera near the origin.
                go.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
                var p = go.AddComponent<EnemySpawnPoint>();
                p.costumeType = CostumeType.BadGuy;
                // The first shooterCount points cycle through the three shooting poses; the others
                // idle until a benchmark drops them.
                p.animationState = i < shooterCount ? poses[i % poses.Length] : AnimationState.IDLE;
                p.Spawn(i);
                points.Add(p);
            }
            // The ragdolls are read only after these frames, 16 for 14 spawn points, because
            // currentEnemyRagdoll must be filled by then.
            host.Step(shooterCount + fallingCount + 2, Dt);
            // Splits by index with the same rule as the poses above, so the two lines must change
            // together.
            for (int i = 0; i < points.Count; i++) (i < shooterCount ? shooters : falling).Add(points[i].currentEnemyRagdoll!);
        }

        public void Dispose()
        {
            // The host goes first, while its content and paths are still in place; the folder goes
            // last, once the path override is lifted.
            host.Dispose();
            Resources.UnloadAll();
            AppPaths.Override(null);
            // A folder that cannot be deleted, or was never created, raises an IOException and is
            // ignored, so clean-up does not stop the benchmark.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Times the physics world's step apart from the rest of the frame (main-thread CPU).</summary>
    sealed class PhysicsTimer : IFrameProbe
    {
        /// <summary>
        /// Sums up until the caller clears it, which both benchmarks do before each frame.
        /// </summary>
        public double physicsMs;
        bool inPhysics;
        double since;

        /// <summary>
        /// Each call closes the stretch begun by the previous one and opens the next. If physics is
        /// entered at 10.0 ms and another phase at 10.4 ms, the second call adds 0.4; a physics
        /// stretch therefore counts only once a later call ends it.
        /// </summary>
        public void Enter(string phase, object? who)
        {
            double now = ThreadClock.Milliseconds();
            if (inPhysics) physicsMs += now - since;
            inPhysics = phase == "fixed step" && who is PhysicsWorld;
            since = now;
        }
    }

    /// <summary>
    /// Per frame, main-thread CPU: the whole frame (median over the rounds' frames), then in a second pass with a
    /// probe the physics world's step apart from the rest, against the same host with only the floor and the camera.
    /// </summary>
    static void Fight()
    {
        Debug.SetSinks();
        var whole = new List<double>();
        var physics = new List<double>();
        var rest = new List<double>();
        var empty = new List<double>();
        long leastBytes = long.MaxValue, mostBytes = 0;
        int shots = 0, frames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // A block with braces, so that this scene is disposed before the bare one below
            // redirects the same paths.
            using (var scene = new Scene(true))
            {
                // Warm-up: everyone animating and firing for two seconds, then six fall and settle a second.
                scene.host.Step(120, Dt);
                // Only now do the six leave their animated state and fall under physics.
                foreach (var d in scene.falling) d.Kinematic(false);
                scene.host.Step(60, Dt);
                // The projectiles of all shooters in one flat array; last holds their lifeTime
                // from the frame before, at the same index.
                var lives = scene.shooters.SelectMany(s => s.gunController!.projectilePool).ToArray();
                var last = lives.Select(b => b.lifeTime).ToArray();

                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < Frames; f++)
                {
                    double t0 = ThreadClock.Milliseconds();
                    scene.host.Frame(Dt);
                    // The clock is read right after the frame, so the shot counting below is not
                    // timed.
                    whole.Add(ThreadClock.Milliseconds() - t0);
                    for (int i = 0; i < lives.Length; i++)
                    {
                        // A projectile's lifeTime leaping up by more than 0.5 between two frames
                        // counts as a shot: 0.2 to 3.0 does, 0.2 to 0.18 does not.
                        if (lives[i].lifeTime > last[i] + 0.5f) shots++;
                        last[i] = lives[i].lifeTime;
                    }
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                leastBytes = Math.Min(leastBytes, bytes);
                mostBytes = Math.Max(mostBytes, bytes);
                frames += Frames;

                // The probe joins only for this second pass, so its own clock reads do not weigh
                // on the whole-frame figures above.
                var timer = new PhysicsTimer();
                scene.host.FrameProbe = timer;
                for (int f = 0; f < Frames; f++)
                {
                    timer.physicsMs = 0;
                    double t0 = ThreadClock.Milliseconds();
                    scene.host.Frame(Dt);
                    double t = ThreadClock.Milliseconds() - t0;
                    physics.Add(timer.physicsMs);
                    // Whatever the frame took beyond the physics step, the probe's own cost
                    // included.
                    rest.Add(t - timer.physicsMs);
                }
                scene.host.FrameProbe = null;
            }
            using (var bare = new Scene(false))
            {
                bare.host.Step(30, Dt);
                for (int f = 0; f < Frames; f++)
                {
                    double t0 = ThreadClock.Milliseconds();
                    bare.host.Frame(Dt);
                    empty.Add(ThreadClock.Milliseconds() - t0);
                }
            }
        }
        // Medians keep single slow frames from shifting the result. With 14 characters, a 0.7 ms
        // frame prints as 50 us each.
        double w = Median(whole), e = Median(empty);
        Console.WriteLine($"{Shooters} armed enemies firing, {Falling} ragdolls settled (real template, headless), main-thread CPU per frame, median of {whole.Count}:");
        Console.WriteLine($"  whole frame {w:F3} ms (goal under 1.0 ms); p90 {Percentile(whole, 0.9):F3} ms");
        Console.WriteLine($"  with a probe: physics step {Median(physics):F3} ms, the rest {Median(rest):F3} ms");
        Console.WriteLine($"  the same host with only the floor and the camera: {e * 1000:F1} us -> {w / e:F0}x; per character {w * 1000 / (Shooters + Falling):F0} us");
        Console.WriteLine($"  shots fired in the measured frames: {shots} over {frames} frames");
        // Rounds differ: some carry one-off start-up work of the game manager's services.
        Console.WriteLine($"  allocations: {leastBytes / (double)Frames:F0} bytes per frame in the quietest round, {mostBytes / (double)Frames:F0} in the busiest (goal 0)");
    }

    /// <summary>
    /// 3, 6, 12 and 24 freshly killed characters (the real template) thrown up and left to fall and settle; the
    /// median main-thread CPU of a frame over their first two seconds, with the physics step apart, against 3.
    /// Linear growth reads 1.0 per ragdoll against 3.
    /// </summary>
    static void RagdollScaling()
    {
        Debug.SetSinks();
        var figures = new List<(int n, double frame, double physics)>();
        foreach (int n in new[] { 3, 6, 12, 24 })
        {
            var frame = new List<double>();
            var phys = new List<double>();
            for (int round = 0; round < 3; round++)
            {
                // No shooters, only n falling. The scene is disposed at the end of each round,
                // before the next is built.
                using var scene = new Scene(true, 0, n);
                scene.host.Step(30, Dt);
                int k = 0;
                foreach (var d in scene.falling)
                {
                    d.Kinematic(false);
                    // All limbs of one character get the same push, while x cycles through -1, 0
                    // and 1 from one character to the next, so they fly apart sideways.
                    foreach (var limb in d.limbs) limb.AddForce(new Vector3((k % 3) - 1, 4f, -2f), ForceMode.VelocityChange);
                    k++;
                }
                var timer = new PhysicsTimer();
                scene.host.FrameProbe = timer;
                for (int f = 0; f < 120; f++)
                {
                    timer.physicsMs = 0;
                    double t0 = ThreadClock.Milliseconds();
                    scene.host.Frame(Dt);
                    frame.Add(ThreadClock.Milliseconds() - t0);
                    phys.Add(timer.physicsMs);
                }
                scene.host.FrameProbe = null;
            }
            // Each median covers 360 frames, three rounds of 120.
            figures.Add((n, Median(frame), Median(phys)));
        }
        // The smallest group is the yardstick, so its own row reads 1.00.
        var (n0, f0, p0) = figures[0];
        Console.WriteLine("Ragdolls falling and settling (first two seconds), main-thread CPU per frame, median:");
        // Cost per ragdoll is divided by that of the first group: with 0.4 ms for 3 and 2.0 ms for
        // 12, 2.0 / 12 * 3 / 0.4 gives 1.25, a quarter worse than linear.
        foreach (var (n, f, p) in figures)
            Console.WriteLine($"  {n,2} ragdolls: frame {f:F3} ms, physics {p:F3} ms; per ragdoll against {n0}: frame {f / n * n0 / f0:F2}, physics {p / n * n0 / p0:F2} (linear 1.00)");
    }

    static double Median(List<double> xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Sorts a copy and picks one sample without interpolating: of 750, the median is index 375 and
    /// p90 index 675. Math.Min keeps p = 1 on the last element; an empty list would throw.
    /// </summary>
    static double Percentile(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }
}
