/*
 * Checks the shipped effect assets through the running FXManager rather than by reading their
 * files. StartManager lets the manager fill its pools, after which the tests look effects up by
 * id, fire them or inspect their template colours. GameEffectIds is the shared table of ids and
 * asset names, used as theory data and again by the blood colour test. The shared particle systems
 * are loaded straight from Resources, without the manager.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Effects;

/// <summary>The game's own effect assets under content/ParticleFX.</summary>
public sealed class EffectContentTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Blood ids are 100 plus the costume's enum value, so renumbering CostumeType shifts the ids
    /// the assets must carry. Ids below 100 are the general hit and explosion effects.
    /// </summary>
    public static TheoryData<int, string> GameEffectIds => new()
    {
        { 0, "PlayerHit" }, { 2, "BulletHit" }, { 3, "ArmourHit" }, { 20, "Explosion" },
        { 100 + (int)CostumeType.Agent, "Blood_Agent" },
        { 100 + (int)CostumeType.NormalZombie, "Blood_NormalZombie" },
        { 100 + (int)CostumeType.AlternateHumanoid, "Blood_AlternateHumanoid" },
        { 100 + (int)CostumeType.BadGuy, "Blood_BadGuy" },
        { 100 + (int)CostumeType.BadGuyBoss, "Blood_BadGuyBoss" },
        { 100 + (int)CostumeType.ShippingHostages, "Blood_ShippingHostages" },
        { 100 + (int)CostumeType.OfficeHostages, "Blood_OfficeHostages" },
        { 100 + (int)CostumeType.SewerHostages, "Blood_SewerHostages" },
    };

    FXManager StartManager()
    {
        var manager = new GameObject("Effects").AddComponent<FXManager>();
        // The pools are filled in Start, which needs a frame to run before effects can be looked
        // up.
        f.Step(1, 0.02f);
        return manager;
    }

    [Theory]
    [MemberData(nameof(GameEffectIds))]
    public void GameEffect_IsPooledAndBurstsWhereAsked(int id, string asset)
    {
        var manager = StartManager();
        // A bad asset is logged and left out at Start, so this check names the real cause before
        // the lookup fails.
        Assert.Empty(f.Errors);
        Assert.Equal(asset, manager.GetFX(id)?.name);

        var at = new Vector3(2, 1, 5);
        var ps = manager.CreateFX(id, at, Quaternion.Identity, new Vector3(0, 0, -1))!;
        // Two steps make 0.04 s, in which the push of 1 unit a second moves a particle only 0.04,
        // well inside the 1 unit allowed below.
        f.Step(2, 0.02f);

        Assert.True(ps.particleCount > 0);
        var particles = new Particle[ps.particleCount];
        ps.GetParticles(particles);
        Assert.All(particles, p => Assert.True(Vector3.Distance(p.position, at) < 1f, $"{asset}: particle at {p.position}"));
    }

    [Fact]
    public void Blood_ZombiesBleedGreen_OthersRed()
    {
        var manager = StartManager();
        foreach (var (id, _) in GameEffectIds.Select(r => ((int)r[0], (string)r[1])).Where(r => r.Item1 >= 100))
        {
            var c = manager.GetFX(id)!.prefab!.main.startColor.colorMax;
            // Only NormalZombie counts as green, and the colours are judged just by which of the
            // red and green channels is larger.
            bool green = id == 100 + (int)CostumeType.NormalZombie;
            Assert.True(green ? c.g > c.r : c.r > c.g, $"blood {id} is {c}");
        }
    }

    [Theory]
    [InlineData("ParticleFX/Systems/Sparks")]
    [InlineData("ParticleFX/Systems/MuzzleFlash")]
    [InlineData("ParticleFX/Systems/Splash")]
    [InlineData("ParticleFX/Systems/Ripple")]
    [InlineData("ParticleFX/Systems/GlassShards")]
    [InlineData("ParticleFX/Systems/MonitorBreak")]
    [InlineData("ParticleFX/Systems/BottleBreak")]
    public void SharedSystem_LoadsStoppedUntilAsked(string path)
    {
        var template = Resources.Load<ParticleSystem>(path);
        Assert.NotNull(template);
        Assert.Empty(f.Errors);
        var ps = EngineObject.Instantiate(template!);
        f.Step(2, 0.02f);
        Assert.Equal(0, ps.particleCount);
    }
}
