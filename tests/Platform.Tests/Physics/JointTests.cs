/*
 * Checks that joints hold bodies together, respect their limits, control collision between the
 * joined pair, and follow their bodies being added and removed. Each test builds its scene with
 * PhysicsScene or RagdollBuilder and advances it through the fixture's host. Where a peak value
 * matters, the test steps once per loop turn and keeps the maximum, because the final state alone
 * would hide a brief excursion.
 */
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Physics;

public sealed class JointTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine, released in Dispose.
    /// </summary>
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void Ragdoll_DroppedFromTwoMetres_SettlesWithin3Seconds_JointsHoldAndNoNaN()
    {
        PhysicsScene.Floor();
        var parts = RagdollBuilder.Build(new Vector3(0, 2, 0));
        Assert.Equal(11, parts.Count);
        // Checked before any step has run: with both bodies present, the joints must be built as
        // soon as the ragdoll is.
        Assert.All(parts.SelectMany(p => p.GetComponents<Joint>()), j => Assert.True(j.isBuilt));

        float worst = 0f;
        // 150 steps of 0.02 s are the 3 seconds in the test's name.
        for (int i = 0; i < 150; i++)
        {
            fx.host.StepPhysics(1);
            worst = MathF.Max(worst, RagdollBuilder.WorstSeparation(parts));
            Assert.All(parts, p => Assert.True(PhysicsScene.IsFinite(p.transform.position) && PhysicsScene.IsFinite(p.velocity)));
        }

        float fastest = parts.Max(p => p.velocity.Length());
        Assert.True(fastest < 0.1f, $"still moving at {fastest} m/s after 3 s: " + string.Join(", ", parts.Select(p => $"{p.name} {p.velocity.Length():F3} {p.angularVelocity.Length():F3} {p.IsSleeping()} {p.transform.position}")));
        Assert.True(worst < 0.02f, $"a joint opened by {worst} m");
        Assert.All(parts, p => Assert.InRange(p.transform.position.Y, 0f, 1.2f)); // lying on the floor
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JoinedBodies_DoNotCollide_UnlessAsked(bool enableCollision)
    {
        // The crates are 1 wide with centres 0.5 apart, so they overlap from the start and must
        // report a contact unless the joint suppresses it. Gravity is off to leave the pair
        // undisturbed.
        var a = PhysicsScene.Crate(new Vector3(0, 5, 0), name: "a");
        var b = PhysicsScene.Crate(new Vector3(0.5f, 5, 0), name: "b");
        a.useGravity = b.useGravity = false;
        var probe = b.gameObject.AddComponent<PhysicsProbe>();
        var j = b.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = a;
        // Puts the anchor at world x = 0.25, halfway between the two centres.
        j.anchor = new Vector3(-0.25f, 0, 0);
        j.enableCollision = enableCollision;

        fx.host.StepPhysics(10);

        // With collision enabled exactly one event is expected over the ten steps, since the probe
        // records only the start of a contact.
        Assert.Equal(enableCollision ? new[] { "Collision:a" } : Array.Empty<string>(), probe.events);
    }

    [Fact]
    public void Hinge_WithLimits_StopsTheSwing()
    {
        // A bar hinged to the world at its top end, limited to ±30°, starts moving sideways.
        var bar = PhysicsScene.Crate(new Vector3(0, 4, 0), 1f, name: "bar");
        // Crate makes a cube; this thins it to a bar, still 1 tall, so the local anchor at y = 0.5
        // is its top end.
        bar.GetComponent<BoxCollider>()!.size = new Vector3(0.1f, 1f, 0.1f);
        var h = bar.gameObject.AddComponent<ZentryStrike.Platform.Physics.HingeJoint>();
        h.anchor = new Vector3(0, 0.5f, 0);
        h.axis = Vector3.UnitZ;
        h.useLimits = true;
        h.limits = new JointLimits(-30f, 30f);
        bar.velocity = new Vector3(3, 0, 0);

        float maxAngle = 0f;
        for (int i = 0; i < 100; i++)
        {
            fx.host.StepPhysics(1);
            var down = bar.transform.TransformDirection(-Vector3.UnitY);
            // The bar's tilt from hanging straight down: -down.Y is the cosine, so 1 gives 0° and
            // 0.866 gives 30°. The clamp keeps a rounding error just above 1 from turning Acos
            // into NaN.
            maxAngle = MathF.Max(maxAngle, MathF.Acos(System.Math.Clamp(-down.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        // The lower bound proves the bar really swung; the upper one allows 10° of overshoot past
        // the limit.
        Assert.InRange(maxAngle, 20f, 40f); // free, it would swing past 80°
        // The pivot must stay at its starting world point, 4 + 0.5 = 4.5 high.
        Assert.Equal(new Vector3(0, 4.5f, 0), bar.transform.TransformPoint(h.anchor), new Vec3Near(0.02f));
        Assert.Equal(0f, bar.transform.position.Z, 3);
    }

    [Fact]
    public void Joint_WaitsForItsBodies_AndLetsGoWhenOneIsRemoved()
    {
        var a = PhysicsScene.Crate(new Vector3(0, 5, 0), name: "a");
        var bGo = new GameObject("b");
        bGo.transform.position = new Vector3(1.2f, 5, 0);
        bGo.AddComponent<BoxCollider>();
        var j = bGo.AddComponent<CharacterJoint>();
        j.connectedBody = a;
        fx.host.StepPhysics(1);
        Assert.False(j.isBuilt); // no body on its own object yet

        var b = bGo.AddComponent<Rigidbody>();
        fx.host.StepPhysics(1);
        Assert.True(j.isBuilt);

        // The joint must let go at once, before another step runs.
        a.gameObject.SetActive(false);
        Assert.False(j.isBuilt);
        fx.host.StepPhysics(20);
        Assert.True(b.transform.position.Y < 4.9f, "b falls freely once a is gone");
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, and equal values must share a hash code, so
        /// a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
