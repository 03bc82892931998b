/*
 * Runs small physics scenes and checks which trigger and collision callbacks arrive, in what order
 * and with what data. A test builds its objects through PhysicsScene, attaches PhysicsProbe
 * components that record callbacks as text such as "Enter:mover", steps the host a set number of
 * times, and then compares the records. When a probe is added matters, since it can record nothing
 * from before. The layouts and step counts are chosen so that the event under test has happened by
 * the time the asserts run.
 */
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Physics;

using Physics = ZentryStrike.Platform.Physics.Physics;

public sealed class CallbackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own engine,
    /// and Dispose releases it afterwards.
    /// </summary>
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Four ways for a body and a zone to meet: the body moves under gravity, by writing its
    /// transform or through MovePosition, or it rests while the zone moves. The same pair of events
    /// is expected from all of them.
    /// </summary>
    public enum Mover { FallingBody, KinematicMovedByTransform, KinematicMovePosition, TriggerMovedOverSleepingBody }

    [Theory]
    [InlineData(Mover.FallingBody)]
    [InlineData(Mover.KinematicMovedByTransform)]
    [InlineData(Mover.KinematicMovePosition)]
    [InlineData(Mover.TriggerMovedOverSleepingBody)]
    public void Trigger_BodyPassingThrough_EntersAndExitsOnceEach(Mover mover)
    {
        var zone = PhysicsScene.TriggerBox(new Vector3(0, 5, 0), new Vector3(2, 1, 2));
        var zoneProbe = zone.gameObject.AddComponent<PhysicsProbe>();
        Rigidbody body;
        if (mover == Mover.TriggerMovedOverSleepingBody)
        {
            // The zone carries a kinematic body and sweeps down over a box resting on the floor.
            zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            PhysicsScene.Floor();
            body = PhysicsScene.Crate(new Vector3(0, 0.5f, 0), 0.5f, name: "mover");
            fx.host.StepPhysics(150);
            // The case depends on the crate being asleep before the zone arrives, so this is
            // checked before going on.
            Assert.True(body.IsSleeping());
        }
        else
        {
            body = PhysicsScene.Ball(new Vector3(0, 8, 0), 0.2f, name: "mover");
            // Just the falling case leaves the body to gravity; the other two move it by hand in
            // the loop.
            body.isKinematic = mover != Mover.FallingBody;
        }
        // Added after the crate has settled, so its landing on the floor is not recorded and the
        // list below can be compared whole.
        var bodyProbe = body.gameObject.AddComponent<PhysicsProbe>();

        for (int i = 0; i < 200; i++)
        {
            // The height runs from 8 down to -11.9, passing the zone at 5 after about 30 steps.
            // The zone in its own case moves at half that rate, from 5 to -4.95.
            float y = 8f - i * 0.1f;
            switch (mover)
            {
                case Mover.KinematicMovedByTransform: body.transform.position = new Vector3(0, y, 0); break;
                case Mover.KinematicMovePosition: body.MovePosition(new Vector3(0, y, 0)); break;
                case Mover.TriggerMovedOverSleepingBody: zone.transform.position = new Vector3(0, 5f - i * 0.05f, 0); break;
            }
            fx.host.StepPhysics(1);
        }

        // A moving zone also sweeps through the floor; that pair is reported too, but only the mover matters here.
        Assert.Equal(new[] { "Enter:mover", "Exit:mover" }, zoneProbe.events.Where(e => e.EndsWith(":mover")));
        // The body is checked without a filter: it must report the zone and nothing else.
        Assert.Equal(new[] { "Enter:zone", "Exit:zone" }, bodyProbe.events);
    }

    [Fact]
    public void Trigger_SeveralEnteringInOneStep_EnterInCreationOrder_WhateverTheTreeHistory()
    {
        var zone = PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(20, 2, 20));
        var probe = zone.gameObject.AddComponent<PhysicsProbe>();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // The balls start at X = 40 or beyond, outside the zone, so none has entered before
            // the final move.
            var b = PhysicsScene.Ball(new Vector3(40f + i * 3f, 0, 0), 0.2f, name: "b" + i);
            b.isKinematic = true;
            balls.Add(b);
        }
        // Moved about in an order of their own, the balls leave the tree's layout unlike their creation order.
        int[] shuffle = { 7, 2, 11, 0, 9, 4, 1, 10, 5, 3, 8, 6 };
        for (int round = 0; round < 3; round++)
        {
            foreach (int k in shuffle)
            {
                // Each position has X at -40 or less, so the rounds reorder the tree without
                // touching the zone. Stepping after each single move makes the moves reach physics
                // one at a time.
                balls[k].transform.position = new Vector3(-40f - k * 2f * (round + 1), 10f * round, 30f * (k % 3));
                fx.host.StepPhysics(1);
            }
        }
        // All twelve balls are put inside the zone before a single step, so they enter together.
        // They are placed in shuffled order, so neither the move order nor the position along X
        // matches the creation order.
        for (int k = 0; k < shuffle.Length; k++) balls[shuffle[k]].transform.position = new Vector3(-8f + k * 1.4f, 0, 5f - (k % 4) * 3f);
        fx.host.StepPhysics(1);

        // The list still holds the balls in the order they were created, which is the order the
        // events must follow.
        Assert.Equal(balls.Select(b => "Enter:" + b.name), probe.events);
    }

    [Fact]
    public void Trigger_StaticOnStatic_NeverReports()
    {
        var zone = PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        var probe = zone.gameObject.AddComponent<PhysicsProbe>();
        // Both boxes share a centre, so the silence cannot come from them missing each other.
        PhysicsScene.StaticBox(Vector3.Zero, Vector3.One);
        fx.host.StepPhysics(5);
        Assert.Empty(probe.events);
    }

    [Fact]
    public void Trigger_OtherColliderDisabledInside_ExitsOnce_AndEntersAgainWhenEnabled()
    {
        var zone = PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        var probe = zone.gameObject.AddComponent<PhysicsProbe>();
        var ball = PhysicsScene.Ball(Vector3.Zero, name: "mover");
        // Without gravity the ball stays in the zone, so switching its collider is the one thing
        // that can cause an event.
        ball.useGravity = false;
        fx.host.StepPhysics(3);
        var col = ball.GetComponent<Collider>()!;
        // Disabling counts as leaving, though nothing moved. The three steps that follow must
        // produce one exit, not one per step.
        col.enabled = false;
        fx.host.StepPhysics(3);
        col.enabled = true;
        fx.host.StepPhysics(3);
        Assert.Equal(new[] { "Enter:mover", "Exit:mover", "Enter:mover" }, probe.events);
    }

    [Fact]
    public void Trigger_IgnoredLayerPair_DoesNotReport()
    {
        var zone = PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        zone.gameObject.layer = 11;
        var probe = zone.gameObject.AddComponent<PhysicsProbe>();
        Physics.IgnoreLayerCollision(11, 9);
        var ball = PhysicsScene.Ball(Vector3.Zero, layer: 9);
        // The ball floats at the centre of the zone, so the ignored pair is what keeps the probe
        // empty.
        ball.useGravity = false;
        fx.host.StepPhysics(3);
        Assert.Empty(probe.events);
    }

    [Theory]
    [InlineData(2f, CollisionDetectionMode.Discrete)]
    [InlineData(5f, CollisionDetectionMode.Discrete)]
    [InlineData(5f, CollisionDetectionMode.ContinuousSpeculative)]
    public void CollisionEnter_ReportsTheImpactVelocityAndNormals_ToBothSides(float dropHeight, CollisionDetectionMode mode)
    {
        var floor = PhysicsScene.Floor();
        var floorProbe = floor.gameObject.AddComponent<PhysicsProbe>();
        // Raising the centre by the radius makes the gap under the ball equal to the drop height.
        var ball = PhysicsScene.Ball(new Vector3(0, dropHeight + 0.25f, 0), 0.25f, name: "ball");
        ball.collisionDetectionMode = mode;
        var ballProbe = ball.gameObject.AddComponent<PhysicsProbe>();

        fx.host.StepPhysics(100);

        // The ball must report one first contact in 100 steps; the message prints the recorded
        // hits when it does not.
        Assert.True(ballProbe.hits.Count == 1, string.Join("; ", ballProbe.hits.Select(h => $"{h.relativeVelocity} {h.first.point} {h.first.separation} {h.count}")));
        var hit = ballProbe.hits[0];
        // Free fall gives v = √(2gh): about 6.26 from a height of 2 and 9.90 from 5.
        float impact = MathF.Sqrt(2f * 9.81f * dropHeight);
        // The floor rises at the ball at the impact speed; one step of gravity is the tolerance.
        Assert.InRange(hit.relativeVelocity.Y, impact - 0.25f, impact + 0.25f);
        Assert.Equal("floor", hit.other.name);
        Assert.True(hit.first.normal.Y > 0.99f, $"ball's normal {hit.first.normal} should point up, away from the floor");
        Assert.InRange(hit.first.point.Y, -0.15f, 0.1f); // within one step's travel of the surface
        Assert.Same(ball.GetComponent<Collider>(), hit.first.thisCollider);

        var back = Assert.Single(floorProbe.hits);
        // Each side sees the other's motion relative to its own, so the two velocities are exact
        // opposites and the normals point in opposite directions.
        Assert.Equal(-hit.relativeVelocity, back.relativeVelocity);
        Assert.True(back.first.normal.Y < -0.99f);
    }

    [Fact]
    public void CollisionEnter_FastBodyWithContinuousCollision_ReportsSpeedBeforeTheStep()
    {
        PhysicsScene.StaticBox(new Vector3(0, 0, 10), new Vector3(4, 4, 0.1f), name: "wall");
        var bullet = PhysicsScene.Ball(Vector3.Zero, 0.05f, 0.01f, "bullet");
        bullet.useGravity = false;
        bullet.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        // The bullet has to cover nearly 10 units within the five steps below, so it moves about 2
        // units or more per step. Checking only the end positions could skip a wall 0.1 thick.
        bullet.velocity = new Vector3(0, 0, 300);
        var probe = bullet.gameObject.AddComponent<PhysicsProbe>();

        fx.host.StepPhysics(5);

        var hit = Assert.Single(probe.hits);
        // Seen from the bullet, the wall comes at it with -300. A value taken after the solver had
        // stopped the bullet would be far smaller.
        Assert.Equal(-300f, hit.relativeVelocity.Z, 1);
        Assert.True(bullet.transform.position.Z < 10f, "continuous collision stops the bullet at the wall");
    }

    [Fact]
    public void CollisionEnter_ReachesTheBodyObject_WhenTheColliderIsOnAChild()
    {
        PhysicsScene.Floor();
        var root = new GameObject("doll");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var part = new GameObject("foot");
        // The body sits on the root and the collider on the child half a unit below, so the foot
        // lands first and the contact has to be passed up to the root.
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = new Vector3(0, -0.5f, 0);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        var rootProbe = root.AddComponent<PhysicsProbe>();
        var partProbe = part.AddComponent<PhysicsProbe>();

        fx.host.StepPhysics(80);

        // Both objects are told once: the root because it owns the body, the child because it owns
        // the collider.
        Assert.Equal(new[] { "Collision:floor" }, rootProbe.events);
        Assert.Equal(new[] { "Collision:floor" }, partProbe.events);
        Assert.Same(rb, part.GetComponent<Collider>()!.attachedRigidbody);
    }

    [Fact]
    public void Callback_ThatThrows_IsLoggedAndTheOthersStillRun()
    {
        var zone = PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4));
        zone.gameObject.AddComponent<Thrower>();
        // The probe sits on the same object as the Thrower, so its record shows that one
        // component's exception does not keep the callback from the other.
        var probe = zone.gameObject.AddComponent<PhysicsProbe>();
        PhysicsScene.Ball(Vector3.Zero, name: "mover").useGravity = false;

        fx.host.StepPhysics(2);

        Assert.Equal(new[] { "Enter:mover" }, probe.events);
        // The log entry has to name both the callback and the object, so the failing component can
        // be found.
        Assert.Contains(fx.log.Lines, l => l.message.Contains("OnTriggerEnter") && l.message.Contains("zone"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Materials_BouncyBallRebounds_DeadBallStays()
    {
        PhysicsScene.Floor();
        var bouncy = PhysicsScene.Ball(new Vector3(-2, 2, 0), name: "bouncy");
        bouncy.GetComponent<Collider>()!.sharedMaterial = new PhysicsMaterial { bounciness = 1f };
        var dead = PhysicsScene.Ball(new Vector3(2, 2, 0), name: "dead");

        float bouncyPeak = 0f, deadPeak = 0f;
        // These steps let both balls land first. Measuring from the start would count the drop
        // height of 2 as the peak.
        fx.host.StepPhysics(40);
        for (int i = 0; i < 40; i++)
        {
            fx.host.StepPhysics(1);
            bouncyPeak = MathF.Max(bouncyPeak, bouncy.transform.position.Y);
            deadPeak = MathF.Max(deadPeak, dead.transform.position.Y);
        }
        Assert.True(bouncyPeak > 1f, $"bouncy ball peaked at {bouncyPeak}");
        Assert.True(deadPeak < 0.4f, $"dead ball peaked at {deadPeak}");
    }

    [Theory]
    [InlineData(false, true, false)]   // a solid crate catches the ball
    [InlineData(true, true, true)]     // switched to a trigger: the ball falls through and is reported
    [InlineData(false, false, false)]  // collisions off on the ball: it falls through unreported
    public void SwitchingIsTriggerOrDetectCollisions_ChangesWhatStopsTheBall(bool makeTrigger, bool detect, bool reported)
    {
        var crate = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2, 1, 2), name: "crate");
        var probe = crate.gameObject.AddComponent<PhysicsProbe>();
        var ball = PhysicsScene.Ball(new Vector3(0, 2, 0), name: "ball");
        // One step runs before the switches, so they act on objects already in the simulation
        // rather than on their initial setup.
        fx.host.StepPhysics(1);
        crate.isTrigger = makeTrigger;
        ball.detectCollisions = detect;

        fx.host.StepPhysics(60);

        // A ball lying on the crate has its centre above this height, while one that passed
        // through is well below it after 60 steps.
        bool caught = ball.transform.position.Y > 0.5f;
        // The crate stops the ball only when it is solid and the ball takes part in collisions;
        // either switch alone lets it through.
        Assert.Equal(!makeTrigger && detect, caught);
        Assert.Equal(reported, probe.events.Contains("Enter:ball"));
    }
}
