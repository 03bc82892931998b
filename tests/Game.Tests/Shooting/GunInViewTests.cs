using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Shooting;

/// <summary>The gun hand as the player sees it: where it sits on screen and what the zoom does to it.</summary>
public sealed class GunInViewTests
{
    const float PORTRAIT = 540f / 960f;

    static Transform Hand(Gun gun) => gun.hand!.transform.Find("Forearm/Wrist/Hand")!;

    [Fact]
    public void RidingOnTheCamera_TheGunKeepsItsSpotAndSizeOnScreen_AsTheViewZooms_AndLeavesItWhileThePlayerIsDead()
    {
        var place = new Vector3(0.2f, -0.38f, 0.35f);
        using var w = new ShootingWorld(world =>
        {
            world.gun.transform.SetParent(world.camera.transform, false);
            world.gun.transform.localPosition = world.gun.initLocalPosition = place;
            world.gun.viewCamera = world.camera;
            world.gun.viewFieldOfView = 60f;
        });
        w.camera.aspect = PORTRAIT;
        // The rig leaves the field of view where the test puts it.
        w.rig.settings!.fovRate = 0f;

        (Vector3 muzzle, float size) Seen(float fov)
        {
            w.camera.fieldOfView = fov;
            w.Step(2);
            var m = w.camera.WorldToViewportPoint(w.gun.laser!.transform.position);
            var h = w.camera.WorldToViewportPoint(Hand(w.gun).position);
            return (m, Vector2.Distance(new Vector2(m.X, m.Y), new Vector2(h.X, h.Y)));
        }

        var design = Seen(60f);
        Assert.Equal(place, w.gun.transform.localPosition);
        foreach (float fov in new[] { 28f, 45f, 75f })
        {
            var seen = Seen(fov);
            Assert.True(Vector2.Distance(new Vector2(design.muzzle.X, design.muzzle.Y), new Vector2(seen.muzzle.X, seen.muzzle.Y)) < 0.01f,
                $"at {fov}° the muzzle moved on screen from {design.muzzle} to {seen.muzzle}");
            Assert.InRange(seen.size / design.size, 0.97f, 1.03f);
        }

        // Dead, the gun goes back behind the lens however zoomed the view is, and returns when alive again.
        var health = new GameObject("PlayerHealth").AddComponent<PlayerHealth>();
        health.isDead = true;
        w.camera.fieldOfView = 30f;
        w.Step(90);
        Assert.True(w.camera.WorldToViewportPoint(w.gun.laser!.transform.position).Z < 0f, "the dead player's gun is still in view");
        health.isDead = false;
        w.Step(30);
        var back = w.camera.WorldToViewportPoint(w.gun.laser!.transform.position);
        Assert.True(Vector2.Distance(new Vector2(design.muzzle.X, design.muzzle.Y), new Vector2(back.X, back.Y)) < 0.01f,
            $"after coming back to life the muzzle is at {back}, not {design.muzzle}");
        EngineObject.DestroyImmediate(health.gameObject);
    }

    public static IEnumerable<object[]> Poses()
    {
        // The default pistol, a burst gun and the long rifle; each arm state at a telling moment.
        foreach (string weapon in new[] { "Zento", "Quill", "Ostrel" })
            yield return new object[] { weapon, new[] { ("ArmIdle", 0.5f), ("ArmAim", 0.5f), ("ArmFire", 0.1f), ("ArmReload", 0.3f),
                                                        ("ArmReload", 0.6f), ("ArmUnlock", 0.45f) } };
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void OnTheShippedRig_TheGunIsInTheCharactersHand_LeftOfTheCrosshair_InEveryArmState(string weapon, (string state, float time)[] poses)
    {
        using var f = new GameFixture();
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm && gm.currentActionSegment, 900, 1f / 30f));
        f.Step(60, 1f / 30f); // the view settles on the stop
        var gun = Gun.instance!;
        var cam = CameraController.instance!.cam!;
        var character = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        cam.aspect = PORTRAIT;
        GameData.SetCurrentWeapon(Array.FindIndex(WeaponDatabase.instance!.data, d => d.basePrefabName == weapon));
        gun.UpdateGun();
        Assert.StartsWith(weapon, gun.weaponModel!.name);
        foreach (var (state, time) in poses)
        {
            foreach (float fov in new[] { 60f, 75f })
            {
                gun.handAnimator!.speed = 0f;
                gun.handAnimator.Play(state, 0, time);
                cam.fieldOfView = fov;
                f.Step(1, 1f / 30f);
                // The gun hangs from the character's elbow, wherever the character's pose has put it.
                Assert.True(Vector3.Distance(character.gunElbow!.position, gun.transform.position) < 1e-3f);
                foreach (var (what, node) in new[] { ("muzzle", gun.laser!.transform), ("hand", Hand(gun)) })
                {
                    var p = cam.WorldToViewportPoint(node.position);
                    string at = $"{weapon} {state}@{time} at {cam.fieldOfView:F0}°: the {what} is at {p}";
                    Assert.True(p.Z > cam.nearClipPlane, at);
                    // In the picture, left of the crosshair and clear of it: the view's middle stays free.
                    Assert.True(p.X > 0f && p.X < 0.45f && p.Y > 0.05f && p.Y < 0.62f, at);
                }
            }
        }
    }
}
