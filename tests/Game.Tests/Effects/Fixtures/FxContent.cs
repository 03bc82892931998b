using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Effects.Fixtures;

/// <summary>
/// A throw-away content folder for effect tests: a one-burst template ("Systems/Puff", 4 particles, red, with a
/// velocity range of 1..2 on x) and ParticleFX files written by the test. Hand <see cref="folder"/> to the test's
/// game fixture, which disposes it.
/// </summary>
public sealed class FxContent
{
    public const int PUFF_BURST = 4;
    public readonly ContentFixture folder = ContentFixture.Throwaway("fx");

    public FxContent()
    {
        Write("ParticleFX/Materials/Glow", """{ "$kind": "material", "shaderName": "Additive", "color": "#FFFFFF" }""");
        Write("ParticleFX/Systems/Puff", $$"""
        {
          "$kind": "template",
          "name": "Puff",
          "components": [
            { "$type": "ParticleSystem",
              "main": { "duration": 1, "loop": false, "playOnAwake": false, "simulationSpace": "World", "maxParticles": 32,
                        "startLifetime": { "mode": "Constant", "constantMin": 5, "constantMax": 5 },
                        "startSpeed": { "mode": "Constant", "constantMin": 0, "constantMax": 0 },
                        "startColor": { "mode": "Color", "colorMin": "#FF0000", "colorMax": "#FF0000" } },
              "emission": { "rateOverTime": { "mode": "Constant", "constantMin": 0, "constantMax": 0 },
                            "bursts": [ { "time": 0, "count": { "mode": "Constant", "constantMin": {{PUFF_BURST}}, "constantMax": {{PUFF_BURST}} }, "cycleCount": 1 } ] },
              "shape": { "enabled": false },
              "velocityOverLifetime": { "enabled": false, "space": "World",
                                        "x": { "mode": "TwoConstants", "constantMin": 1, "constantMax": 2 } } },
            { "$type": "ParticleSystemRenderer", "sharedMaterials": [ "ParticleFX/Materials/Glow" ] }
          ]
        }
        """);
    }

    /// <summary>A ParticleFX asset "ParticleFX/<paramref name="name"/>" drawing the puff.</summary>
    public FxContent Effect(string name, int typeID, int poolSize, string prefab = "ParticleFX/Systems/Puff")
    {
        Write("ParticleFX/" + name, $$"""{ "$class": "ParticleFX", "prefab": "{{prefab}}", "poolSize": {{poolSize}}, "typeID": {{typeID}} }""");
        return this;
    }

    public void Write(string path, string json) => folder.Write(path, json);
}
