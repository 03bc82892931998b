/*
 * Checks a character's body from creation through death to clean-up: limbs, worn attachments,
 * faces, torso spin and the freezing of a corpse. CharacterWorld supplies the character and the
 * stepping, and Kinematic(false) is the call that kills it and hands its limbs to physics. What
 * follows death is timed, so the tests count steps, 60 to the second unless a step length is
 * given. Tests that depend on random delays seed Random before the character is made.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Characters;

public class RagdollTests
{
    static Attachment Load(string path) => new() { prefab = Resources.Load<GameObject>(path) };

    /// <summary>
    /// Gives the index of the one visible face, -1 when none is shown and -2 when several are, so a
    /// face left on by mistake cannot pass as a valid index. Empty slots are skipped.
    /// </summary>
    static int ShownFace(Ragdoll doll)
    {
        int shown = -1;
        for (int i = 0; i < doll.faceRenderers.Length; i++)
            if (doll.faceRenderers[i] is { } r && r.enabled) shown = shown == -1 ? i : -2;
        return shown;
    }

    [Fact]
    public void Creation_BodyPartsAnimatedWithVoiceOnHeadAndCameraTargetFound()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(new Vector3(0, 0, 5));
        w.Step(1);

        Assert.Equal(11, doll.limbs.Count);
        Assert.All(doll.limbs, l => Assert.True(l.isKinematic));
        Assert.All(doll.limbs, l => Assert.Equal(10f, l.maxAngularVelocity));
        Assert.Contains(doll.limbs, l => l.name.Contains("Head"));
        Assert.Same(doll.transform, doll.rootXForm);
        Assert.NotNull(doll.animator);
        Assert.Equal("CameraTarget", doll.cameraTargetObject!.name);
        var voice = doll.headBone!.GetComponent<ZentryStrike.Platform.Audio.AudioSource>()!;
        Assert.Same(voice, doll.voice);
        Assert.False(voice.playOnAwake);
        Assert.Equal(1f, voice.spatialBlend);
        Assert.Equal((1f, 30f), (voice.minDistance, voice.maxDistance));
    }

    [Fact]
    public void Kinematic_False_DiesOnceDetachesAndFallsWithItsWalkingSpeed()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        var top = doll.transform.parent!;
        int deaths = 0;
        doll.OnDeath += () => deaths++;
        // Walk the character at 1.5 m/s along +Z for a while, as a path would.
        for (int i = 0; i < 30; i++)
        {
            // 1.5 / 50 is 0.03 m per step of 1/50 s. The transform is moved directly, so
            // motionVelocity has to come from the change in position.
            top.position += new Vector3(0, 0, 1.5f / 50f);
            w.host.Step(1, 1f / 50f);
        }
        Assert.InRange(doll.motionVelocity.Z, 1.4f, 1.6f);

        doll.Kinematic(false);

        Assert.Equal(1, deaths);
        Assert.True(doll.dead);
        Assert.False(doll.isKinematic);
        Assert.Null(doll.transform.parent);
        Assert.False(doll.animator!.enabled);
        Assert.False(doll.IKRig!.isPlaying);
        Assert.All(doll.limbs, l => Assert.False(l.isKinematic));
        // The limbs take over the walking speed at the moment of death, so the body falls forward
        // instead of stopping dead.
        Assert.All(doll.limbs, l => Assert.InRange(l.velocity.Z, 1.4f, 1.6f));

        w.Step(120);
        Assert.True(doll.headBone!.position.Y < 1.0f, $"the body should have fallen, head at {doll.headBone.position}");
        Assert.False(doll.animator.enabled);
    }

    [Fact]
    public void CameraTarget_SwitchedOffASecondAfterDeath()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(2);
        doll.Kinematic(false);
        // 50 steps are 0.83 s, still inside the second; the 15 after them bring it to 1.08 s.
        w.Step(50);
        Assert.True(doll.cameraTargetObject!.enabled);
        w.Step(15);
        Assert.True(doll.timeSinceDeath > 1f);
        Assert.False(doll.cameraTargetObject.enabled);
    }

    [Fact]
    public void Death_AttachmentsFallOffAfterTheDelay_ButADeactivatedOneStays()
    {
        using var w = new CharacterWorld();
        Random.InitState(7);
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.AddAttachment(Load("Characters/Attachments/HardHat"), AttachmentType.Hat);
        doll.AddAttachment(Load("Characters/Attachments/Glasses"), AttachmentType.Eyewear);
        doll.AddAttachment(Load("Characters/Attachments/Knife"), AttachmentType.Knife);
        Assert.Equal(3, doll.attachmentInstances.Count);
        var hat = doll.attachmentInstances[0];
        var glasses = doll.attachmentInstances[1];
        var knife = doll.attachmentInstances[2];
        // Colliders stay off while an attachment is worn and come on only when it falls, as
        // checked below.
        Assert.All(doll.attachmentInstances, a => Assert.False(a.GetComponent<BoxCollider>()!.enabled));
        Assert.Same(doll.knifeAttachmentXForm!.gameObject, doll.knifeObject);
        // An inactive attachment must be passed over by the release, so the glasses should still
        // hang on the head at the end.
        glasses.gameObject.SetActive(false);

        doll.Kinematic(false);
        w.Step(5); // 0.083 s: before the earliest release
        Assert.Same(doll.headAttachmentXForm, hat.transform.parent);

        w.Step(8); // 0.217 s: after the latest release
        foreach (var fallen in new[] { hat, knife })
        {
            Assert.Null(fallen.transform.parent);
            Assert.False(fallen.isKinematic);
            Assert.True(fallen.GetComponent<BoxCollider>()!.enabled);
            Assert.Equal(RigidbodyInterpolation.Interpolate, fallen.interpolation);
        }
        Assert.Same(doll.headAttachmentXForm, glasses.transform.parent);
    }

    [Fact]
    public void Death_FacesRunShockReliefWince()
    {
        using var w = new CharacterWorld();
        Random.InitState(3);
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.LoadFaces(Resources.Load<FaceSet>("Data/Costumes/Faces/Plain")!);
        // The cast works because the face slots are in the order of the Expression values.
        Assert.Equal((int)Expression.Happy, ShownFace(doll));
        Assert.All(doll.faceRenderers, r => Assert.Same(doll.headBone, r!.transform.parent));

        doll.Kinematic(false);
        w.Step(13);   // 0.217 s: the release came at 0.1..0.2 s, Shock holds 0.125 s
        Assert.Equal((int)Expression.Shock, ShownFace(doll));
        // 13 and 17 steps make 30, by which time Shock has given way to Relief; the next 72 bring
        // the total to 102.
        w.Step(17);   // 0.5 s
        Assert.Equal((int)Expression.Relief, ShownFace(doll));
        w.Step(72);   // 1.7 s
        Assert.Equal((int)Expression.Wince, ShownFace(doll));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Death_ACorpseAtRestFreezes_UnlessInWater(bool inWater, bool frozen)
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.inWater = inWater;
        doll.Kinematic(false);
        // 14 s give the body time to settle. The speed check below holds for both cases, so the
        // one in water is seen to be at rest and still not frozen.
        w.Step(60 * 14);

        Assert.True(doll.torsoBones[0].velocity.Length() < 0.5f);
        // Freezing means two things together: the limbs turn kinematic and they stop detecting
        // collisions.
        Assert.All(doll.limbs, l => Assert.Equal(frozen, l.isKinematic));
        Assert.All(doll.limbs, l => Assert.Equal(!frozen, l.detectCollisions));
    }

    [Fact]
    public void Death_WithFreezingOff_ACorpseKeepsItsPhysics()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.freezeOnDeath = false;
        doll.Kinematic(false);
        w.Step(60 * 14);
        Assert.All(doll.limbs, l => Assert.False(l.isKinematic));
    }

    [Fact]
    public void ChangeExpression_AFaceSetShortOfFacesLeavesTheMissingSlotsEmpty()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        var plain = Resources.Load<FaceSet>("Data/Costumes/Faces/Plain")!;
        var shortSet = new FaceSet();
        // Two faces fill slots 0 and 1, leaving 2 and 3 null.
        shortSet.faceMeshes.AddRange(plain.faceMeshes.Take(2));

        doll.LoadFaces(shortSet);

        Assert.Null(doll.faceRenderers[2]);
        Assert.Null(doll.faceRenderers[3]);
        doll.ChangeExpression(Expression.Shock);
        Assert.Equal(1, ShownFace(doll));
        // The slot for Wince is empty, so the old face is hidden and nothing replaces it: no face
        // at all, rather than a stale Shock.
        doll.ChangeExpression(Expression.Wince);
        Assert.Equal(-1, ShownFace(doll));
    }

    [Fact]
    public void LoadFaces_MoreFacesThanSlots_KeepsTheFirstOnesAndWarns()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        var plain = Resources.Load<FaceSet>("Data/Costumes/Faces/Plain")!;
        var big = new FaceSet();
        big.faceMeshes.AddRange(plain.faceMeshes);
        // A fifth face for four slots; the surplus one must be dropped with a warning and not
        // overrun the array.
        big.faceMeshes.Add(plain.faceMeshes[0]);

        doll.LoadFaces(big);

        Assert.All(doll.faceRenderers, Assert.NotNull);
        Assert.Contains(w.Warnings, m => m.StartsWith("WARNING: face set") && m.Contains("5 faces for 4 slots"));
    }

    /// <summary>
    /// An offset of 0.08 to either side of the chest's middle spins the torso and 0.05 does not, so
    /// the threshold lies between them. The sign of the spin about Y follows the sign of the local
    /// X offset.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 1)]
    [InlineData(-0.08f, -1)]
    [InlineData(0.05f, 0)]
    public void CheckTorsoSpin_ASideHitSpinsTheTorsoThatWay(float localX, int expectedSign)
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.Kinematic(false);
        var chest = doll.torsoBones[0];
        // CheckTorsoSpin takes a world position, so the chest-local offset is converted first.
        var hit = chest.transform.TransformPoint(new Vector3(localX, 0.1f, 0f));

        doll.CheckTorsoSpin(chest, hit);
        w.Step(6);

        float spin = chest.angularVelocity.Y;
        // A falling body turns a little by itself, so "no spin" is a band of 3 either way, and a
        // real spin must exceed 5.
        if (expectedSign == 0) Assert.InRange(spin, -3f, 3f);
        else Assert.True(spin * expectedSign > 5f, $"spin {spin}");
    }

    [Fact]
    public void CleanUp_PutsAttachmentsUnderTheRootAndDestroysIt()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(1);
        doll.AddAttachment(Load("Characters/Attachments/Cap"), AttachmentType.Hat);
        var cap = doll.attachmentInstances[0];
        // Loosens the cap as if it had fallen off. CleanUp has to bring it back under the root, or
        // destroying the root would leave it behind.
        cap.transform.SetParent(null, true);

        doll.CleanUp();
        Assert.Same(doll.rootXForm, cap.transform.parent);
        // The destruction is checked only after a step, while the re-parenting above is visible at
        // once.
        w.Step(1);
        Assert.True(doll.IsDestroyed);
        Assert.True(cap.IsDestroyed);
    }
}
