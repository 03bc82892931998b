/*
 * Drives rigid bodies inside a live engine host and checks how forces, kinematic switches,
 * transform moves, sleeping, drag, compound shapes and pooling show up in velocity and pose. Each
 * test builds its bodies with PhysicsScene, acts on them through Rigidbody or Transform, advances
 * time with fx.host.StepPhysics and then reads the result. A physics step lasts PhysicsScene.Step,
 * 0.02 s, and the expected numbers are worked out from that. Some checks read the body before any
 * step on purpose, to show that the call itself took effect and not the solver.
 */
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Physics;

using Physics = ZentryStrike.Platform.Physics.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host.
    /// PhysicsScene is given no host, so this field has to be set up before a test creates its
    /// first object.
    /// </summary>
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gravity and angular drag are switched off so that a change in speed or spin comes from the
    /// call under test. Linear drag is left alone; a test that compares speeds across several steps
    /// sets it itself.
    /// </summary>
    Rigidbody FloatingBox(float mass = 2f)
    {
        var rb = PhysicsScene.Crate(new Vector3(0, 10, 0), 1f, mass);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // 10 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_EachMode_ChangesVelocityAsItsUnitsSay(ForceMode mode, float amount, float expectedSpeed)
    {
        var rb = FloatingBox();
        // With drag the speed would drop between the two checks below, and a force wrongly applied
        // twice would be harder to tell apart.
        rb.drag = 0f;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Force and Acceleration become speed only over the length of a step, so one has to run.
        // If the force stayed on, the second step would show 0.2 instead of 0.1 in the first row.
        fx.host.StepPhysics(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        fx.host.StepPhysics(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3); // applied once, not every step
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_AlsoSpinsTheBody()
    {
        var rb = FloatingBox();
        // The impulse acts at once, without a step: 1 N s on 2 kg gives 0.5 m/s along Z. The lever
        // arm (0.5, 0, 0) crossed with (0, 0, 1) is (0, -0.5, 0), which is why the spin about Y
        // must be negative.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(0.5f, rb.velocity.Z, 3);
        Assert.True(rb.angularVelocity.Y < -0.1f, $"spin {rb.angularVelocity}");
    }

    [Fact]
    public void AddRelativeTorque_TurnsAboutTheBodysOwnAxis()
    {
        var rb = FloatingBox();
        rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // local X is world Y
        // VelocityChange leaves inertia out, so the spin is exactly 1. Were the torque taken in
        // world axes, the 1 would turn up in X and Y would be 0. No step runs, so the call must
        // already see the rotation just written to the transform.
        rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.angularVelocity.Y, 3);
        Assert.Equal(0f, rb.angularVelocity.X, 3);
    }

    [Fact]
    public void MaxAngularVelocity_CapsTheSpin()
    {
        var rb = FloatingBox();
        rb.maxAngularVelocity = 10f;
        // Asks for 100 rad/s against a cap of 10. FloatingBox has no angular drag, so the spin
        // must sit exactly on the cap after the steps and not somewhere below it.
        rb.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        fx.host.StepPhysics(2);
        Assert.Equal(10f, rb.angularVelocity.Length(), 3);
    }

    [Fact]
    public void ExplosionForce_PushesNearBodiesHarderThanFar_AndNoneBeyondTheRadius()
    {
        var near = PhysicsScene.Crate(new Vector3(2, 0, 0), 0.5f, name: "near");
        var far = PhysicsScene.Crate(new Vector3(0, 0, 4), 0.5f, name: "far");
        // The crate is 0.5 m wide, so its nearest face is 5.75 m from the centre and lies outside
        // the 5 m radius even when measured to the closest point.
        var outside = PhysicsScene.Crate(new Vector3(-6, 0, 0), 0.5f, name: "outside");
        foreach (var rb in new[] { near, far, outside }) rb.useGravity = false;

        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(50f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);

        Assert.True(near.velocity.X > 0f && far.velocity.Z > 0f, "pushed away from the centre");
        Assert.True(near.velocity.Length() > far.velocity.Length() * 1.5f, $"near {near.velocity} far {far.velocity}");
        Assert.Equal(Vector3.Zero, outside.velocity);
        // Linear fall-off, measured to the closest point: near is 1.75 m out of 5, far 3.75 m.
        Assert.Equal(50f * (1f - 1.75f / 5f), near.velocity.Length(), 1);
        // The two expected speeds are 32.5 and 12.5 m/s. Impulse and speed are the same number
        // here only because the crates weigh 1 kg, so a different default mass in
        // PhysicsScene.Crate would break both checks.
        Assert.Equal(50f * (1f - 3.75f / 5f), far.velocity.Length(), 1);
    }

    [Fact]
    public void ExplosionForce_UpwardsModifier_LiftsBodiesBesideTheBlast()
    {
        var rb = PhysicsScene.Crate(new Vector3(3, 0, 0), 0.5f);
        rb.useGravity = false;
        // The crate is level with the blast, so without an upwards modifier the push would run
        // along X and leave Y at 0. The modifier of 2 has to supply all of the lift.
        rb.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.Impulse);
        Assert.True(rb.velocity.Y > 0.3f * rb.velocity.X, $"velocity {rb.velocity}");
    }

    [Fact]
    public void KinematicToDynamic_KeepsTheVelocitySetJustBefore()
    {
        var rb = PhysicsScene.Ball(new Vector3(0, 10, 0));
        rb.isKinematic = true;
        fx.host.StepPhysics(3);
        Assert.Equal(new Vector3(0, 10, 0), rb.transform.position); // kinematic: not falling

        // Velocities set on a kinematic body are remembered but not acted on. They must survive
        // the steps and come back when the body turns dynamic.
        rb.velocity = new Vector3(3, 0, 0);
        rb.angularVelocity = new Vector3(0, 2, 0);
        fx.host.StepPhysics(2);
        Assert.Equal(new Vector3(0, 10, 0), rb.transform.position); // a kinematic body does not move by its velocity

        rb.isKinematic = false;
        // Read before the next step, so this checks the switch itself. Gravity is still on for
        // this ball, which is why only X is compared after the step.
        Assert.Equal(new Vector3(3, 0, 0), rb.velocity);
        Assert.Equal(new Vector3(0, 2, 0), rb.angularVelocity);
        fx.host.StepPhysics(1);
        Assert.Equal(3f * PhysicsScene.Step, rb.transform.position.X, 3);
    }

    [Fact]
    public void DynamicToKinematic_StopsTheBody_AndTransformMovesTeleportIt()
    {
        var rb = PhysicsScene.Ball(new Vector3(0, 10, 0));
        // Lets the ball pick up falling speed first; otherwise the zero velocity after the switch
        // would prove nothing.
        fx.host.StepPhysics(10);
        rb.isKinematic = true;
        Assert.Equal(Vector3.Zero, rb.velocity);
        var p = rb.transform.position;
        fx.host.StepPhysics(5);
        Assert.Equal(p, rb.transform.position);

        // Only the transform is written. The body takes the new pose over in the next step, so
        // rb.position is read after it.
        rb.transform.position = new Vector3(5, 5, 5);
        fx.host.StepPhysics(1);
        Assert.Equal(new Vector3(5, 5, 5), rb.position);
    }

    [Fact]
    public void KinematicFollowingItsTransform_ArrivesEachStep_AndPushesWhatItMeets()
    {
        // An animated bone: its transform moves a little every step, and the body is carried there by the step.
        PhysicsScene.Floor();
        var crate = PhysicsScene.Crate(new Vector3(2, 0.5f, 0));
        var bone = PhysicsScene.Crate(new Vector3(0, 0.5f, 0), name: "bone");
        bone.isKinematic = true;
        // Lets both crates settle on the floor before the bone starts to move.
        fx.host.StepPhysics(10);

        for (int i = 1; i <= 50; i++)
        {
            // 0.04 m in each 0.02 s step is 2 m/s. After 50 steps the bone stands at x = 2, turned
            // by 0.5 rad.
            bone.transform.SetPositionAndRotation(new Vector3(i * 0.04f, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f));
            fx.host.StepPhysics(1);
            Assert.True(Vector3.Distance(bone.position, bone.transform.position) < 1e-4f, $"step {i}: body at {bone.position}, bone at {bone.transform.position}");
        }
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped and only its closeness to 1 counts.
        Assert.True(MathF.Abs(Quaternion.Dot(bone.rotation, bone.transform.rotation)) > 1f - 1e-5f);
        // The bone ends at x = 2 and both crates are 1 m wide, so their centres are about 1 m
        // apart and the crate belongs near x = 3. The 0.1 m below that leaves room for contact
        // overlap.
        Assert.True(crate.transform.position.X > 2.9f, $"crate pushed to {crate.transform.position}");

        // Standing still again, it stays where it is; a far jump is a teleport.
        var still = bone.position;
        // The body was moving at 2 m/s to follow the bone. If that speed outlived the last move,
        // the body would slide on by 0.04 m a step.
        fx.host.StepPhysics(2);
        Assert.True(Vector3.Distance(still, bone.position) < 1e-5f, $"a still bone's body drifted to {bone.position}");
        bone.transform.position = new Vector3(-10, 0.5f, 0);
        fx.host.StepPhysics(1);
        Assert.Equal(new Vector3(-10, 0.5f, 0), bone.position);
    }

    [Fact]
    public void TransformMovedByCode_TeleportsADynamicBody_KeepingItsVelocity()
    {
        var rb = PhysicsScene.Ball(new Vector3(0, 10, 0));
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        fx.host.StepPhysics(5);
        // By now the ball has drifted to x = 0.1. Finding it at 0.02 after one more step shows
        // that the new pose was taken over first and then moved by the old velocity, 1 m/s for
        // 0.02 s.
        rb.transform.position = new Vector3(0, 3, 0);
        fx.host.StepPhysics(1);
        Assert.Equal(PhysicsScene.Step, rb.transform.position.X, 3);
        Assert.Equal(3f, rb.transform.position.Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
    }

    [Fact]
    public void MovePosition_SweepsAKinematicBody_AndPushesWhatItMeets()
    {
        PhysicsScene.Floor();
        var crate = PhysicsScene.Crate(new Vector3(2, 0.5f, 0));
        var pusher = PhysicsScene.Crate(new Vector3(0, 0.5f, 0), name: "pusher");
        pusher.isKinematic = true;
        fx.host.StepPhysics(10);

        for (int i = 1; i <= 50; i++)
        {
            // The target is absolute and serves the coming step, so it is given anew before each
            // one.
            pusher.MovePosition(new Vector3(i * 0.04f, 0.5f, 0));
            fx.host.StepPhysics(1);
        }

        // MovePosition speaks to the body and not to the transform, so this also checks that the
        // step writes the pose back to the transform.
        Assert.Equal(2f, pusher.transform.position.X, 2);
        Assert.True(crate.transform.position.X > 2.9f, $"crate pushed to {crate.transform.position}");
    }

    [Fact]
    public void BodyAtRest_ReportsSleeping_AndWakesWhenPushed()
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Crate(new Vector3(0, 2, 0));
        // After 0.2 s the crate is still in the air on its way from 2 m down to 0.5 m, so it
        // cannot be asleep. The 200 steps that follow give it 4 s to land and settle.
        fx.host.StepPhysics(10);
        Assert.False(rb.IsSleeping());
        fx.host.StepPhysics(200);
        Assert.True(rb.IsSleeping());

        // 5 m/s for one step lifts the crate by about 0.1 m, from 0.5 to just under 0.6, which
        // clears the 0.55 checked below.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        fx.host.StepPhysics(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y > 0.55f);
    }

    [Fact]
    public void Gravity_AndUseGravity_DecideTheFall()
    {
        // A value well away from the usual 9.81, which would give only about -9.8 m/s after 50
        // steps and fall outside the range checked below.
        Physics.gravity = new Vector3(0, -20, 0);
        var falls = PhysicsScene.Ball(new Vector3(0, 10, 0), name: "falls");
        var floats = PhysicsScene.Ball(new Vector3(5, 10, 0), name: "floats");
        floats.useGravity = false;
        fx.host.StepPhysics(50);
        // The solver starts gravity one step after a body appears: 49 or 50 steps of 0.4 m/s.
        Assert.InRange(falls.velocity.Y, -20.01f, -19.59f);
        Assert.Equal(10f, floats.transform.position.Y);
        Assert.Equal(new Vector3(0, -20, 0), Physics.gravity);
    }

    [Fact]
    public void Drag_SlowsTheBodyPerSecond()
    {
        var rb = FloatingBox();
        rb.drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        fx.host.StepPhysics(50);
        // Each step keeps 1 − 0.02 of the speed: 0.98^50 of 10 m/s.
        Assert.Equal(10f * MathF.Pow(0.98f, 50), rb.velocity.X, 2);
    }

    [Fact]
    public void CompoundBody_IsOneBody_WithItsCentreOfMassBetweenTheParts()
    {
        var root = new GameObject("pair");
        root.transform.position = new Vector3(0, 10, 0);
        foreach (var x in new[] { -1f, 3f })
        {
            var part = new GameObject("part");
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        // The body is added after the child colliders, so it has to collect those already in its
        // hierarchy. Two equal boxes at x = -1 and x = 3 put the centre of mass at x = 1.
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;

        Assert.Equal(new Vector3(1, 0, 0), rb.centerOfMass);
        Assert.Equal(new Vector3(1, 10, 0), rb.worldCenterOfMass);
        Assert.All(root.GetComponentsInChildren<Collider>(), c => Assert.Same(rb, c.attachedRigidbody));

        rb.angularVelocity = new Vector3(0, 1, 0);
        fx.host.StepPhysics(50);
        // It turned about the centre of mass, which stays put.
        Assert.Equal(new Vector3(1, 10, 0), rb.worldCenterOfMass);
        // The root lies 1 m from the centre of mass and must circle it at that distance. Had the
        // pair turned about the root's origin, the centre of mass would have moved instead.
        Assert.Equal(1f, Vector3.Distance(root.transform.position, new Vector3(1, 10, 0)), 3);
    }

    /// <summary>
    /// What is done to the pooled object while it is switched off.
    /// </summary>
    public enum Reshape { Nothing, Resized, Rescaled }

    [Theory]
    [InlineData(Reshape.Nothing, true)]
    [InlineData(Reshape.Resized, false)]
    [InlineData(Reshape.Rescaled, false)]
    public void AnObjectSwitchedOffAndOn_KeepsItsLibraryBody_AndItsShapesWhileTheyStillFit(Reshape change, bool sameShapes)
    {
        PhysicsScene.Floor();
        var root = new GameObject("pooled");
        root.transform.position = new Vector3(0, 3, 0);
        var foot = new GameObject("foot");
        foot.transform.SetParent(root.transform, false);
        foot.transform.localPosition = new Vector3(0.3f, -0.2f, 0);
        var box = foot.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.1f, 0.3f);
        root.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = root.AddComponent<Rigidbody>();
        fx.host.StepPhysics(5);
        var library = rb.body!.jbody;
        // Kept to compare by identity later. The order matters too, because SequenceEqual compares
        // the shapes pair by pair.
        var shapes = root.GetComponentsInChildren<Collider>().SelectMany(c => c.shapes).ToArray();
        var centre = rb.centerOfMass;

        // The change is made while the object is inactive, so whether the old shapes still fit has
        // to be settled when it is switched on again.
        root.SetActive(false);
        switch (change)
        {
            case Reshape.Resized: box.size = new Vector3(0.4f, 0.1f, 0.3f); break;
            case Reshape.Rescaled: root.transform.localScale = new Vector3(1.5f); break;
        }
        // Undoes the fall of the first five steps, so each case starts its second life from the
        // same height.
        root.transform.position = new Vector3(0, 3, 0);
        root.SetActive(true);
        fx.host.StepPhysics(1);

        // The library body is kept in all three cases. Only the shapes are replaced when a size or
        // scale changed.
        Assert.Same(library, rb.body!.jbody);
        var again = root.GetComponentsInChildren<Collider>().SelectMany(c => c.shapes).ToArray();
        Assert.Equal(sameShapes, shapes.SequenceEqual(again));
        if (change == Reshape.Nothing) Assert.Equal(centre, rb.centerOfMass);
        // Whatever came back, it is a whole body: it falls and lands on the floor.
        fx.host.StepPhysics(150);
        Assert.InRange(root.transform.position.Y, 0.1f, 0.6f);
        // One sphere and one box, each attached to this body. A shape lost or left without its
        // body during the switch would change the count.
        Assert.Equal(2, Physics.OverlapSphere(root.transform.position, 0.6f).Count(c => c.attachedRigidbody == rb));
    }

    [Fact]
    public void ADestroyedSwitchedOffBody_LeavesTheWorld()
    {
        var rb = PhysicsScene.Crate(new Vector3(0, 0, 5));
        fx.host.StepPhysics(1);
        var library = rb.body!.jbody;
        var world = rb.world!;
        rb.gameObject.SetActive(false);
        // A switched-off body stays in the library's list, which is what lets it be reused.
        // Destroying the object is what takes it out.
        Assert.Contains(library, world.world.RigidBodies);
        EngineObject.DestroyImmediate(rb.gameObject);
        Assert.DoesNotContain(library, world.world.RigidBodies);
    }

    [Fact]
    public void RemovingTheRigidbody_LeavesItsCollidersAsStaticGeometry()
    {
        var rb = PhysicsScene.Crate(new Vector3(0, 0, 5));
        rb.useGravity = false;
        var col = rb.GetComponent<Collider>()!;
        // Destroys the component alone. The object and its collider live on, and the ray below
        // must find that collider without a step in between.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(col.attachedRigidbody);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(col, hit.collider);
    }

    [Fact]
    public void Interpolation_ShowsThePoseBetweenTheLastTwoSteps()
    {
        var rb = PhysicsScene.Ball(Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(1, 0, 0);
        // Frames of 0.03 s against steps of 0.02 s: after the first frame one step ran and 0.01 s is left over.
        fx.host.Step(1, 0.03f);
        // rb.position gives the pose of the last step while the transform shows the blended one,
        // so the two differ here by design.
        float stepped = rb.position.X;
        Assert.Equal(0.02f, stepped, 4);
        Assert.Equal(0.01f, rb.transform.position.X, 3); // halfway between 0 and 0.02
    }

    [Fact]
    public void Template_Rigidbody_ValuesAreCopiedByInstantiate()
    {
        var t = GameObject.CreateTemplate("t", typeof(SphereCollider), typeof(Rigidbody));
        var rb = t.GetComponent<Rigidbody>()!;
        rb.mass = 7f;
        rb.isKinematic = true;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        t.GetComponent<SphereCollider>()!.radius = 2f;

        var copy = EngineObject.Instantiate(t);
        // The copy has to be switched on before it takes part in the world. Being kinematic, it
        // then stays at the origin for the query below.
        copy.SetActive(true);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((7f, true, RigidbodyInterpolation.Interpolate, CollisionDetectionMode.ContinuousSpeculative),
            (crb.mass, crb.isKinematic, crb.interpolation, crb.collisionDetectionMode));
        Assert.Equal(2f, copy.GetComponent<SphereCollider>()!.radius);
        // Exactly one collider is found, the copy's. The template at the same place must not be in
        // the world.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Mass_MustBePositiveAndFinite(float mass)
    {
        var rb = PhysicsScene.Ball(Vector3.Zero);
        // NaN fails every comparison, so a plain "not above zero" test would let it through. The
        // name "value" is that of a setter's implicit parameter.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = mass);
        Assert.Equal("value", e.ParamName);
    }

    [Fact]
    public void BadForceArguments_Throw()
    {
        var rb = PhysicsScene.Ball(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddExplosionForce(1f, Vector3.Zero, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.drag = -1f);
        // A cast can produce a mode that the enum does not define. It must be refused, not treated
        // as one of the known modes.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(Vector3.One, (ForceMode)99));
    }
}
