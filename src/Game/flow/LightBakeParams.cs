using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The lighting model the vertex-colour baker uses: hemisphere ambient (sky, equator, ground, in linear light)
/// plus up to two directional lights. Directions point towards the lights.
/// </summary>
[Serializable]
public sealed class LightBakeParams
{
    public Color ambientTop, ambientMid, ambientBot;
    /// <summary>Colour times intensity of the first and second light.</summary>
    public Color lightColor, lightColor1;
    public Vector3 lightDir, lightDir1;

    /// <summary>Takes the scene's current ambient colours, in linear light.</summary>
    public void UseCurrentAmbient()
    {
        ambientTop = RenderSettings.ambientSkyColor.linear;
        ambientMid = RenderSettings.ambientEquatorColor.linear;
        ambientBot = RenderSettings.ambientGroundColor.linear;
    }

    public void Set(Light light) => Set(-light.transform.forward, Scaled(light));

    static Color Scaled(Light light) => new(light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity, 1f);

    public void Set(Vector3 direction, Color color)
    {
        lightDir = direction;
        lightColor = color;
    }

    /// <summary>The first light into the first slot, the second (if any) into the second; an empty array changes nothing.</summary>
    public void Set(Light[] lights)
    {
        if (lights.Length == 0) return;
        Set(lights[0]);
        if (lights.Length > 1)
        {
            lightDir1 = -lights[1].transform.forward;
            lightColor1 = Scaled(lights[1]);
        }
    }

    /// <summary>The light a surface facing <paramref name="normal"/> receives.</summary>
    public Color CalcLighting(Vector3 normal)
    {
        float y = normal.Y;
        Color ambient = y > 0f ? ambientMid * (1f - y) + ambientTop * y : ambientMid * (1f + y) + ambientBot * (-y);
        var c = ambient.gamma + lightColor * MathF.Max(0f, Vector3.Dot(normal, lightDir)) + lightColor1 * MathF.Max(0f, Vector3.Dot(normal, lightDir1));
        c.a = 1f;
        return c;
    }
}
