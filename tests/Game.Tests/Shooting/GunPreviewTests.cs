using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Shooting;

/// <summary>The shipped weapon preview rig and the images that show its texture.</summary>
public sealed class GunPreviewTests : IDisposable
{
    readonly ShootingWorld w = new();
    readonly GunPreviewSystem rig;
    readonly RawImage image;

    public GunPreviewTests()
    {
        SystemInfo.systemMemorySize = 8192;
        DunmoreGlobal.Create();
        rig = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Previews/GunPreviewRig")!).GetComponent<GunPreviewSystem>()!;
        var card = new GameObject("Card", typeof(RectTransform), typeof(RawImage), typeof(GunPreview));
        image = card.GetComponent<RawImage>()!;
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void TheRig_WaitsSwitchedOff_ThenShowsAWeaponOnThePreviewLayer_InATextureTheImagesShow()
    {
        Assert.Same(rig, GunPreviewSystem.instance);
        Assert.False(rig.gameObject.activeSelf);
        Assert.Null(image.texture);

        rig.DisplayWeapon(2);
        rig.Display(true, true);
        var texture = rig.renderTexture!;
        Assert.Same(texture, rig.renderCamera!.targetTexture);
        Assert.Same(texture, image.texture);
        Assert.Equal(1024, texture.width);
        Assert.Equal(2, texture.antiAliasing);
        Assert.StartsWith(WeaponDatabase.instance!.GetData(2).basePrefabName, rig.currentWeaponPreview!.name);
        Assert.All(rig.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.GunPreview, t.gameObject.layer));
        Assert.Equal(1 << GameLayers.GunPreview, rig.renderCamera.cullingMask);

        rig.DisplayArmor();
        w.Step();
        Assert.Null(rig.currentWeaponPreview);
        Assert.True(rig.bodyArmor!.activeSelf);
    }

    [Fact]
    public void TheTexture_IsMadeAgainOnlyWhenTheQualityLevelChanges()
    {
        rig.Display(true, true);
        var first = rig.renderTexture;
        rig.DisplayOff();
        rig.Display(true, true);
        Assert.Same(first, rig.renderTexture);

        // A device short of memory drops to the poorest level: the next refresh makes a smaller texture.
        SystemInfo.systemMemorySize = 1024;
        w.Step(2);
        Assert.Equal(QualityManager.Level.Poor, QualityManager.instance!.level);
        Assert.NotSame(first, rig.renderTexture);
        Assert.Equal(512, rig.renderTexture!.width);
        Assert.Equal(1, rig.renderTexture.antiAliasing);
        Assert.Same(rig.renderTexture, image.texture);
    }
}
