/*
 * Tests how SetMaterialOutlineWidth turns the screen height into the outline width of the
 * materials in its list. Make builds the component with two materials, and the tests read the
 * width back from them after creation, a direct UpdateMaterials call, a quality change or a
 * resize. Screen size is static state, so Dispose puts a fixed size back for later tests.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Effects;

public sealed class SetMaterialOutlineWidthTests : IDisposable
{
    readonly GameFixture game = new();
    readonly Material gun = new() { name = "gun" }, arm = new() { name = "arm" };

    public void Dispose()
    {
        Screen.SetSize(540, 960);
        game.Dispose();
    }

    SetMaterialOutlineWidth Make(float factor = 2.5f)
    {
        var go = new GameObject("Outlines");
        // The object stays inactive while the list and factor are set, because the component sets
        // the widths as soon as it comes alive and would otherwise miss them.
        go.SetActive(false);
        var c = go.AddComponent<SetMaterialOutlineWidth>();
        c.materialList = new OutlineMaterialList { materials = new[] { gun, arm } };
        c.factor = factor;
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The width runs from 1 at height 1200 to 1 + factor at 3100 and is held at both ends. Height
    /// 2150 is halfway, which gives 1 + 0.5 x 2.5 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(800, 1f)]
    [InlineData(1200, 1f)]
    [InlineData(2150, 2.25f)]
    [InlineData(3100, 3.5f)]
    [InlineData(4000, 3.5f)]
    public void Creation_WidthFollowsTheRenderHeight(int height, float expected)
    {
        Screen.SetSize(height / 2, height);

        Make();

        Assert.Equal(expected, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);
        Assert.Equal(expected, arm.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);
    }

    [Fact]
    public void UpdateMaterials_NewFactorOrReset_AppliesAtOnce()
    {
        Screen.SetSize(1550, 3100);
        var c = Make();

        c.factor = 1.5f;
        // At height 3100 the full factor applies, so 1 + 1.5 = 2.5. Passing true ignores height
        // and factor and puts the width back to 1.
        c.UpdateMaterials(false);
        Assert.Equal(2.5f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);

        c.UpdateMaterials(true);
        Assert.Equal(1f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);
    }

    /// <summary>Ten seconds of play at 44 frames a second: the quality manager steps down a level and says so.</summary>
    void SlowWindow(QualityManager q)
    {
        q.processFramerate = true;
        // 442 frames at 1/44 s come to about 10.05 s, just over the ten seconds, so rounding
        // cannot leave the window unfinished.
        game.Step(442, 1f / 44f);
    }

    [Fact]
    public void QualityRefresh_RecomputesWhileEnabledOnly()
    {
        DunmoreGlobal.Create();
        var q = QualityManager.instance!;
        Screen.SetSize(600, 1200);
        var c = Make();
        Assert.Equal(1f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);

        Screen.SetSize(1550, 3100);
        SlowWindow(q);
        Assert.Equal(QualityManager.Level.High, q.level);
        Assert.Equal(3.5f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);

        // The level still drops to Medium, which shows that the refresh did happen and that the
        // disabled component ignored it.
        c.enabled = false;
        Screen.SetSize(600, 1200);
        SlowWindow(q);
        Assert.Equal(QualityManager.Level.Medium, q.level);
        Assert.Equal(3.5f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);
    }

    [Fact]
    public void AspectChange_RecomputesWhileEnabledOnly()
    {
        Screen.SetSize(600, 1200);
        var c = Make();
        var eye = new GameObject("Eye");
        eye.SetActive(false);
        eye.AddComponent<Camera>();
        var aspect = eye.AddComponent<AspectRatio>();
        eye.SetActive(true);   // announces the first aspect
        Assert.Equal(1f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);

        // Both sizes have a ratio of 600/1200 = 1550/3100 = 0.5, so a new size is enough for the
        // recompute and the ratio need not differ.
        Screen.SetSize(1550, 3100);   // the window turned tall: the check runs again
        game.Step(1);
        Assert.Equal(3.5f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);

        c.enabled = false;
        Screen.SetSize(600, 1200);
        game.Step(1);
        Assert.Equal(3.5f, gun.GetFloat(SetMaterialOutlineWidth.OUTLINE_WIDTH), 4);
        Assert.NotNull(aspect);
    }
}
