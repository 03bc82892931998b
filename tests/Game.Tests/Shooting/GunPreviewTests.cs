/*
 * Checks the weapon preview rig: a hidden scene branch whose own camera draws a gun or the armour
 * into a texture that UI images show. The constructor builds a small rig by hand, and the tests
 * drive it through Display, DisplayWeapon and DisplayArmor, then read back activity, outline
 * widths, layers and textures. Frames advance only when a test steps the fixture, so deferred work
 * such as destruction shows up after a step. One test boots the real game instead and inspects the
 * rig found there.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class GunPreviewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game fixture exists by the time
    /// the rig's objects are created.
    /// </summary>
    readonly GameFixture f = new();
    readonly Material outlined = new() { name = "gun" };
    readonly GunPreviewSystem rig;
    readonly Transform turntable;

    // The rig: its camera, a leaner over a turntable whose child holds the model, the armour and the unlock sparkle.
    public GunPreviewTests()
    {
        var go = new GameObject("GunPreviewRig");
        // The rig stays inactive while its references are filled in. Activating it at the end runs
        // its start-up code with the camera, leaner and outlines in place, and that code switches
        // it off again.
        go.SetActive(false);
        rig = go.AddComponent<GunPreviewSystem>();
        rig.renderCamera = Child("Camera", go.transform).AddComponent<Camera>();
        var leaner = Child("Leaner", go.transform);
        rig.objectLeaner = leaner.AddComponent<TweenRotation>();
        rig.objectLeaner.to = new Vector3(0f, 0f, 10f);
        turntable = Child("Turntable", leaner.transform).transform;
        rig.previewPosition = Child("PreviewPosition", turntable).transform;
        rig.bodyArmor = Child("BodyArmor", go.transform);
        rig.unlockFX = Child("UnlockFX", go.transform);
        var widths = Child("Outlines", go.transform).AddComponent<SetMaterialOutlineWidth>();
        widths.materialList = new OutlineMaterialList { materials = new[] { outlined } };
        rig.gunMaterialWidthController = widths;
        go.SetActive(true);
    }

    static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the width from the material itself, which shows that a change of factor really reached
    /// it.
    /// </summary>
    float OutlineWidth => outlined.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH);

    /// <summary>Ten seconds of play at 44 frames a second: the quality manager steps down one level.</summary>
    void SlowWindow()
    {
        QualityManager.instance!.processFramerate = true;
        // 442 frames at 1/44 s come to about 10.05 s, just over the ten-second window, so rounding
        // cannot leave it open.
        f.Step(442, 1f / 44f);
    }

    [Fact]
    public void Creation_SwitchesTheRigOff_WithTheGamesOutlines()
    {
        Assert.Same(rig, GunPreviewSystem.instance);
        Assert.False(rig.gameObject.activeSelf);
        Assert.Equal(2.5f, rig.gunMaterialWidthController!.factor);
        Assert.Null(rig.renderTexture);
    }

    [Fact]
    public void Display_ShowsTheModelSideOnWithThinnerOutlines_AndHidingPutsTheOutlinesBack()
    {
        rig.Display(true, false);
        Assert.True(rig.gameObject.activeSelf);
        Assert.False(rig.objectLeaner!.enabled);
        Assert.Equal(Quaternion.Identity, rig.objectLeaner.transform.localRotation);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees of error.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0f, 90f, 0f), turntable.localRotation) > 0.9999f);
        Assert.Equal(1.5f, rig.gunMaterialWidthController!.factor);

        rig.Display(true, true);
        Assert.True(rig.objectLeaner.enabled);

        rig.Display(false, true);
        Assert.False(rig.gameObject.activeSelf);
        Assert.Equal(2.5f, rig.gunMaterialWidthController.factor);
        Assert.Equal(OutlineWidthAt(2.5f), OutlineWidth, 4);
        rig.Display(true, true);
        Assert.False(rig.unlockFX!.activeSelf);   // every showing after the first starts without the sparkle
    }

    /// <summary>
    /// The factor counts in proportion to the render height, between 1200 and 3100. At 2150 the
    /// scale is 0.5, so a factor of 2.5 gives 0.5 * 2.5 + 1 = 2.25; at 1200 or below the width is
    /// 1.
    /// </summary>
    static float OutlineWidthAt(float factor)
    {
        float scale = Mathf.InverseLerp(1200f, 3100f, Mathf.Clamp(SceneRT.height, 1200f, 3100f));
        return scale * factor + 1f;
    }

    [Fact]
    public void DisplayWeapon_PutsTheModelOnThePreviewLayer_AndArmourTakesItsPlace()
    {
        rig.Display(true, true);
        rig.DisplayWeapon(1);
        var model = rig.currentWeaponPreview!;
        Assert.Same(rig.previewPosition, model.transform.parent);
        Assert.NotNull(model.GetComponent<GunInfo>());
        Assert.False(rig.bodyArmor!.activeSelf);
        // Passing true includes inactive children, so the hidden armour and the newly made model
        // must both be on the layer.
        Assert.All(rig.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.GunPreview, t.gameObject.layer));

        rig.DisplayArmor();
        // The model is gone only after a frame has passed, hence the step before the checks.
        f.Step(1);
        Assert.True(model.IsDestroyed);
        Assert.Null(rig.currentWeaponPreview);
        Assert.True(rig.bodyArmor.activeSelf);

        // An unknown index leaves no model on show and reports the number in the error log.
        rig.DisplayWeapon(99);
        Assert.Null(rig.currentWeaponPreview);
        Assert.Contains(f.log.Messages(LogLevel.Error), m => m.Contains("no weapon 99"));
    }

    [Fact]
    public void Texture_IsMadeForTheQualityLevel_AndOnlyAgainWhenTheLevelChanges()
    {
        DunmoreGlobal.Create();
        var image = new GameObject("Preview", typeof(RectTransform)).AddComponent<RawImage>();
        // The image is inactive while GunPreview is added, so the component first wakes with its
        // RawImage in place and the rig still without a texture.
        image.gameObject.SetActive(false);
        image.gameObject.AddComponent<GunPreview>();
        image.gameObject.SetActive(true);
        Assert.Null(image.texture);   // nothing to show before the rig is first shown

        rig.Display(true, true);
        var ultra = rig.renderTexture!;
        Assert.Equal((1024, 1024, 24, 2), (ultra.width, ultra.height, ultra.depth, ultra.antiAliasing));
        Assert.Same(ultra, rig.renderCamera!.targetTexture);
        Assert.Same(ultra, image.texture);

        // Hiding and showing at an unchanged level must keep the very same texture object, or
        // images would be left holding a stale one.
        rig.Display(false, true);
        rig.Display(true, true);
        Assert.Same(ultra, rig.renderTexture);

        SlowWindow();   // High
        var high = rig.renderTexture!;
        // High keeps the 1024 size and drops antialiasing from 2 to 1; Medium then halves the size
        // to 512. The image must follow each replacement while it stays switched on.
        Assert.Equal((1024, 1), (high.width, high.antiAliasing));
        Assert.Same(high, image.texture);
        SlowWindow();   // Medium
        Assert.Equal(512, rig.renderTexture!.width);
        Assert.Same(rig.renderTexture, image.texture);

        image.gameObject.SetActive(false);
        Assert.Null(image.texture);
        // A preview switched on later shows the texture the rig already has.
        var late = new GameObject("Late", typeof(RectTransform)).AddComponent<RawImage>();
        late.gameObject.AddComponent<GunPreview>();
        Assert.Same(rig.renderTexture, late.texture);
    }

    [Fact]
    public void MainScene_HasTheRig_WhichDrawsTheShownWeaponIntoItsTexture()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        f.Step(2);
        var shipped = GunPreviewSystem.instance!;
        // Booting the game puts its own rig in the shared instance, in place of the one built by
        // the constructor.
        Assert.NotSame(rig, shipped);
        Assert.False(shipped.gameObject.activeSelf);

        shipped.Display(true, true);
        shipped.DisplayWeapon(0);
        f.Step(1);
        var list = f.host.System<RenderSystem>().drawList;
        // Single also fails on a second match, so the rig's camera must be drawn once in the
        // frame.
        var view = Assert.Single(list.cameras, c => c.camera == shipped.renderCamera);
        Assert.Same(shipped.renderTexture, view.target);
        var drawn = view.opaque.Select(d => d.renderer.transform).ToList();
        Assert.NotEmpty(drawn);
        // Whatever the preview camera draws must belong to the weapon model; a wall or character
        // from the level appearing here would mean the layers leak.
        Assert.All(drawn, t => Assert.True(t.IsChildOf(shipped.currentWeaponPreview!.transform)));
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The screen is given no reference to the rig, yet its reset must hide it and restore the
    /// normal outline factor.
    /// </summary>
    [Fact]
    public void GameScreenReset_HidesTheRig()
    {
        rig.Display(true, true);
        var screen = new GameObject(ZentryStrike.Game.UI.GameScreen.OBJECT_NAME).AddComponent<ZentryStrike.Game.UI.GameScreen>();
        screen.ResetState();
        Assert.False(rig.gameObject.activeSelf);
        Assert.Equal(2.5f, rig.gunMaterialWidthController!.factor);
    }
}
