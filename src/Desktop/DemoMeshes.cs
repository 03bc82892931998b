using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;

namespace ZentryStrike.Desktop;

/// <summary>
/// Flat-shaded shapes for the demonstration scene, built in code: every triangle has its own three vertices
/// and its face normal, wound so cross(b - a, c - a) points out of the shape.
/// </summary>
internal static class DemoMeshes
{
    sealed class Builder
    {
        public readonly List<Vector3> pos = new();
        public readonly List<Vector3> nor = new();
        public readonly List<Color32> col = new();
        public readonly List<BoneWeight> weights = new();

        /// <summary>One triangle, turned to face away from <paramref name="inside"/>.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            pos.Add(a); pos.Add(b); pos.Add(c);
            nor.Add(n); nor.Add(n); nor.Add(n);
            col.Add(color); col.Add(color); col.Add(color);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, Vector3 inside)
        {
            Triangle(a, b, c, color, inside);
            Triangle(a, c, d, color, inside);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.vertices = pos.ToArray();
            m.normals = nor.ToArray();
            m.colors32 = col.ToArray();
            m.triangles = Enumerable.Range(0, pos.Count).ToArray();
            if (weights.Count == pos.Count && weights.Count > 0) m.boneWeights = weights.ToArray();
            return m;
        }
    }

    public static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    public static Mesh Box(Vector3 size, Color32 color)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, Vector3.Zero);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, Vector3.Zero);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color, Vector3.Zero);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, Vector3.Zero);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, Vector3.Zero);
        b.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color, Vector3.Zero);
        return b.Build("box");
    }

    /// <summary>A capsule standing on y = 0: a cylinder of <paramref name="height"/> overall with half-sphere ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int rings, Color32 color) =>
        Lathe("capsule", CapsuleProfile(radius, height, rings), segments, color, null);

    static List<(float y, float r)> CapsuleProfile(float radius, float height, int rings)
    {
        float body = MathF.Max(0f, height - 2f * radius);
        var profile = new List<(float y, float r)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / rings;
            profile.Add((radius + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2f * i / rings;
            profile.Add((radius + body + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        return profile;
    }

    /// <summary>A surface of revolution about +Y through the profile points (bottom to top), flat-shaded.</summary>
    static Mesh Lathe(string name, List<(float y, float r)> profile, int segments, Color32 color, Func<float, BoneWeight>? weightAt)
    {
        var b = new Builder();
        Vector3 At(int ring, int seg)
        {
            float a = MathF.Tau * seg / segments;
            var (y, r) = profile[ring];
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var inside = new Vector3(0f, (profile[i].y + profile[i + 1].y) * 0.5f, 0f);
            for (int s = 0; s < segments; s++)
            {
                var a = At(i, s); var c = At(i, s + 1); var d = At(i + 1, s + 1); var e = At(i + 1, s);
                int before = b.pos.Count;
                b.Quad(a, c, d, e, color, inside);
                if (weightAt is not null)
                    for (int k = before; k < b.pos.Count; k++) b.weights.Add(weightAt(b.pos[k].Y));
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A floor of <paramref name="tilesX"/> by <paramref name="tilesZ"/> square tiles in two alternating colours,
    /// its top at y = 0, centred on x and starting at z = <paramref name="z0"/>.
    /// </summary>
    public static Mesh Floor(int tilesX, int tilesZ, float tile, float z0, Color32 a, Color32 c)
    {
        var b = new Builder();
        float x0 = -tilesX * tile * 0.5f;
        for (int ix = 0; ix < tilesX; ix++)
        {
            for (int iz = 0; iz < tilesZ; iz++)
            {
                float x = x0 + ix * tile, z = z0 + iz * tile;
                b.Quad(new Vector3(x, 0, z), new Vector3(x + tile, 0, z), new Vector3(x + tile, 0, z + tile), new Vector3(x, 0, z + tile),
                    ((ix + iz) & 1) == 0 ? a : c, new Vector3(x + tile * 0.5f, -1f, z + tile * 0.5f));
            }
        }
        return b.Build("floor");
    }

    /// <summary>
    /// A standing tentacle of <paramref name="bones"/> equal sections on a chain of bones along +Y (bone k starts at
    /// height k * section); each vertex blends the two nearest bones by height. Bind poses for a chain at rest.
    /// </summary>
    public static Mesh Tentacle(float radius, float height, int bones, Color32 color)
    {
        float section = height / bones;
        BoneWeight WeightAt(float y)
        {
            // Bone k's middle is at (k + 0.5) * section; blend linearly between neighbouring middles.
            float t = System.Math.Clamp(y / section - 0.5f, 0f, bones - 1);
            int k = System.Math.Min((int)t, bones - 2);
            float f = t - k;
            if (bones == 1) return BoneWeight.Single(0);
            return new BoneWeight { boneIndex0 = k, weight0 = 1f - f, boneIndex1 = k + 1, weight1 = f };
        }
        var mesh = Lathe("tentacle", CapsuleProfile(radius, height, 3), 10, color, WeightAt);
        var bind = new Matrix4x4[bones];
        for (int k = 0; k < bones; k++) bind[k] = Matrix4x4.CreateTranslation(0f, -k * section, 0f);
        mesh.bindposes = bind;
        return mesh;
    }

    /// <summary>A material with a tint and a shading model name.</summary>
    public static Material Material(string name, string shader = ShaderNames.VertexLit, PColor? color = null) =>
        new() { name = name, shaderName = shader, color = color ?? PColor.white };
}
