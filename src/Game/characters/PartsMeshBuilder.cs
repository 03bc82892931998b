/*
 * Gathers box, wedge, sphere, capsule and cylinder parts into shared vertex and index lists and
 * turns them into a single mesh. Each Add validates its part through Check, generates the
 * primitive, moves it to its place and appends it; Build then copies the lists into a new Mesh.
 * The bone lists given at construction decide between skinned and plain output for the whole
 * builder. Nothing clears the lists, so a later Build also contains the parts of an earlier one.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Builds one mesh from primitive parts; with bones, a skinned mesh whose parts each ride one bone (weight 1)
/// and whose bind poses are the inverses of the bones' rest positions. Used by the "partsmesh" content kind
/// and by tests that need small skinned meshes.
/// </summary>
public sealed class PartsMeshBuilder
{
    public sealed class Part
    {
        public string shape = "box";
        /// <summary>Index into the builder's bones, or -1 for an unskinned part.</summary>
        public int bone = -1;
        public Vector3 size = Vector3.One;
        /// <summary>Centre in the bone's space (the mesh's space without bones).</summary>
        public Vector3 center;
        /// <summary>Euler degrees about the part's centre.</summary>
        public Vector3 rotation;
        public float radius = 0.5f;
        /// <summary>
        /// Exactly -1 selects the default in Add: just over 2 × radius for a capsule, 1 for a
        /// cylinder. Boxes, wedges and spheres are built without it.
        /// </summary>
        public float height = -1f;
        /// <summary>
        /// -1 selects 12 in Add.
        /// </summary>
        public int segments = -1;
        /// <summary>
        /// -1 selects 8 for a sphere and 3 for a capsule; the other shapes are built without it.
        /// </summary>
        public int rings = -1;
        public Color color = Color.white;
    }

    readonly IReadOnlyList<string> boneNames;
    readonly IReadOnlyList<Vector3> bonePositions;
    /// <summary>
    /// The four vertex lists run in parallel: Add appends one entry to each per vertex, and indices
    /// refer to that common position.
    /// </summary>
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color32> colors = new();
    readonly List<BoneWeight> weights = new();
    readonly List<int> indices = new();

    public PartsMeshBuilder(IReadOnlyList<string> boneNames, IReadOnlyList<Vector3> bonePositions)
    {
        ArgumentNullException.ThrowIfNull(boneNames);
        ArgumentNullException.ThrowIfNull(bonePositions);
        if (boneNames.Count != bonePositions.Count) throw new ArgumentException("Every bone needs one rest position.", nameof(bonePositions));
        // Both lists are kept by reference, so they must not change while the builder is in use.
        this.boneNames = boneNames;
        this.bonePositions = bonePositions;
    }

    /// <summary>The field and reason a part cannot be built, or null when it can.</summary>
    public static (string field, string detail)? Check(Part p)
    {
        if (p.shape is "box" or "wedge")
            return p.size.X > 0f && p.size.Y > 0f && p.size.Z > 0f ? null : ("size", "every side must be above 0");
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // too.
        if (!(p.radius > 0f)) return ("radius", "must be above 0");
        if (p.height != -1f && !(p.height > 0f)) return ("height", "must be above 0");
        if (p.shape == "capsule" && p.height != -1f && !(p.height >= 2f * p.radius)) return ("height", "a capsule is at least 2 × radius tall");
        if (p.segments != -1 && !(p.segments >= 3 && p.segments <= PrimitiveMesh.MaxSegments)) return ("segments", $"must be 3..{PrimitiveMesh.MaxSegments}");
        if (p.rings != -1 && !(p.rings >= 1 && p.rings <= PrimitiveMesh.MaxSegments)) return ("rings", $"must be 1..{PrimitiveMesh.MaxSegments}");
        return null;
    }

    public void Add(Part p)
    {
        ArgumentNullException.ThrowIfNull(p);
        // All checks come before the first append, so a rejected part leaves the lists untouched.
        if (Check(p) is { } problem) throw new ArgumentException($"Part {problem.field}: {problem.detail}.", nameof(p));
        if (p.bone >= boneNames.Count) throw new ArgumentOutOfRangeException(nameof(p), $"Part bone {p.bone} is not one of the {boneNames.Count} bones.");
        if (boneNames.Count > 0 && p.bone < 0) throw new ArgumentException("A skinned mesh's part names its bone.", nameof(p));
        Color32 c = p.color;
        // Any name not listed here becomes a cylinder, since Check does not reject unknown shapes.
        var shape = p.shape switch
        {
            "box" => PrimitiveMesh.Box(p.size, c),
            "wedge" => PrimitiveMesh.Wedge(p.size, c),
            "sphere" => PrimitiveMesh.Sphere(p.radius, p.segments > 0 ? p.segments : 12, p.rings > 0 ? p.rings : 8, c),
            "capsule" => PrimitiveMesh.Capsule(p.radius, p.height > 0f ? p.height : 2f * p.radius + 0.001f, p.segments > 0 ? p.segments : 12, p.rings > 0 ? p.rings : 3, c),
            _ => PrimitiveMesh.Cylinder(p.radius, p.height > 0f ? p.height : 1f, p.segments > 0 ? p.segments : 12, c),
        };
        var turn = Quaternion.Euler(p.rotation);
        // Bone at (0, 1, 0) and center (0, 0.5, 0) put the part around (0, 1.5, 0) in mesh space.
        var offset = p.center + (p.bone >= 0 ? bonePositions[p.bone] : Vector3.Zero);
        // The primitive's indices start at 0; adding the vertex count so far makes index 2 of a
        // part appended after 24 vertices point at 26.
        int first = positions.Count;
        var v = shape.VertexSpan;
        var n = shape.NormalSpan;
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], turn) + offset);
            // Normals are directions, so they are turned but not offset; a vertex without one gets
            // straight up.
            normals.Add(i < n.Length ? Vector3.Transform(n[i], turn) : Vector3.UnitY);
            colors.Add(c);
            // Boneless parts get bone 0 just to keep the lists equally long; Build leaves the
            // weights out then.
            weights.Add(BoneWeight.Single(System.Math.Max(p.bone, 0)));
        }
        var tri = shape.TriangleSpan(0);
        for (int i = 0; i < tri.Length; i++) indices.Add(tri[i] + first);
    }

    public Mesh Build()
    {
        var mesh = new Mesh { name = "Parts" };
        mesh.vertices = positions.ToArray();
        mesh.normals = normals.ToArray();
        mesh.colors32 = colors.ToArray();
        mesh.triangles = indices.ToArray();
        if (boneNames.Count > 0)
        {
            mesh.boneWeights = weights.ToArray();
            var bind = new Matrix4x4[boneNames.Count];
            // Rest positions carry no rotation, so negating them gives the inverse: with the bone
            // at (0, 1, 0), a vertex at height 1.5 returns to 0.5 in bone space.
            for (int i = 0; i < bind.Length; i++) bind[i] = Matrix4x4.CreateTranslation(-bonePositions[i]);
            mesh.bindposes = bind;
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
