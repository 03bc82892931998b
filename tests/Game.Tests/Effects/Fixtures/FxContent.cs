using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Effects.Fixtures;

/// <summary>
/// A throw-away content folder for effect tests: a one-burst template ("Systems/Puff", 4 particles, red, with a
/// velocity range of 1..2 on x) and ParticleFX files written by the test. Points the engine at it, with a fresh
/// data directory; puts everything back when disposed.
/// </summary>
public sealed class FxContent : IDisposable
{
    public const int PUFF_BURST = 4;
    public readonly string root = Path.Combine(Path.GetTempPath(), "zs-fx-" + Guid.NewGuid().ToString("N"));

    public FxContent()
    {
        Directory.CreateDirectory(Path.Combine(root, "ParticleFX", "Systems"));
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
        ContentRoot.Override(root);
        Resources.UnloadAll();
        AppPaths.Override(Path.Combine(root, "data"));
        PlayerPrefs.Reload();
    }

    /// <summary>A ParticleFX asset "ParticleFX/<paramref name="name"/>" drawing the puff.</summary>
    public FxContent Effect(string name, int typeID, int poolSize, string prefab = "ParticleFX/Systems/Puff")
    {
        Write("ParticleFX/" + name, $$"""{ "$class": "ParticleFX", "prefab": "{{prefab}}", "poolSize": {{poolSize}}, "typeID": {{typeID}} }""");
        return this;
    }

    public void Write(string path, string json)
    {
        var file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        Resources.UnloadAll();
        ContentRoot.Override(null);
        AppPaths.Override(null);
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
