/*
 * Loads clips, controllers and an object template by path through Resources and checks that what
 * they refer to is joined up correctly. The shared content fixture supplies the files and collects
 * load errors, and the engine host steps the frames in which the instantiated template plays. The
 * last test follows the whole path, from a file to an animator that fires an event and a follower
 * that moves along its spline.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Splines;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    readonly EngineHost host = new();
    readonly ContentFixture content = ContentFixture.Shared();

    public void Dispose()
    {
        // Resources is static, so loaded assets would outlive the test. They are dropped first,
        // while the content and the host still exist.
        Resources.UnloadAll();
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void ClipAndController_LoadByPath_ControllerSharesTheLoadedClips()
    {
        var clip = Resources.Load<AnimationClip>("Animation/ArmFire")!;
        var controller = Resources.Load<AnimatorController>("Animation/Arm")!;

        Assert.Equal("ArmFire", clip.name);
        Assert.Equal(0.25f, clip.length);
        Assert.Equal("FireGun", clip.events.Single().functionName);
        Assert.Equal("Arm", controller.name);
        // Both loads must yield the same clip object, not a second one parsed from the same file.
        Assert.Same(clip, controller.baseLayer.FindState("ArmFire")!.clip);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void BadClip_NamesItsFileAndField_AndTheControllerUsingItFailsToo()
    {
        Assert.Null(Resources.Load<AnimatorController>("Animation/BrokenArm"));

        // The clip is loaded while the controller is being read, so its error comes first.
        // Comparing the whole list also rules out further messages.
        Assert.Equal(new[]
        {
            "content/Animation/BadClip.json: field 'bones[0].scale[0][0]': time 2 s lies outside the clip (0 to 1 s)",
            "content/Animation/BrokenArm.json: field 'layers[0].states[0].clip': clip \"Animation/BadClip\" could not be loaded",
        }, content.Errors);
    }

    sealed class Gunner : Behaviour
    {
        public int shots;
        void FireGun() => shots++;
    }

    [Fact]
    public void Template_WithAnimatorAndFollower_PlaysAndWalksOnceInstantiated()
    {
        var template = Resources.Load<GameObject>("Animation/Walker")!;
        Assert.Empty(content.Errors);
        var stretch = EngineObject.Instantiate(template);
        var walker = stretch.transform.Find("Walker")!.gameObject;
        // Added to the copy after instantiating and before the first frame, so it is there when
        // the clip's event looks for FireGun by name.
        var gunner = walker.AddComponent<Gunner>();
        var animator = walker.GetComponent<Animator>()!;
        var follower = walker.GetComponent<SplineFollower>()!;
        Assert.Equal("Arm", animator.runtimeAnimatorController!.name);
        // The reference must point at the track inside the copy, not at the one in the template.
        Assert.Same(stretch.transform.Find("Track")!.GetComponent<SplineComputer>(), follower.spline);
        Assert.Equal("Head", animator.ikBones.head);

        animator.SetTrigger("Fire");
        // Half a second is enough for the 0.25 s ArmFire clip to play once, shoot and give way to
        // ArmIdle.
        host.Step(30, 1f / 60f);

        Assert.Equal(1, gunner.shots);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("ArmIdle"));
        Assert.Equal(new Vector3(0, 1, 0), walker.transform.Find("Hips")!.localPosition);
        // 0.5 s at 2 units per second along a track starting at (10, 0, 0), riding 1.3 above it.
        Assert.True(Vector3.Distance(new Vector3(10, 1.3f, 1), walker.transform.position) < 1e-3f, walker.transform.position.ToString());
    }
}
