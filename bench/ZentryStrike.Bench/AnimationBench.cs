/*
 * Times two headless frame workloads, cross-fading animators and spline followers, and prints each
 * against a plain loop run in the same process. RegisterAll hands both methods to FrameHarness by
 * name. CrossFade derives bone paths from the skeleton table, keys two clips by those paths and
 * builds characters whose transforms are nested in the same way, so table, clips and hierarchy
 * have to agree. Both benchmarks warm up first, then alternate engine and plain work for seven
 * rounds, keeping the lowest mean frame time of each side and summing allocations over the engine
 * half only.
 */
using System.Diagnostics;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Bench;

/// <summary>Animation and path figures: cross-fading characters per frame, followers per frame, allocations.</summary>
public static class AnimationBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("anim-crossfade", CrossFade);
        FrameHarness.Register("spline-follow", Follow);
    }

    /// <summary>The game's 26-bone skeleton: name and parent index, in the order of its bone table.</summary>
    static readonly (string name, int parent)[] skeleton =
    {
        ("ROOT", -1), ("Pelvis", 0), ("Spine_M", 1), ("Spine_T", 2), ("Neck", 3), ("Head", 4),
        ("Clavicle_L", 3), ("UpperArmTwistT_L", 6), ("UpperArmTwistB_L", 7), ("LowerArm_L", 8), ("Hand_L", 9),
        ("Clavicle_R", 3), ("UpperArmTwistT_R", 11), ("UpperArmTwistB_R", 12), ("LowerArm_R", 13), ("Hand_R", 14),
        ("UpperLeg_L", 1), ("LowerLeg_L", 16), ("Foot_L", 17), ("UpperLeg_R", 1), ("LowerLeg_R", 19), ("Foot_R", 20),
        ("Face_Shock", 5), ("Face_Relief", 5), ("Face_Wince", 5), ("Face_Happy", 5),
    };

    /// <summary>
    /// Nine keys split the one-second clip into eight equal steps of 0.125 s, with a key at each
    /// end.
    /// </summary>
    const int Characters = 20, KeysPerBone = 9;

    static string[] Paths()
    {
        // A bone's path extends its parent's finished path, so a parent must stand before its
        // children in the table. Clavicle_L (parent 3) becomes
        // "ROOT/Pelvis/Spine_M/Spine_T/Clavicle_L".
        var paths = new string[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++)
            paths[i] = skeleton[i].parent < 0 ? skeleton[i].name : paths[skeleton[i].parent] + "/" + skeleton[i].name;
        return paths;
    }

    /// <summary>Every bone keyed in rotation, position on the root and pelvis: a walking cycle's worth of data.</summary>
    static AnimationClip Clip(string name, float phase, string[] paths)
    {
        var clip = new AnimationClip(name, 1f, isLooping: true);
        for (int b = 0; b < paths.Length; b++)
            for (int k = 0; k < KeysPerBone; k++)
            {
                // Dividing by KeysPerBone - 1 puts key 0 at time 0 and key 8 at exactly 1, the
                // clip's length.
                float t = k / (float)(KeysPerBone - 1);
                // One full sine turn spans the clip, so the first and last keys match and the loop
                // closes without a jump. The 0.1 per bone gives neighbouring bones different
                // angles within -20 to 20.
                float a = MathF.Sin((t + phase + b * 0.1f) * MathF.Tau) * 20f;
                clip.AddRotationKey(paths[b], t, Quaternion.Euler(a, a * 0.5f, -a * 0.25f));
                // Only indices 0 and 1, ROOT and Pelvis, get position keys; y stays between 0.98
                // and 1.02.
                if (b < 2) clip.AddPositionKey(paths[b], t, new Vector3(0, 1f + a * 0.001f, a * 0.002f));
            }
        return clip;
    }

    /// <summary>
    /// Nests the bones under a new object that carries the Animator. That object's own name does
    /// not appear in the clip paths, which start at ROOT.
    /// </summary>
    static GameObject Character(int index, RuntimeAnimatorController controller)
    {
        var root = new GameObject("Character" + index);
        var nodes = new Transform[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++)
        {
            var t = new GameObject(skeleton[i].name).transform;
            // nodes[parent] is already filled because parents come first in the table; the bone
            // with parent -1 hangs from the character object.
            t.SetParent(skeleton[i].parent < 0 ? root.transform : nodes[skeleton[i].parent], false);
            t.localPosition = new Vector3(0, 0.1f, 0);
            nodes[i] = t;
        }
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }

    static void CrossFade()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        var paths = Paths();
        var walk = Clip("Walk", 0f, paths);
        // The phase of 0.37 gives this clip other angles than Walk at the same time, so the fade
        // blends two different poses.
        var shoot = Clip("Shoot", 0.37f, paths);
        var controller = new AnimatorController("Bench");
        var sWalk = controller.AddState("Walk", walk);
        var sShoot = controller.AddState("Shoot", shoot);
        // Each trigger starts a 0.5 s fade and triggers come every 0.5 s: the animators are always mid-fade.
        controller.AddAnyStateTransition("ToWalk", sWalk, 0.5f).canTransitionToSelf = false;
        controller.AddAnyStateTransition("ToShoot", sShoot, 0.5f).canTransitionToSelf = false;
        var animators = new Animator[Characters];
        for (int i = 0; i < Characters; i++) animators[i] = Character(i, controller).GetComponent<Animator>()!;
        // Hashing the trigger names once keeps string work out of the measured frames.
        int toWalk = Animator.StringToHash("ToWalk"), toShoot = Animator.StringToHash("ToShoot");

        const float dt = 1f / 60f;
        // These counters run on through the warm-up and all rounds, so the printed mid-fade share
        // also covers the 120 warm-up frames.
        int frame = 0, fadingFrames = 0, measured = 0;
        void Frame()
        {
            // Thirty frames of 1/60 s make the 0.5 s trigger interval. Frame 0 fires ToShoot,
            // frame 30 ToWalk, frame 60 ToShoot again; the trigger is set before Step so that this
            // frame can act on it.
            if (frame % 30 == 0)
                foreach (var a in animators) a.SetTrigger((frame / 30) % 2 == 0 ? toShoot : toWalk);
            host.Step(1, dt);
            frame++;
            measured++;
            // All animators receive the same triggers in the same frame, so the first one stands
            // for the rest.
            if (animators[0].IsInTransition(0)) fadingFrames++;
        }
        // Two simulated seconds, four triggers, pass before any timing, so first-use costs stay
        // out of the figures.
        for (int i = 0; i < 120; i++) Frame();

        // Baseline in the same run: the same curves sampled and blended into plain arrays, no engine around it.
        var walkCurves = paths.Select(p => walk.GetCurve(p)!).ToArray();
        // Curves are looked up once and kept in bone order, so Plain pays for sampling and
        // blending but not for path lookups.
        var shootCurves = paths.Select(p => shoot.GetCurve(p)!).ToArray();
        var rot = new Quaternion[Characters * paths.Length];
        var pos = new Vector3[rot.Length];
        float clock = 0f;
        void Plain()
        {
            clock += dt;
            // t loops over the one-second clip while w climbs from 0 to 1 in each half second: at
            // clock 0.6, t is 0.6 and w is 0.2.
            float t = clock % 1f, w = (clock % 0.5f) / 0.5f;
            for (int c = 0; c < Characters; c++)
                for (int b = 0; b < paths.Length; b++)
                {
                    // Characters lie one after another in the flat arrays: character 2, bone 3
                    // goes to 2 * 26 + 3 = 55.
                    int i = c * paths.Length + b;
                    rot[i] = Quaternion.Slerp(walkCurves[b].SampleRotation(t), shootCurves[b].SampleRotation(t), w);
                    // Positions are sampled for every bone here, including those that have only
                    // rotation keys.
                    pos[i] = Vector3.Lerp(walkCurves[b].SamplePosition(t), shootCurves[b].SamplePosition(t), w);
                }
        }

        const int frames = 2_000;
        double bestEngine = double.MaxValue, bestPlain = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < 7; round++)
        {
            // The Stopwatch object is created inside this window, but spread over 2,000 frames it
            // disappears in the one printed decimal.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            bestEngine = Math.Min(bestEngine, sw.Elapsed.TotalMilliseconds / frames);
            // Read before Plain starts, so the sum holds the engine frames alone.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            sw.Restart();
            for (int i = 0; i < frames; i++) Plain();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds / frames);
        }
        // Milliseconds times 1000 gives microseconds, shared among the characters: a 0.5 ms frame
        // is 25 us each.
        double perCharacter = bestEngine * 1000 / Characters;
        Console.WriteLine($"{Characters} characters x {paths.Length} bones, always cross-fading two clips ({KeysPerBone} keys per bone), one whole frame: {bestEngine * 1000:F1} us");
        Console.WriteLine($"  per character: {perCharacter:F2} us (frames mid-fade: {100.0 * fadingFrames / measured:F0}%)");
        Console.WriteLine($"  plain loop sampling and blending the same curves into arrays: {bestPlain * 1000 / Characters:F2} us per character -> ratio {perCharacter / (bestPlain * 1000 / Characters):F2}");
        Console.WriteLine($"  allocations: {allocated / (7.0 * frames):F1} bytes per frame (goal 0)");
    }

    static void Follow()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        const int count = 200;
        var path = new GameObject("Path").AddComponent<SplineComputer>();
        var points = new SplinePoint[12];
        // The path runs from z = 0 to z = 55 and sways in x by at most 3.
        for (int i = 0; i < points.Length; i++) points[i] = new SplinePoint(new Vector3(MathF.Sin(i) * 3f, 0, i * 5f));
        path.SetPoints(points);
        var followers = new SplineFollower[count];
        for (int i = 0; i < count; i++)
        {
            var f = new GameObject("Rider" + i).AddComponent<SplineFollower>();
            f.spline = path;
            f.followSpeed = 0.001f;
            // Riders start evenly spread along the path: rider 50 of 200 at 0.25. With so small a
            // follow speed the spread changes little.
            f.SetPercent(i / (float)count);
            followers[i] = f;
        }
        host.Step(60, 1f / 60f);

        // One sample object serves all the Evaluate calls, so the loop creates none per call.
        var sample = new SplineSample();
        const int frames = 2_000;
        double bestHost = double.MaxValue, bestPlain = double.MaxValue;
        long allocated = 0;
        float p = 0f;
        for (int round = 0; round < 7; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames, 1f / 60f);
            bestHost = Math.Min(bestHost, sw.Elapsed.TotalMilliseconds / frames);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            sw.Restart();
            for (int fr = 0; fr < frames; fr++)
                for (int i = 0; i < count; i++)
                {
                    // Each call moves on by 0.0001 and wraps below 1, so the 400,000 calls of a
                    // round pass over the path about 40 times instead of repeating one spot.
                    p = (p + 0.0001f) % 1f;
                    path.Evaluate(p, sample);
                }
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalMilliseconds / frames);
        }
        Console.WriteLine($"{count} followers on a 12-point path, one whole frame: {bestHost * 1000:F1} us ({bestHost * 1000 / count:F3} us each)");
        // Both sides cover 200 riders per frame, so the ratio shows what the host's frame costs
        // beyond bare evaluation.
        Console.WriteLine($"  plain loop of the same number of Evaluate calls: {bestPlain * 1000:F1} us -> ratio {bestHost / bestPlain:F2}");
        Console.WriteLine($"  allocations: {allocated / (7.0 * frames):F1} bytes per frame (goal 0)");
    }
}
