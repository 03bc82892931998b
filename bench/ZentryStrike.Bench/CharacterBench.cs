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
    public static void RegisterAll() => FrameHarness.Register("characters-fight", Fight);

    const int HitVolumeLayer = 7;
    const int Shooters = 8, Falling = 6, Frames = 150, Rounds = 5;
    const float Dt = 1f / 60f;

    sealed class Scene : IDisposable
    {
        public readonly EngineHost host = new();
        readonly string data = Path.Combine(Path.GetTempPath(), "zs-bench-" + Guid.NewGuid().ToString("N"));
        public readonly List<Ragdoll> shooters = new(), falling = new();

        public Scene(bool withCharacters)
        {
            AppPaths.Override(data);
            PlayerPrefs.Reload();
            host.System<RenderSystem>().buildDrawList = false;
            var floor = new GameObject("Floor") { layer = GameLayers.Ground };
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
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
            if (!withCharacters) return;

            var root = new GameObject("GameRoot");
            root.SetActive(false);
            var gm = root.AddComponent<GameManager>();
            root.AddComponent<LevelLoadManager>();
            gm.playerSplineFollower = new GameObject("Player").AddComponent<SplineFollower>();
            gm.playerSplineFollower.enabled = false;
            gm.enemyRagdollPrefab = Resources.Load<GameObject>("Characters/Humanoid");
            root.SetActive(true);
            gm.enemyAccuracy = 0.5f;
            var pool = new GameObject("EnemyPool").AddComponent<EnemyPoolManager>();
            pool.poolSize = Shooters + Falling;
            pool.Initialise();

            var poses = new[] { AnimationState.CROUCHEDSHOOT, AnimationState.STEPLEFTSHOOT, AnimationState.STEPRIGHTSHOOT };
            var points = new List<EnemySpawnPoint>();
            for (int i = 0; i < Shooters + Falling; i++)
            {
                var go = new GameObject("SpawnPoint" + i);
                go.transform.position = new Vector3((i % 7) * 1.6f - 4.8f, 0f, 10f + (i / 7) * 2.5f);
                go.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
                var p = go.AddComponent<EnemySpawnPoint>();
                p.costumeType = CostumeType.BadGuy;
                p.animationState = i < Shooters ? poses[i % poses.Length] : AnimationState.IDLE;
                p.Spawn(i);
                points.Add(p);
            }
            host.Step(Shooters + Falling + 2, Dt);
            for (int i = 0; i < points.Count; i++) (i < Shooters ? shooters : falling).Add(points[i].currentEnemyRagdoll!);
        }

        public void Dispose()
        {
            host.Dispose();
            Resources.UnloadAll();
            AppPaths.Override(null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void Fight()
    {
        Debug.SetSinks();
        double best = double.MaxValue, bestEmpty = double.MaxValue;
        long frames = 0, leastBytes = long.MaxValue, mostBytes = 0;
        int shots = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using (var scene = new Scene(true))
            {
                // Warm-up: everyone animating and firing for two seconds, then six fall.
                scene.host.Step(120, Dt);
                foreach (var d in scene.falling) d.Kinematic(false);
                scene.host.Step(1, Dt);
                var guns = scene.shooters.Select(s => s.gunController!).ToArray();
                var lives = guns.SelectMany(g => g.projectilePool).ToArray();
                var last = lives.Select(b => b.lifeTime).ToArray();

                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int f = 0; f < Frames; f++)
                {
                    scene.host.Step(1, Dt);
                    for (int i = 0; i < lives.Length; i++)
                    {
                        if (lives[i].lifeTime > last[i] + 0.5f) shots++;
                        last[i] = lives[i].lifeTime;
                    }
                }
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds / Frames);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                leastBytes = Math.Min(leastBytes, bytes);
                mostBytes = Math.Max(mostBytes, bytes);
                frames += Frames;
                if (round == 0 && scene.falling.All(d => d.limbs[0].isKinematic)) Console.WriteLine("  (the ragdolls froze inside the window)");
            }
            using (var empty = new Scene(false))
            {
                empty.host.Step(30, Dt);
                var sw = Stopwatch.StartNew();
                empty.host.Step(Frames, Dt);
                bestEmpty = Math.Min(bestEmpty, sw.Elapsed.TotalMilliseconds / Frames);
            }
        }
        Console.WriteLine($"{Shooters} armed enemies firing, {Falling} ragdolls settling (real template, headless), one whole frame: {best * 1000:F0} us");
        Console.WriteLine($"  shots fired in the measured frames: {shots} over {frames} frames");
        Console.WriteLine($"  the same host with only the floor and the camera: {bestEmpty * 1000:F1} us -> {best / bestEmpty:F0}x; per character {best * 1000 / (Shooters + Falling):F0} us");
        // Rounds differ: some carry one-off start-up work of the game manager's services.
        Console.WriteLine($"  allocations: {leastBytes / (double)Frames:F0} bytes per frame in the quietest round, {mostBytes / (double)Frames:F0} in the busiest (goal 0)");
    }
}
