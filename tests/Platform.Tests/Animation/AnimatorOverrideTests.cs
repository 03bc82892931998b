/*
 * Checks that replacing a controller's clips by name changes the pose a character shows, while its
 * states and the wrapped controller stay as they were. The tests build a small controller with
 * Arm, wrap it in an override controller and read the hips of a skeleton that plays it. The clips
 * hold the hips at different positions, so the position read tells which clip was playing. Poses
 * change when the fixture's host steps, so a step has to come between a change and the check of
 * its pose.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimatorOverrideTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>The list-of-pairs helper game code keeps over an override controller, indexed by original clip name.</summary>
    sealed class ClipPairs : List<KeyValuePair<AnimationClip, AnimationClip?>>
    {
        public AnimationClip? this[string name]
        {
            // With no match, Find returns a default pair, so an unknown name reads as null, just
            // like a clip without a replacement.
            get => Find(p => p.Key.name == name).Value;
            set
            {
                int i = FindIndex(p => p.Key.name == name);
                // The pair is a struct and can't be edited in place, so a new one with the same
                // key takes its slot. An unknown name is dropped silently.
                if (i >= 0) this[i] = new KeyValuePair<AnimationClip, AnimationClip?>(this[i].Key, value);
            }
        }
    }

    static readonly Vector3 Idle = new(0, 1, 0), Fire = new(1, 1, 0), Pistol = new(2, 1, 0), Rifle = new(3, 1, 0);

    /// <summary>Idle plays "ArmIdle"; Fire and Burst both play "ArmFire".</summary>
    static AnimatorController Arm()
    {
        var c = new AnimatorController("Arm");
        c.AddState("Idle", Clips.Hold("ArmIdle", SkeletonFixture.HipsPath, Idle));
        // One clip object serves two states, so a single override has to reach both.
        var fire = Clips.Hold("ArmFire", SkeletonFixture.HipsPath, Fire);
        c.AddState("Fire", fire);
        c.AddState("Burst", fire);
        return c;
    }

    /// <summary>
    /// Starts the state at time 0 and steps one frame, because the bones are read after the
    /// animator has written them.
    /// </summary>
    Vector3 PoseIn(SkeletonFixture c, string state)
    {
        c.animator.Play(state, 0, 0f);
        f.host.Step(1);
        return c.hips.localPosition;
    }

    [Fact]
    public void Override_ReplacesExactlyTheNamedClip_InEveryStateThatPlaysIt()
    {
        var arm = Arm();
        var ov = new AnimatorOverrideController(arm);
        ov["ArmFire"] = Clips.Hold("PistolFire", SkeletonFixture.HipsPath, Pistol);
        var c = new SkeletonFixture(ov);

        Assert.Equal(Idle, PoseIn(c, "Idle"));
        Assert.Equal(Pistol, PoseIn(c, "Fire"));
        Assert.Equal(Pistol, PoseIn(c, "Burst"));
        // Three states but two names: the shared clip is listed once, and the wrapped controller
        // still lists its own.
        Assert.Equal(new[] { "ArmIdle", "PistolFire" }, ov.animationClips.Select(x => x.name));
        Assert.Equal(new[] { "ArmIdle", "ArmFire" }, arm.animationClips.Select(x => x.name));

        var plain = new SkeletonFixture(arm, "Plain");
        Assert.Equal(Fire, PoseIn(plain, "Fire"));
    }

    [Fact]
    public void ListOfPairs_RoundTrips_AndAppliesByName()
    {
        var ov = new AnimatorOverrideController(Arm());
        var pairs = new ClipPairs();
        ov.GetOverrides(pairs);
        Assert.Equal(new[] { ("ArmIdle", (string?)null), ("ArmFire", null) }, pairs.Select(p => (p.Key.name, p.Value?.name)));

        pairs["ArmFire"] = Clips.Hold("RifleFire", SkeletonFixture.HipsPath, Rifle);
        // The setter finds no such key, so this pair never reaches ApplyOverrides, which would
        // throw for a name the controller lacks.
        pairs["NotThere"] = Clips.Hold("Ignored", SkeletonFixture.HipsPath, Rifle);
        ov.ApplyOverrides(pairs);

        Assert.Equal(2, ov.overridesCount);
        Assert.Equal("RifleFire", ov["ArmFire"]!.name);
        Assert.Null(ov["ArmIdle"]);
        var c = new SkeletonFixture(ov);
        Assert.Equal(Rifle, PoseIn(c, "Fire"));
    }

    [Fact]
    public void ChangingOverridesWhilePlaying_KeepsTheStateAndShowsTheNewClip()
    {
        var ov = new AnimatorOverrideController(Arm());
        var c = new SkeletonFixture(ov);
        Assert.Equal(Fire, PoseIn(c, "Fire"));

        ov["ArmFire"] = Clips.Hold("PistolFire", SkeletonFixture.HipsPath, Pistol);
        f.host.Step(1);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.Equal(Pistol, c.hips.localPosition);

        // Null removes the replacement, and the controller's own clip shows again after the next
        // step.
        ov["ArmFire"] = null;
        f.host.Step(1);
        Assert.Equal(Fire, c.hips.localPosition);
    }

    [Fact]
    public void OverrideOfAnOverride_KeepsTheInnerReplacementsItLeavesAlone()
    {
        var inner = new AnimatorOverrideController(Arm());
        inner["ArmFire"] = Clips.Hold("PistolFire", SkeletonFixture.HipsPath, Pistol);
        var outer = new AnimatorOverrideController(inner);
        outer["ArmIdle"] = Clips.Hold("RifleIdle", SkeletonFixture.HipsPath, Rifle);
        var c = new SkeletonFixture(outer);

        Assert.Equal(Rifle, PoseIn(c, "Idle"));
        Assert.Equal(Pistol, PoseIn(c, "Fire"));
        // Outer already wraps inner, so this assignment would close a loop.
        Assert.Throws<ArgumentException>(() => inner.runtimeAnimatorController = outer);
    }

    [Fact]
    public void UnknownClipName_IsRejected_BeforeAnythingChanges()
    {
        var ov = new AnimatorOverrideController(Arm());
        Assert.Throws<ArgumentException>(() => ov["ArmKick"] = Clips.Hold("Kick", "Hips", Rifle));

        // The valid pair comes first on purpose: if pairs were applied as they were read, ArmFire
        // would be replaced before ArmKick threw.
        var bad = new List<KeyValuePair<AnimationClip, AnimationClip?>>
        {
            new(Clips.Hold("ArmFire", "Hips", Fire), Clips.Hold("PistolFire", "Hips", Pistol)),
            new(Clips.Hold("ArmKick", "Hips", Fire), null),
        };
        Assert.Throws<ArgumentException>(() => ov.ApplyOverrides(bad));
        Assert.Null(ov["ArmFire"]);
    }
}
