/*
 * Exercises the weapon preview of the selection screen: the posed arm with its weapon, the change
 * to another weapon, and an unknown index. The constructor adds the preview system to a running
 * ShootingWorld, so each test begins with the current weapon already on show. Tests then call
 * DisplayWeapon and inspect the arm, its animator and the logged errors.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class WeaponSelectPreviewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is up by the time the
    /// preview component is added.
    /// </summary>
    readonly ShootingWorld w = new();
    readonly WeaponSelectPreviewSystem preview;

    public WeaponSelectPreviewTests()
    {
        var go = new GameObject("WeaponPreview");
        preview = go.AddComponent<WeaponSelectPreviewSystem>();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Creation_ShowsTheCurrentWeaponInTheArm_OnTheUILayer()
    {
        Assert.NotNull(preview.currentPosedHand);
        Assert.Same(preview.weaponRoot, preview.currentWeaponPreview!.transform.parent);
        Assert.Equal("GunRoot", preview.weaponRoot!.name);
        Assert.True(preview.handAnimator!.GetCurrentAnimatorStateInfo(0).IsName("ArmTitle"));
        // The search includes inactive children, so a hidden part left on another layer would fail
        // as well.
        Assert.All(preview.currentPosedHand!.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.UI, t.gameObject.layer));
    }

    [Fact]
    public void ChangingTheWeapon_KeepsTheArmsIdlePhase()
    {
        w.Step(70); // into the title clip
        float phase = preview.handAnimator!.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.True(phase > 0.1f);
        var oldArm = preview.currentPosedHand;
        preview.DisplayWeapon(5);
        Assert.True(preview.handAnimator.GetCurrentAnimatorStateInfo(0).IsName("ArmTitle"));
        // The new arm must take over the old one's place in the clip, to three decimals, or the
        // pose would jump at each change.
        Assert.Equal(phase, preview.handAnimator!.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The replaced arm is checked one frame later, once its destruction has gone through.
        w.Step();
        Assert.True(oldArm!.IsDestroyed);
        Assert.StartsWith(WeaponDatabase.instance!.GetData(5).basePrefabName, preview.currentWeaponPreview!.name);
    }

    [Fact]
    public void AnUnknownWeapon_LeavesTheLastOneShowing()
    {
        var shown = preview.currentWeaponPreview;
        preview.DisplayWeapon(99);
        Assert.Same(shown, preview.currentWeaponPreview);
        Assert.Contains(w.Errors, e => e.Contains("no weapon 99"));
    }
}
