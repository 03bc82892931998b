/*
 * Tests how FXManager pools, reuses and configures particle effects, using throw-away assets
 * instead of the game's own. A test first writes its effects into FxContent, then calls
 * StartManager, because the manager reads the folder in Start and builds its pools from it.
 * CreateFX then hands out pooled copies, and the tests look at their state before and after
 * stepping the fixture. Small pools, often a single copy, force reuse, so leftovers of an earlier
 * use would show.
 */
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Effects.Fixtures;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Effects;

public sealed class FXManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder already exists when the
    /// game fixture is built on it. The fixture also disposes it, which is why Dispose below
    /// handles only f.
    /// </summary>
    readonly FxContent content = new();
    readonly GameFixture f;

    public FXManagerTests() => f = new GameFixture(content.folder);

    public void Dispose() => f.Dispose();

    FXManager StartManager()
    {
        var manager = new GameObject("Effects").AddComponent<FXManager>();
        f.Step(1, 0.02f);
        return manager;
    }

    [Fact]
    public void Start_FillsOnePoolPerEffectUnderTheManager_AllInactive()
    {
        // The copies of both effects hang under one FX_Pool object, 3 + 2 = 5 children in all.
        content.Effect("Puff", 7, 3).Effect("Other", 8, 2);
        var manager = StartManager();

        var poolRoot = manager.transform.Find("FX_Pool");
        Assert.NotNull(poolRoot);
        Assert.Equal(5, poolRoot!.childCount);
        Assert.All(manager.effectLookupByID[7].pool, ps => Assert.False(ps.gameObject.activeSelf));
        Assert.Equal(3, manager.effectLookupByID[7].pool.Length);
        Assert.Same(manager.GetFX(8), manager.effectLookupByID[8].fx);
        Assert.Null(manager.GetFX(9));
    }

    [Fact]
    public void CreateFX_MoreEffectsAtOnceThanThePool_RestartsTheOldest()
    {
        content.Effect("Puff", 7, 2);
        var manager = StartManager();

        // The pool holds two copies, so the third request has to take back the first one, the
        // longest in use.
        var first = manager.CreateFX(7, new Vector3(1, 0, 0), Quaternion.Identity, Vector3.Zero)!;
        var second = manager.CreateFX(7, new Vector3(2, 0, 0), Quaternion.Identity, Vector3.Zero)!;
        f.Step(3, 0.02f);
        Assert.Equal(FxContent.PUFF_BURST, first.particleCount);

        var third = manager.CreateFX(7, new Vector3(3, 0, 0), Quaternion.Identity, Vector3.Zero)!;
        Assert.Same(first, third);
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(3, 0, 0), third.transform.position);
        // Restarting clears the old particles at once, and the new burst appears only with the
        // next step.
        Assert.Equal(0, third.particleCount);

        f.Step(1, 0.02f);
        // The burst fired again at the new place, and only the new burst is alive.
        Assert.True(third.isPlaying);
        Assert.Equal(FxContent.PUFF_BURST, third.particleCount);
        var particles = new Particle[8];
        int n = third.GetParticles(particles);
        // Old particles started at x = 1 and new ones start at x = 3, so 2.5 separates the two
        // bursts.
        Assert.All(particles[..n], p => Assert.True(p.position.X > 2.5f, $"particle at {p.position} belongs to the old burst"));
        // Particles live 5 seconds, so the second copy's burst must still be complete if the
        // restart left it alone.
        Assert.Equal(FxContent.PUFF_BURST, second.particleCount);
    }

    /// <summary>
    /// The template's x range is 1..2, so a push of 3 gives 4..5, while y and z become the push
    /// itself. The module is disabled in the template, and CreateFX has to switch it on for the
    /// push to work.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, 0.5f)]
    [InlineData(-10f, 4f, -2f)]
    public void CreateFX_WithVelocity_AddsItToTheTemplateRangeEveryTime(float x, float y, float z)
    {
        content.Effect("Puff", 7, 1);
        var manager = StartManager();

        // A push on the previous use must not carry over into this one.
        manager.CreateFX(7, Vector3.Zero, Quaternion.Identity, new Vector3(50, 50, 50));
        var ps = manager.CreateFX(7, Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z))!;

        var v = ps.velocityOverLifetime;
        Assert.True(v.enabled);
        Assert.Equal((x + 1f, x + 2f), (v.x.constantMin, v.x.constantMax));
        Assert.Equal((y, y), (v.y.constantMin, v.y.constantMax));
        Assert.Equal((z, z), (v.z.constantMin, v.z.constantMax));
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void CreateFX_ReusedCopy_GetsTheTemplatesColourAndMaterialBack()
    {
        content.Effect("Puff", 7, 1);
        var manager = StartManager();
        var fx = manager.GetFX(7)!;

        var ps = manager.CreateFX(fx, Vector3.Zero, Quaternion.Identity)!;
        var material = ps.particleRenderer!.sharedMaterial;
        // These edits stand for a caller that recolours a borrowed copy. The next CreateFX has to
        // restore the template's red and its shared material, or the change would leak into later
        // effects.
        ps.main.startColor = Color.green;
        ps.particleRenderer.sharedMaterial = new Material { name = "borrowed" };

        var again = manager.CreateFX(fx, Vector3.One, Quaternion.Identity)!;
        Assert.Same(ps, again);
        Assert.Equal(Color.red, again.main.startColor.color);
        Assert.Same(material, again.particleRenderer!.sharedMaterial);
    }

    [Fact]
    public void CreateFX_WithPlayFalse_LeavesTheCopyStopped()
    {
        content.Effect("Puff", 7, 1);
        var manager = StartManager();

        // Passing false still activates the object and hands it out, but leaves starting it to the
        // caller, so no burst appears even after two steps.
        var ps = manager.CreateFX(manager.GetFX(7)!, Vector3.Zero, Quaternion.Identity, Vector3.UnitX, false)!;
        f.Step(2, 0.02f);

        Assert.True(ps.gameObject.activeSelf);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void CreateFX_UnknownIdOrAsset_LogsAndGivesNothing()
    {
        content.Effect("Puff", 7, 1);
        var manager = StartManager();
        var stranger = new ParticleFX { name = "Stranger" };

        // The three calls go through the overloads by id, by asset, and by asset with velocity and
        // play flag. An unknown effect gives null and an info line, with no exception, so callers
        // have to accept a null result.
        Assert.Null(manager.CreateFX(42, Vector3.Zero, Quaternion.Identity, Vector3.Zero));
        Assert.Null(manager.CreateFX(stranger, Vector3.Zero, Quaternion.Identity));
        Assert.Null(manager.CreateFX(stranger, Vector3.Zero, Quaternion.Identity, Vector3.Zero, true));

        Assert.Equal(new[]
        {
            "Unable to find particle effect for ID 42",
            "Unable to find particle effect for type Stranger",
            "Unable to find particle effect for type Stranger",
        }, f.Infos);
    }

    /// <summary>
    /// The rows cover a missing prefab, an empty pool and an id already taken. In the last one the
    /// asset Later is rejected and Good keeps id 7, with the message naming both.
    /// </summary>
    [Theory]
    [InlineData("""{ "$class": "ParticleFX", "poolSize": 2, "typeID": 5 }""", "ParticleFX/Later: field 'prefab' is not set")]
    [InlineData("""{ "$class": "ParticleFX", "prefab": "ParticleFX/Systems/Puff", "poolSize": 0, "typeID": 5 }""", "ParticleFX/Later: field 'poolSize' is 0")]
    [InlineData("""{ "$class": "ParticleFX", "prefab": "ParticleFX/Systems/Puff", "poolSize": 2, "typeID": 7 }""", "ParticleFX/Later: field 'typeID' 7 is already used by ParticleFX/Good")]
    public void Start_BadEffectAsset_IsNamedAndLeftOut_TheRestStillWork(string json, string expected)
    {
        content.Effect("Good", 7, 1);
        content.Write("ParticleFX/Later", json);
        var manager = StartManager();

        // Only the start of the message is compared, so wording after the named field may change
        // freely.
        Assert.Contains(f.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.False(manager.effectLookupByID.ContainsKey(5));
        Assert.Same(manager.GetFX(7), manager.effectLookupByID[7].fx);
        Assert.NotNull(manager.CreateFX(7, Vector3.Zero, Quaternion.Identity, Vector3.Zero));
    }
}
