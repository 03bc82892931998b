/*
 * Tests the IKRig on characters made from the real template: when it starts a pose, how it
 * switches the animator, how it answers animation events, and where the head and feet end up. Each
 * test builds its own CharacterWorld and steps it by hand, then reads the animator or the bones.
 * Characters come either from a spawn point, for which the game manager and then the pool are made
 * first, or straight from MakeCharacter, with no spawn point involved.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

public class IKRigTests
{
    /// <summary>
    /// Looks only at the animator's layer 0, and at the state it is currently in.
    /// </summary>
    static bool InState(Ragdoll doll, string state) => doll.animator!.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>Frames from the spawn until the character's animator is in <paramref name="state"/>.</summary>
    static int FramesUntil(CharacterWorld w, EnemySpawnPoint point, string state)
    {
        // Steps before it looks, so the count starts at 1. The character may not exist yet, which
        // the null pattern passes over. After 120 frames, two seconds, it gives up with -1, which
        // falls outside the range the caller accepts.
        for (int frame = 1; frame <= 120; frame++)
        {
            w.Step(1);
            if (point.currentEnemyRagdoll is { } d && InState(d, state)) return frame;
        }
        return -1;
    }

    [Fact]
    public void Start_AnIdlePointsCharacterStartsItsPoseAtOnce()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakePool(1);
        var point = w.MakePoint(new Vector3(0, 0, 8), AnimationState.IDLE);
        point.Spawn(0);
        Assert.InRange(FramesUntil(w, point, "Idle"), 1, 2);
    }

    [Fact]
    public void Start_OtherPosesStartBetweenAFifthAndASecondLate_OutOfStepWithEachOther()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakePool(6);
        // A fixed seed makes the random delays, and so the result, repeatable.
        Random.InitState(5);
        // Six points in a row, two units apart, from x = -5 to x = 5.
        var points = Enumerable.Range(0, 6).Select(i => w.MakePoint(new Vector3(i * 2f - 5, 0, 8), AnimationState.HOSTAGEIDLE)).ToList();
        foreach (var p in points) p.Spawn(0);
        var started = new int[points.Count];
        for (int frame = 1; frame <= 90; frame++)
        {
            w.Step(1);
            // Zero means not yet seen, so only the first frame in the pose is recorded. A
            // character that never gets there keeps 0 and fails the range check below.
            for (int i = 0; i < points.Count; i++)
                if (started[i] == 0 && points[i].currentEnemyRagdoll is { } d && InState(d, "HostageIdle")) started[i] = frame;
        }
        // Spawned on frame 1, the rig starts on frame 2; the delay is 0.15..1 s, seen by the next animation step.
        Assert.All(started, f => Assert.InRange(f, 2 + 9, 2 + 61));
        // One shared delay for all would still pass the range check; this rules it out.
        Assert.True(started.Distinct().Count() > 1);
    }

    [Fact]
    public void Start_WithoutASpawnPoint_PlaysItsStateAtOnce()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        var doll = w.MakeCharacter(Vector3.Zero);
        var rig = doll.GetComponent<IKRig>()!;
        // Set before the first step, because the rig reads them when it starts.
        rig.usePlayString = true;
        rig.animTriggerName = "Drive";
        w.Step(2);
        Assert.True(InState(doll, "Drive"));
    }

    [Fact]
    public void LateUpdate_TheAnimatorRunsExactlyWhileTheRigPlays()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        var rig = doll.GetComponent<IKRig>()!;
        w.Step(1);
        // Switched off behind the rig's back: one frame later it must be on again, so the rig
        // applies its playing flag repeatedly and not only when the flag changes.
        doll.animator!.enabled = false;
        w.Step(1);
        Assert.True(doll.animator.enabled);
        rig.isPlaying = false;
        w.Step(1);
        Assert.False(doll.animator.enabled);
    }

    [Fact]
    public void Events_FaceEventsChangeTheFace_AndAFireEventWithoutAGunDoesNothing()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        var rig = doll.GetComponent<IKRig>()!;
        // No spawn has linked the two here, so the test does it by hand.
        rig.ragdoll = doll;
        w.Step(1);
        // The faces have to be loaded before an expression can show; the renderers are indexed by
        // the Expression value.
        doll.LoadFaces(Resources.Load<FaceSet>("Data/Costumes/Faces/Stern")!);
        rig.SetShockExpression();
        Assert.True(doll.faceRenderers[(int)Expression.Shock]!.enabled);
        rig.SetHappyExpression();
        Assert.True(doll.faceRenderers[(int)Expression.Happy]!.enabled);
        // Showing one face must hide the one before it, or two would overlap.
        Assert.False(doll.faceRenderers[(int)Expression.Shock]!.enabled);
        rig.FireGun();
        // This character was given no gun, so the check is that the event neither throws nor logs
        // an error.
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Reset_PutsTheLocomotionFloatsAtRest()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        var rig = doll.GetComponent<IKRig>()!;
        w.Step(1);
        // Values away from zero first, so the zeros below can only come from Reset.
        doll.animator!.SetFloat("Horizontal", 0.7f);
        doll.animator.SetFloat("Vertical", -0.3f);
        rig.Reset();
        Assert.Equal((0f, 0f), (doll.animator.GetFloat("Horizontal"), doll.animator.GetFloat("Vertical")));
    }

    [Fact]
    public void IKControl_AnEnemyLooksAtTheCamera()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        // The character faces +Z from the origin, so this camera is about 53 degrees to its side:
        // far enough to tell a turned head from a turned body.
        var cam = w.MakeCamera(new Vector3(4, 1.6f, 3), new Vector3(0, 1.5f, 0));
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(3);
        var rig = doll.GetComponent<IKRig>()!;
        Assert.Same(cam.transform, rig.lookObj);
        var toCamera = Vector3.Normalize(cam.transform.position - doll.headBone!.position);
        float head = Vector3.Dot(doll.headBone.forward, toCamera);
        float body = Vector3.Dot(doll.transform.forward, toCamera);
        // Above 0.98 the head is within about 12 degrees of the camera. The body, facing straight
        // ahead, scores about 3/5 = 0.6, so the upper limit fails if the whole character turns
        // instead.
        Assert.True(head > 0.98f && body < 0.7f, $"head {head}, body {body} toward the camera");
    }

    [Fact]
    public void IKControl_TheFeetStandOnTheirTargets_WhichTheClipsPlace()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        var doll = w.MakeCharacter(Vector3.Zero);
        var rig = doll.GetComponent<IKRig>()!;
        rig.usePlayString = true;
        rig.animTriggerName = "Drive";
        w.Step(10);
        var foot = doll.transform.Find("ROOT/Pelvis/UpperLeg_L/LowerLeg_L/Foot_L")!;
        // The target's own position is checked first, to show that the clip has moved it; only
        // then does a foot resting on it prove the leg follows the clip's target.
        Assert.Equal(0.42f, rig.leftFootObj!.localPosition.Z, 3);
        Assert.True(Vector3.Distance(foot.position, rig.leftFootObj.position) < 0.02f,
            $"foot at {foot.position}, target at {rig.leftFootObj.position}");
    }
}
