/*
 * Checks that a TweenTrigger plays its target tweens when fired, either by a call to Fire or by a
 * body entering its collider, and that it ignores further touches until the cooldown has passed.
 * Rigged builds a trigger with one probe tween as its target, and the tests count the start
 * entries in the probe's journal.
 */
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenTriggerTests : IDisposable
{
    readonly TweenRig rig = new();

    public void Dispose() => rig.Dispose();

    static (TweenTrigger trigger, ProbeTween tween) Rigged(float cooldown, bool volume = false)
    {
        var tween = TweenRig.Probe("Lamp", p => p.duration = 0.25f);
        var go = new GameObject("Pad");
        go.SetActive(false);
        // Added only for the physics test. The other test calls Fire directly and needs no
        // collider.
        if (volume) go.AddComponent<BoxCollider>().isTrigger = true;
        var trigger = go.AddComponent<TweenTrigger>();
        trigger.tweenTargets.Add(tween.gameObject);
        trigger.cooldown = cooldown;
        go.SetActive(true);
        return (trigger, tween);
    }

    [Fact]
    public void TouchedTwiceWithinItsCooldown_PlaysItsTweensOnce_AndAgainOnceTheCooldownIsOver()
    {
        var (trigger, tween) = Rigged(cooldown: 1f);
        rig.host.Step(2, 0.25f);

        trigger.Fire();
        rig.host.Step(2, 0.25f);
        trigger.Fire(); // 0.5 s later: ignored
        Assert.Single(tween.journal, "start");
        Assert.Equal(0.25f, tween.time); // played through, not restarted

        rig.host.Step(2, 0.25f);
        // This call comes exactly 1 s after the first Fire, so a cooldown counts as over when its
        // full length has passed. The ignored call between them did not start the wait again.
        trigger.Fire();
        Assert.Equal(2, tween.journal.Count(e => e == "start"));
        Assert.Equal(0f, tween.time);
    }

    [Fact]
    public void ABodyEnteringItsTriggerVolume_FiresIt_TheFirstTouchNeedsNoWait()
    {
        // The whole test lasts only 0.16 s of steps, far less than the cooldown of 5 s, so it
        // passes only if the first touch is free of any wait.
        var (_, tween) = Rigged(cooldown: 5f, volume: true);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 0, -3);
        // Kinematic, so the ball stays out of the volume until the test moves it.
        ball.AddComponent<Rigidbody>().isKinematic = true;
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        rig.host.Step(5, 1f / 50f);
        Assert.DoesNotContain("start", tween.journal);

        ball.transform.position = Vector3.Zero;
        rig.host.Step(3, 1f / 50f);

        Assert.Single(tween.journal, "start");
    }
}
