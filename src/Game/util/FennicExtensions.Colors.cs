using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    public static Color SetAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    /// <summary><paramref name="sampleCount"/> colours of the start colour's saturation and value, hues stepping evenly round the wheel from its hue.</summary>
    public static Color[] GetSampledColorCircle(int sampleCount, Color startColor)
    {
        Color.RGBToHSV(startColor, out float h, out float s, out float v);
        return GetSampledColorCircle(sampleCount, h, s, v);
    }

    public static Color[] GetSampledColorCircle(int sampleCount, float startH, float S, float V)
    {
        var colors = new Color[sampleCount];
        SampleColorCircle(colors, startH, S, V);
        return colors;
    }

    /// <summary>Fills <paramref name="buffer"/> with colours whose hues step by 1 / length from <paramref name="startH"/>.</summary>
    public static void SampleColorCircle(Color[] buffer, float startH, float S, float V)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Color.HSVToRGB(Mathf.Repeat(startH + (float)i / buffer.Length, 1f), S, V);
    }

    /// <summary>
    /// Shifts a colour in HSV: hue = ((h + <paramref name="hueOffset"/>) mod 1) + <paramref name="hue"/>, wrapped to 0..1;
    /// saturation and value multiplied and clamped to 0..1; alpha multiplied by <paramref name="reflection"/>.
    /// </summary>
    public static Color32 HSVShift(Color32 baseColour, float hueOffset, float hue, float saturation, float value, float reflection) =>
        HSVShift(baseColour, hueOffset, 1f, hue, saturation, value, reflection);

    /// <summary>As the other form, with the offset hue scaled by <paramref name="hueMultiplier"/> before <paramref name="hue"/> is added.</summary>
    public static Color32 HSVShift(Color32 baseColour, float hueOffset, float hueMultiplier, float hue, float saturation, float value, float reflection)
    {
        Color.RGBToHSV(baseColour, out float h, out float s, out float v);
        h = Mathf.Repeat(Mathf.Repeat(h + hueOffset, 1f) * hueMultiplier + hue, 1f);
        s = Mathf.Clamp01(s * saturation);
        v = Mathf.Clamp01(v * value);
        Color32 shifted = Color.HSVToRGB(h, s, v);
        shifted.a = (byte)MathF.Round(Mathf.Clamp(baseColour.a * reflection, 0f, 255f));
        return shifted;
    }

    /// <summary>
    /// Shifts every vertex colour of the filter's mesh in HSV (as <see cref="HSVShift(Color32, float, float, float, float, float)"/>)
    /// into the filter's own copy of the mesh, made on the first call, so the shared mesh and its other users keep
    /// their colours. Later calls shift the copy further.
    /// </summary>
    public static void UpdateVertexColor(this MeshFilter mesh, float hueOffset, float hue, float saturation, float value, float reflection) =>
        mesh.UpdateVertexColor(hueOffset, 1f, hue, saturation, value, reflection);

    /// <summary>As the other form, with the hue multiplier of <see cref="HSVShift(Color32, float, float, float, float, float, float)"/>.</summary>
    public static void UpdateVertexColor(this MeshFilter mesh, float hueOffset, float hueMultiplier, float hue, float saturation, float value, float reflection)
    {
        var shared = mesh.sharedMesh;
        if (shared is null) return;
        var colors = shared.colors32;
        if (colors.Length == 0) return;   // no vertex colours to shift (or an unreadable mesh, already logged)
        for (int i = 0; i < colors.Length; i++)
            colors[i] = HSVShift(colors[i], hueOffset, hueMultiplier, hue, saturation, value, reflection);
        OwnMesh(mesh, shared).colors32 = colors;
    }

    // The copies this helper made, by filter: a filter holding one of them already has its own mesh.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshFilter, Mesh> ownMeshes = new();

    static Mesh OwnMesh(MeshFilter filter, Mesh shared)
    {
        if (ownMeshes.TryGetValue(filter, out var own) && ReferenceEquals(own, shared)) return own;
        own = new Mesh { name = shared.name + " (Instance)" };
        own.vertices = shared.vertices;
        if (shared.normals.Length > 0) own.normals = shared.normals;
        if (shared.uv.Length > 0) own.uv = shared.uv;
        if (shared.boneWeights.Length > 0) own.boneWeights = shared.boneWeights;
        if (shared.bindposes.Length > 0) own.bindposes = shared.bindposes;
        own.subMeshCount = shared.subMeshCount;
        for (int s = 0; s < shared.subMeshCount; s++) own.SetTriangles(shared.GetTriangles(s), s);
        ownMeshes.AddOrUpdate(filter, own);
        filter.sharedMesh = own;
        return own;
    }

    /// <summary>A gradient of one colour (and its alpha) throughout.</summary>
    public static Gradient SolidColorGradient(Color color)
    {
        var g = new Gradient();
        g.SetSolidColor(color);
        return g;
    }

    public static void SetSolidColor(this Gradient gradient, Color color) =>
        gradient.SetKeys(
            new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
            new[] { new GradientAlphaKey(color.a, 0f), new GradientAlphaKey(color.a, 1f) });

    /// <summary>Colour keys from (r, g, b, time), with one alpha throughout.</summary>
    public static Gradient ColorGradient(float alpha, params Vector4[] colorTimes)
    {
        var g = new Gradient();
        g.SetKeys(
            colorTimes.Select(c => new GradientColorKey(new Color(c.X, c.Y, c.Z), c.W)).ToArray(),
            new[] { new GradientAlphaKey(alpha, 0f), new GradientAlphaKey(alpha, 1f) });
        return g;
    }

    /// <summary>Alpha keys from (alpha, time), with one colour throughout.</summary>
    public static Gradient AlphaGradient(Color color, params Vector2[] alphaTimes)
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
            alphaTimes.Select(a => new GradientAlphaKey(a.X, a.Y)).ToArray());
        return g;
    }
}
