/*
 * Builds the same scene twice from shared tables, once with the platform's components (BuildOurs)
 * and once directly on Jitter2 (BuildRaw), so that the ratio of the two timings shows what the
 * layer costs. StepCost times stepping both scenes while the bodies fall and again while they
 * settle. QueryCost lets both scenes tumble for a while, then sends the same rays and sphere
 * sweeps through each. A change to masses, damping, limits or shapes in one builder has to be made
 * in the other too, or the ratios compare different scenes.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using PhysicsApi = ZentryStrike.Platform.Physics.Physics;
using Rigidbody = ZentryStrike.Platform.Physics.Rigidbody;

namespace ZentryStrike.Bench;

/// <summary>
/// Physics figures: a step of 150 dynamic bodies (12 ragdolls of 11 parts plus 18 crates) on a floor and
/// walls of static boxes, through our layer and built directly with the library in the same run; and
/// ray and sphere casts against that scene.
/// </summary>
public static class PhysicsBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("physics-step", StepCost);
        FrameHarness.Register("physics-queries", QueryCost);
    }

    const float Dt = 1f / 50f;

    // ---------- the scene, described once ----------

    enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// The parent is an index into Doll, -1 for the root, and the position is relative to the
    /// doll's origin, not to the parent. Size depends on the kind: full edge lengths for a box,
    /// radius in X for a sphere, radius in X and whole height in Y for a capsule. Axis is read for
    /// capsules alone: 0 is X, 1 is Y, 2 is Z.
    /// </summary>
    record struct PartDef(int parent, Vector3 position, float mass, Kind kind, Vector3 size, int axis);
    /// <summary>
    /// The joint sits on part and connects it to the body at index to. For a hinge, a and b are the
    /// lower and upper limits in degrees; otherwise a is the swing limit and b the twist limit,
    /// applied as -b to b.
    /// </summary>
    record struct JointDef(int part, int to, Vector3 anchor, Vector3 axis, bool hinge, float a, float b);

    /// <summary>
    /// A parent must come before its children, because BuildOurs looks up the parent's body while
    /// it fills the array. DollJoints refers to these rows by index, so inserting or moving a row
    /// means renumbering there as well.
    /// </summary>
    static readonly PartDef[] Doll =
    {
        new(-1, new(0, 1.0f, 0), 10f, Kind.Box, new(0.3f, 0.2f, 0.2f), 1),       // 0 pelvis
        new(0, new(0, 1.3f, 0), 12f, Kind.Box, new(0.35f, 0.3f, 0.2f), 1),       // 1 chest
        new(1, new(0, 1.6f, 0), 4f, Kind.Sphere, new(0.12f, 0, 0), 1),           // 2 head
        new(1, new(-0.33f, 1.38f, 0), 2f, Kind.Capsule, new(0.06f, 0.3f, 0), 0), // 3 upper arm L
        new(3, new(-0.63f, 1.38f, 0), 1.5f, Kind.Capsule, new(0.05f, 0.3f, 0), 0),
        new(1, new(0.33f, 1.38f, 0), 2f, Kind.Capsule, new(0.06f, 0.3f, 0), 0),
        new(5, new(0.63f, 1.38f, 0), 1.5f, Kind.Capsule, new(0.05f, 0.3f, 0), 0),
        new(0, new(-0.1f, 0.7f, 0), 6f, Kind.Capsule, new(0.08f, 0.4f, 0), 1),   // 7 thigh L
        new(7, new(-0.1f, 0.28f, 0), 4f, Kind.Capsule, new(0.07f, 0.42f, 0), 1),
        new(0, new(0.1f, 0.7f, 0), 6f, Kind.Capsule, new(0.08f, 0.4f, 0), 1),
        new(9, new(0.1f, 0.28f, 0), 4f, Kind.Capsule, new(0.07f, 0.42f, 0), 1),
    };

    /// <summary>
    /// One joint for each part but the pelvis, tying it to the same part that Doll names as its
    /// parent. The elbow limits mirror each other (-140 to 0 and 0 to 140) because both hinges turn
    /// about +Y while the arms point opposite ways.
    /// </summary>
    static readonly JointDef[] DollJoints =
    {
        new(1, 0, new(0, 1.15f, 0), Vector3.UnitY, false, 30f, 30f),
        new(2, 1, new(0, 1.48f, 0), Vector3.UnitY, false, 40f, 30f),
        new(3, 1, new(-0.18f, 1.38f, 0), -Vector3.UnitX, false, 60f, 30f),
        new(4, 3, new(-0.48f, 1.38f, 0), Vector3.UnitY, true, -140f, 0f),
        new(5, 1, new(0.18f, 1.38f, 0), Vector3.UnitX, false, 60f, 30f),
        new(6, 5, new(0.48f, 1.38f, 0), Vector3.UnitY, true, 0f, 140f),
        new(7, 0, new(-0.1f, 0.9f, 0), -Vector3.UnitY, false, 50f, 30f),
        new(8, 7, new(-0.1f, 0.495f, 0), Vector3.UnitX, true, 0f, 130f),
        new(9, 0, new(0.1f, 0.9f, 0), -Vector3.UnitY, false, 50f, 30f),
        new(10, 9, new(0.1f, 0.495f, 0), Vector3.UnitX, true, 0f, 130f),
    };

    /// <summary>
    /// Four dolls to a row and three rows, each row 0.8 higher than the last. Doll 5 is column 1 of
    /// row 1: (-1.1, 2.3, 0). The integer division i / 4 picks the row.
    /// </summary>
    static Vector3 DollOrigin(int i) => new((i % 4 - 1.5f) * 2.2f, 1.5f + i / 4 * 0.8f, (i / 4 - 1) * 2.2f);
    /// <summary>
    /// Three layers of six, 0.9 apart in height, with i % 3 shifting the crates in Z so they don't
    /// form a straight line. Crate 7 lands at (-1.95, 4.9, -4.1).
    /// </summary>
    static Vector3 CratePos(int i) => new((i % 6 - 2.5f) * 1.3f, 4f + i / 6 * 0.9f, -4.5f + i % 3 * 0.4f);

    /// <summary>
    /// The floor's top face is at y = 0 and the walls' inner faces are at 9 in X and Z. The side
    /// walls are 18 long, so they fit between the other two without overlapping them.
    /// </summary>
    static readonly (Vector3 centre, Vector3 size)[] Statics =
    {
        (new(0, -0.5f, 0), new(20, 1, 20)),
        (new(0, 1.5f, 9.5f), new(20, 3, 1)),
        (new(0, 1.5f, -9.5f), new(20, 3, 1)),
        (new(9.5f, 1.5f, 0), new(1, 3, 18)),
        (new(-9.5f, 1.5f, 0), new(1, 3, 18)),
    };

    /// <summary>
    /// The library's capsule stands along Y, so this turns Y onto X for axis 0 and onto Z for axis
    /// 2. Our collider needs no such turn, since it takes the axis as its direction.
    /// </summary>
    static Quaternion AxisTurn(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    // ---------- our layer ----------

    static List<Rigidbody> BuildOurs()
    {
        // These objects get a collider and no Rigidbody, which makes them the fixed part of the
        // scene. They are not in the returned list, which holds the 150 dynamic bodies.
        foreach (var (c, s) in Statics)
        {
            var go = new GameObject("static");
            go.transform.position = c;
            go.AddComponent<BoxCollider>().size = s;
        }
        var bodies = new List<Rigidbody>();
        for (int d = 0; d < 12; d++)
        {
            var origin = DollOrigin(d);
            var parts = new Rigidbody[Doll.Length];
            for (int i = 0; i < Doll.Length; i++)
            {
                var p = Doll[i];
                var go = new GameObject("part");
                // The position set next is a world position, so the parent's own offset does not
                // add to it.
                if (p.parent >= 0) go.transform.SetParent(parts[p.parent].transform, true);
                go.transform.position = origin + p.position;
                switch (p.kind)
                {
                    case Kind.Box: go.AddComponent<BoxCollider>().size = p.size; break;
                    case Kind.Sphere: go.AddComponent<SphereCollider>().radius = p.size.X; break;
                    default:
                        var cap = go.AddComponent<CapsuleCollider>();
                        cap.radius = p.size.X;
                        cap.height = p.size.Y;
                        cap.direction = p.axis;
                        break;
                }
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = p.mass;
                // Drag and angular drag have their counterpart in the Damping pair in BuildRaw.
                rb.drag = 0.05f;
                rb.angularDrag = 0.5f;
                rb.maxAngularVelocity = 10f;
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                parts[i] = rb;
                bodies.Add(rb);
            }
            foreach (var j in DollJoints)
            {
                var part = parts[j.part];
                var t = part.transform;
                ZentryStrike.Platform.Physics.Joint joint;
                if (j.hinge)
                {
                    var h = part.gameObject.AddComponent<ZentryStrike.Platform.Physics.HingeJoint>();
                    h.useLimits = true;
                    h.limits = new JointLimits(j.a, j.b);
                    joint = h;
                }
                else
                {
                    var c = part.gameObject.AddComponent<CharacterJoint>();
                    c.swingLimit = j.a;
                    c.lowTwistLimit = -j.b;
                    c.highTwistLimit = j.b;
                    joint = c;
                }
                joint.connectedBody = parts[j.to];
                // The table gives anchors and axes in the doll's frame, while the joint wants them
                // in the part's own. The chest is at height 1.3 and its anchor at 1.15, so the
                // local anchor is (0, -0.15, 0).
                joint.anchor = t.InverseTransformPoint(origin + j.anchor);
                joint.axis = t.InverseTransformDirection(j.axis);
            }
        }
        for (int i = 0; i < 18; i++)
        {
            var go = new GameObject("crate");
            go.transform.position = CratePos(i);
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 5f;
            bodies.Add(rb);
        }
        return bodies;
    }

    // ---------- the same scene straight on the library ----------

    sealed class PairIgnore : IBroadPhaseFilter
    {
        /// <summary>
        /// Each pair is stored with the smaller id first, so one entry answers for both orders in
        /// which the broad phase may present the two bodies.
        /// </summary>
        public readonly HashSet<(ulong, ulong)> pairs = new();

        public void Add(JBody a, JBody b)
        {
            var (x, y) = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
            pairs.Add((x, y));
        }

        /// <summary>
        /// False drops the pair before any contact is worked out. Proxies that are not rigid body
        /// shapes are let through, as they have no body ids to look up.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            ulong a = sa.RigidBody.RigidBodyId, b = sb.RigidBody.RigidBodyId;
            return !pairs.Contains(a < b ? (a, b) : (b, a));
        }
    }

    /// <summary>
    /// Adds the dynamic bodies to the given list, in the order BuildOurs makes them, and leaves the
    /// static boxes out. The caller owns the returned world and disposes it.
    /// </summary>
    static World BuildRaw(List<JBody> bodies)
    {
        var w = new World { SubstepCount = 3, SolverIterations = (8, 4) };
        var filter = new PairIgnore();
        // The filter is attached while still empty; the world keeps this object, so pairs added
        // further down take effect too.
        w.BroadPhaseFilter = filter;
        foreach (var (c, s) in Statics)
        {
            var b = w.CreateRigidBody();
            b.Position = c;
            b.AddShape(new BoxShape(s));
            b.MotionType = MotionType.Static;
            b.Friction = 0.6f;
        }
        for (int d = 0; d < 12; d++)
        {
            var origin = DollOrigin(d);
            var parts = new JBody[Doll.Length];
            for (int i = 0; i < Doll.Length; i++)
            {
                var p = Doll[i];
                var b = w.CreateRigidBody();
                b.Position = origin + p.position;
                b.Orientation = p.kind == Kind.Capsule ? AxisTurn(p.axis) : Quaternion.Identity;
                // The library's capsule length is the straight part between the two caps, while
                // the table holds the whole height. An upper arm of height 0.3 and radius 0.06
                // becomes 0.3 - 0.12 = 0.18. The lower bound of 0 covers a capsule no taller than
                // its two caps.
                RigidBodyShape shape = p.kind switch
                {
                    Kind.Box => new BoxShape(p.size),
                    Kind.Sphere => new SphereShape(p.size.X),
                    _ => new CapsuleShape(p.size.X, MathF.Max(p.size.Y - 2 * p.size.X, 0f)),
                };
                b.AddShape(shape);
                // Has to follow AddShape, because the inertia for this mass is worked out from the
                // shapes attached so far.
                b.SetMassInertia(p.mass);
                // The library takes the loss per step rather than per second, hence the factor Dt:
                // 0.05 and 0.5 at 1/50 s become 0.001 and 0.01. A change of Dt carries through by
                // itself.
                b.Damping = (0.05f * Dt, 0.5f * Dt);
                b.EnableCcd = true;
                b.Friction = 0.6f;
                parts[i] = b;
                bodies.Add(b);
            }
            foreach (var j in DollJoints)
            {
                JBody b1 = parts[j.part], b2 = parts[j.to];
                var anchor = origin + j.anchor;
                if (j.hinge)
                {
                    // The constructor creates its constraints in the world, so the object itself
                    // need not be kept.
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(w, b1, b2, anchor, j.axis, AngularLimit.FromDegree(j.a, j.b), JointDrive.None);
                }
                else
                {
                    // Three constraints together do the work of one CharacterJoint: the ball
                    // socket holds the anchor, the cone limits the swing and the twist angle
                    // limits the turn about the axis. For the head that is a swing of up to 40
                    // degrees and a twist of -30 to 30.
                    w.CreateConstraint<BallSocket>(b1, b2).Initialize(anchor);
                    w.CreateConstraint<ConeLimit>(b1, b2).Initialize(j.axis, AngularLimit.FromDegree(0f, j.a));
                    w.CreateConstraint<TwistAngle>(b1, b2).Initialize(j.axis, j.axis, AngularLimit.FromDegree(-j.b, j.b));
                }
                // Joined neighbours are kept from colliding with each other; other parts of the
                // same doll, such as the two thighs, still can.
                filter.Add(b1, b2);
            }
        }
        for (int i = 0; i < 18; i++)
        {
            var b = w.CreateRigidBody();
            b.Position = CratePos(i);
            b.AddShape(new BoxShape(0.5f));
            b.SetMassInertia(5f);
            // No linear damping for the crates, and a little angular damping: 0.05 a second, or
            // 0.001 a step.
            b.Damping = (0f, 0.05f * Dt);
            b.Friction = 0.6f;
            bodies.Add(b);
        }
        return w;
    }

    // ---------- figures ----------

    static void StepCost()
    {
        // The lowest time of nine rounds is kept for each phase, since other work on the machine
        // can only add time. Allocation and awake counts are overwritten each round, so the
        // printed ones come from the last.
        const int activeSteps = 150, settledSteps = 250, rounds = 9;
        Debug.SetSinks();
        double bestOurs = double.MaxValue, bestRaw = double.MaxValue, bestOursSettled = double.MaxValue, bestRawSettled = double.MaxValue;
        long oursAlloc = 0, rawAlloc = 0;
        int awakeOurs = 0, awakeRaw = 0;
        for (int r = 0; r < rounds; r++)
        {
            using (var host = new EngineHost())
            {
                var bodies = BuildOurs();
                host.Step(1, Dt); // registration and first step outside the timing
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < activeSteps; i++) host.Step(1, Dt);
                bestOurs = Math.Min(bestOurs, sw.Elapsed.TotalMilliseconds / activeSteps);
                // This counter covers the current thread alone, which suits the raw world because
                // it is stepped with multithreading off.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < settledSteps; i++) host.Step(1, Dt);
                bestOursSettled = Math.Min(bestOursSettled, sw.Elapsed.TotalMilliseconds / settledSteps);
                // Integer division: fewer than 250 bytes over the whole phase shows as 0. The
                // counter is read before the awake bodies are counted, so that query's own
                // allocations stay out.
                oursAlloc = (GC.GetAllocatedBytesForCurrentThread() - before) / settledSteps;
                awakeOurs = bodies.Count(b => !b.IsSleeping());
            }
            var raw = new List<JBody>();
            using (var w = BuildRaw(raw))
            {
                // One untimed step, to match the one our scene gets before its clock starts.
                w.Step(Dt, false);
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < activeSteps; i++) w.Step(Dt, false);
                bestRaw = Math.Min(bestRaw, sw.Elapsed.TotalMilliseconds / activeSteps);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < settledSteps; i++) w.Step(Dt, false);
                bestRawSettled = Math.Min(bestRawSettled, sw.Elapsed.TotalMilliseconds / settledSteps);
                rawAlloc = (GC.GetAllocatedBytesForCurrentThread() - before) / settledSteps;
                awakeRaw = raw.Count(b => b.IsActive);
            }
        }
        Console.WriteLine("150 dynamic bodies (12 ragdolls x 11 + 18 crates), 5 static boxes, 3 substeps x 8 iterations, single-threaded");
        Console.WriteLine($"  first {activeSteps} steps (falling, landing): ours {bestOurs:F3} ms/step, library alone {bestRaw:F3} ms/step -> ratio {bestOurs / bestRaw:F2} (goal <= 1.15)");
        Console.WriteLine($"  next {settledSteps} steps (settling): ours {bestOursSettled:F3} ms/step, library alone {bestRawSettled:F3} ms/step -> ratio {bestOursSettled / bestRawSettled:F2}; awake at the end: ours {awakeOurs}, library {awakeRaw}");
        Console.WriteLine($"  allocated per step while settling: ours {oursAlloc} B, library alone {rawAlloc} B");
    }

    static void QueryCost()
    {
        const int rays = 1000, sweeps = 200, frames = 50;
        Debug.SetSinks();
        using var host = new EngineHost();
        BuildOurs();
        host.Step(100, Dt); // mid-tumble, a realistic mix of awake and landed parts
        var raw = new List<JBody>();
        using var w = BuildRaw(raw);
        // The same 100 steps, or 2 s of simulated time, so that both scenes are queried at the
        // same age.
        for (int i = 0; i < 100; i++) w.Step(Dt, false);

        // A fixed seed gives the same rays in each run, and both scenes share the arrays.
        var rng = new System.Random(7);
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            // All rays start near one wall at eye height and aim at random points within 8 of the
            // centre in X and Z and up to 2.5 high. They are prepared here so the timed loops hold
            // just the queries.
            origins[i] = new Vector3(0, 1.6f, -8.5f);
            var target = new Vector3((float)rng.NextDouble() * 16 - 8, (float)rng.NextDouble() * 2.5f, (float)rng.NextDouble() * 16 - 8);
            dirs[i] = Vector3.Normalize(target - origins[i]);
        }
        // Filters out tree entries that are not body shapes. Both filters are created once here,
        // outside the timed loops.
        DynamicTree.RayCastFilterPre rawPre = p => p is RigidBodyShape;
        DynamicTree.SweepCastFilterPre rawSweepPre = p => p is RigidBodyShape;
        int mask = PhysicsApi.DefaultRaycastLayers;

        double ourRay = double.MaxValue, rawRay = double.MaxValue, ourSweep = double.MaxValue, rawSweep = double.MaxValue;
        int hitsOurs = 0, hitsRaw = 0;
        long allocOurs = 0;
        for (int round = 0; round < 5; round++)
        {
            // The counts start again each round, so after the loop they cover one round of 50
            // passes; dividing by frames gives the hits among 1,000 rays.
            hitsOurs = hitsRaw = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < rays; i++)
                    if (PhysicsApi.Raycast(origins[i], dirs[i], out _, 30f, mask)) hitsOurs++;
            // Milliseconds times 1000 over the number of casts gives microseconds per cast: 20 ms
            // for 50,000 rays is 0.4 us.
            ourRay = Math.Min(ourRay, sw.Elapsed.TotalMilliseconds * 1000 / (frames * rays));
            sw.Restart();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < sweeps; i++)
                    PhysicsApi.SphereCast(origins[i], 0.05f, dirs[i], out _, 20f, mask);
            ourSweep = Math.Min(ourSweep, sw.Elapsed.TotalMilliseconds * 1000 / (frames * sweeps));
            // Covers the rays and the sweeps of this round together, 60,000 queries, and the last
            // round's figure is the one printed.
            allocOurs = GC.GetAllocatedBytesForCurrentThread() - before;

            sw.Restart();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < rays; i++)
                    if (w.DynamicTree.RayCast(origins[i], dirs[i], 30f, rawPre, null, out _, out _, out _)) hitsRaw++;
            rawRay = Math.Min(rawRay, sw.Elapsed.TotalMilliseconds * 1000 / (frames * rays));
            sw.Restart();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < sweeps; i++)
                {
                    JVector o = origins[i], d = dirs[i];
                    w.DynamicTree.SweepCastSphere(0.05f, o, d, 20f, rawSweepPre, null, out _, out _, out _, out _, out _);
                }
            rawSweep = Math.Min(rawSweep, sw.Elapsed.TotalMilliseconds * 1000 / (frames * sweeps));
        }
        Console.WriteLine($"Queries against the 150-body scene ({hitsOurs / frames} of {rays} rays hit ours, {hitsRaw / frames} the library's copy)");
        Console.WriteLine($"  ray cast: ours {ourRay:F2} us, library alone {rawRay:F2} us -> ratio {ourRay / rawRay:F2}; 1,000 per frame = {ourRay:F2} ms");
        // 200 casts of x microseconds take 0.2 * x milliseconds, hence the factor; for 1,000 rays
        // the number is the same in both units.
        Console.WriteLine($"  sphere cast (r 0.05, 20 m): ours {ourSweep:F2} us, library alone {rawSweep:F2} us -> ratio {ourSweep / rawSweep:F2}; 200 per frame = {ourSweep * 0.2:F2} ms");
        Console.WriteLine($"  allocated by {frames * (rays + sweeps)} of our queries: {allocOurs} B");
    }
}
