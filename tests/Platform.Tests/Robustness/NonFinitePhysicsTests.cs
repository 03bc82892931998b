using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Robustness;

/// <summary>
/// NaN and infinities from game maths (an aim multiplied by a huge sensitivity, say) never reach the solver:
/// API calls refuse them with an argument error, and a transform gone non-finite leaves its body where it
/// was with one error naming the object.
/// </summary>
public sealed class NonFinitePhysicsTests : IDisposable
{
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    public enum Spoil { Position, Rotation, Scale, ParentPosition }

    [Theory]
    [InlineData(Spoil.Position, float.NaN)]
    [InlineData(Spoil.Position, float.PositiveInfinity)]
    [InlineData(Spoil.Rotation, float.NaN)]
    [InlineData(Spoil.Scale, float.NaN)]
    [InlineData(Spoil.ParentPosition, float.NegativeInfinity)]
    public void KinematicBody_WithNonFiniteTransform_StaysPut_AndTheWorldSteps(Spoil spoil, float bad)
    {
        // A continuous-collision kinematic body beside a dynamic one: the library's sweep is where NaN threw.
        PhysicsScene.Floor();
        var crate = PhysicsScene.Crate(new Vector3(0.6f, 0.5f, 0f), name: "crate");
        var rig = new GameObject("rig");
        var body = PhysicsScene.Ball(new Vector3(0f, 1f, 0f), 0.3f, name: "aim");
        body.transform.SetParent(rig.transform, true);
        body.isKinematic = true;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        fx.host.StepPhysics(5);
        var before = body.position;

        switch (spoil)
        {
            case Spoil.Position: body.transform.position = new Vector3(bad, 1f, 0f); break;
            case Spoil.Rotation: body.transform.rotation = new Quaternion(bad, 0f, 0f, 1f); break;
            case Spoil.Scale: body.transform.localScale = new Vector3(bad); break;
            case Spoil.ParentPosition: rig.transform.position = new Vector3(0f, bad, 0f); break;
        }
        fx.host.StepPhysics(10);

        Assert.Equal(before, body.position);
        Assert.True(PhysicsScene.IsFinite(crate.position));
        var error = Assert.Single(fx.log.Messages(LogLevel.Error));
        Assert.Contains("\"aim\" is not finite", error);

        // Once the maths is sound again the body follows its transform.
        rig.transform.position = Vector3.Zero;
        body.transform.localScale = Vector3.One;
        body.transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        fx.host.StepPhysics(2);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), body.position) < 1e-4f, $"the body is at {body.position}");
    }

    [Fact]
    public void NonFiniteOrOversizedRequests_AreRefused_BeforeTheSolverSeesThem()
    {
        var light = PhysicsScene.Ball(new Vector3(0f, 3f, 0f), mass: 1e-6f, name: "light");
        var kinematic = PhysicsScene.Ball(new Vector3(3f, 3f, 0f), name: "k");
        kinematic.isKinematic = true;
        fx.host.StepPhysics(1);
        var nan = new Quaternion(float.NaN, 0f, 0f, 1f);

        Assert.Throws<ArgumentOutOfRangeException>(() => light.rotation = nan);
        Assert.Throws<ArgumentOutOfRangeException>(() => kinematic.MoveRotation(nan));
        Assert.Throws<ArgumentOutOfRangeException>(() => kinematic.MovePosition(new Vector3(float.PositiveInfinity, 0f, 0f)));
        // Finite, but the velocity it gives a light body is not.
        Assert.Throws<ArgumentOutOfRangeException>(() => light.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.Impulse));
        Assert.Throws<ArgumentOutOfRangeException>(() => light.AddForce(new Vector3(0f, 3e38f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => light.AddTorque(new Vector3(3e38f, 0f, 0f), ForceMode.VelocityChange));
        fx.host.StepPhysics(5);

        Assert.True(PhysicsScene.IsFinite(light.position) && PhysicsScene.IsFinite(light.velocity));
        Assert.True(PhysicsScene.IsFinite(kinematic.position));
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }
}
