using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>Loads the asset at <paramref name="path"/>; false (and null) when nothing of that type is there.</summary>
    public static bool TryLoadResource<T>(string path, out T? resource) where T : EngineObject
    {
        resource = Resources.Load<T>(path);
        return resource is not null;
    }

    /// <summary>Gives every particle of <paramref name="pSystem"/> the one world-space velocity over its lifetime.</summary>
    public static void SetVelocity(this ParticleSystem pSystem, Vector3 velocity)
    {
        var v = pSystem.velocityOverLifetime;
        v.enabled = true;
        v.space = ParticleSystemSimulationSpace.World;
        v.x = new ParticleSystem.MinMaxCurve(velocity.X);
        v.y = new ParticleSystem.MinMaxCurve(velocity.Y);
        v.z = new ParticleSystem.MinMaxCurve(velocity.Z);
    }
}
