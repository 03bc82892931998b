/*
 * Pins down how VertexFilter chooses filters, recolours vertices and bakes meshes. Most tests
 * first write rules and filters through RenderContent, then turn labels into a state with
 * GetFlags, and pass that state to a filter or bake call. Filtered handles a single colour, while
 * Hsv and SnowOf work out the expected result independently of the filter code. The later tests
 * take the same rules through BakeMesh, RebakeMesh and the skinned mesh builders, where
 * transforms, bones and vertex limits come in. Disposing the content after each test closes what
 * it set up.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Render.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Render;

public sealed class VertexFilterTests : IDisposable
{
    readonly RenderContent content = new();

    public void Dispose() => content.Dispose();

    static readonly Color32 Grey = new(128, 128, 128, 255);
    static readonly Color32 Brick = new(200, 100, 100, 200);

    /// <summary>
    /// Wraps one colour in an array because ApplyColorFilters edits in place. With no normal given,
    /// the filter receives null for the normals and so does no snow pass.
    /// </summary>
    static Color32 Filtered(string name, int state, Color32 c, Vector3? normal = null)
    {
        var colors = new[] { c };
        VertexFilter.ApplyColorFilters(name, state, colors, normal is { } n ? new[] { n } : null);
        return colors[0];
    }

    /// <summary>
    /// The conversion to Color32 rounds to bytes and gives an alpha of 255, matching what a
    /// recoloured vertex ends up with.
    /// </summary>
    static Color32 Hsv(float h, float s, float v) => Color.HSVToRGB(h, s, v);

    /// <summary>The snow colour of <paramref name="c"/>: its brightness in linear light, back in gamma, times 1.5, a little blue.</summary>
    static Color32 SnowOf(Color32 c)
    {
        // For Grey, averaging in linear light and going back to gamma returns 128 / 255 = 0.502,
        // so f is 0.753 and blue is 0.8 * 0.753 + 0.2 = 0.802. Blue exceeds red and green as long
        // as f is below 1.
        Color lin = ((Color)c).linear;
        float avg = (lin.r + lin.g + lin.b) / 3f;
        float f = new Color(avg, avg, avg).gamma.r * 1.5f;
        return new Color(f, f, 0.8f * f + 0.2f);
    }

    /// <summary>
    /// Each rejected row pushes one component just past one bound and keeps the other two well
    /// inside, so a failing row points to the bound that moved.
    /// </summary>
    [Theory]
    [InlineData(0.145f, 0.8f, 0.5f, true)] // hue on its lower bound
    [InlineData(0.249f, 0.8f, 0.5f, true)] // hue on its upper bound
    [InlineData(0.2f, 0.7f, 0.5f, true)] // 0.7 sits just inside the default saturation box
    [InlineData(0.2f, 1f, 0.1725f, true)]
    [InlineData(0.2f, 1f, 0.718f, true)]
    [InlineData(0.1449999f, 0.8f, 0.5f, false)]
    [InlineData(0.2490001f, 0.8f, 0.5f, false)]
    [InlineData(0.2f, 0.6999f, 0.5f, false)]
    [InlineData(0.2f, 0.8f, 0.1724f, false)]
    [InlineData(0.2f, 0.8f, 0.7181f, false)]
    public void Matches_TheDefaultBox_IncludesItsBounds(float h, float s, float v, bool inside) =>
        Assert.Equal(inside, new VertexFilterSettings().Matches(h, s, v));

    [Theory]
    [InlineData(0.2f, 1f, 0.9f, 0.1f)] // 1.1 wraps to 0.1
    [InlineData(0.9f, 1f, 0.1f, 0f)] // exactly 1 wraps to 0
    [InlineData(0.2f, 1f, -0.5f, 0.7f)] // below 0 wraps up
    [InlineData(0.5f, 2f, 0f, 0f)]
    public void ApplyHSV_WrapsTheHueIntoZeroToOne(float hue, float mul, float add, float expected)
    {
        // The saturation and value settings are picked to overshoot 1: 0.8 * 2 = 1.6 and 0.8 + 0.5
        // = 1.3. Hue is the one component brought back into range here.
        var f = new VertexFilterSettings { hueMul = mul, hueAdd = add, satMul = 2f, valAdd = 0.5f };
        float h = hue, s = 0.8f, v = 0.8f;
        f.ApplyHSV(ref h, ref s, ref v);
        Assert.Equal(expected, h, 5);
        Assert.Equal((1.6f, 1.3f), (s, v)); // saturation and value unclamped
    }

    /// <summary>
    /// Filters on one rule line are tried in order, and the first to match claims the colour. A
    /// leading plus lets the colour continue to the next filter. Brick has saturation 0.5, so it
    /// stays at 0.5 after Shift alone and drops to 0.25 once Fade applies as well.
    /// </summary>
    [Theory]
    [InlineData("Default\n\tShift Fade\n", false)]
    [InlineData("Default\n\t+Shift Fade\n", true)]
    public void OverlappingFilters_OnlyTheFirstApplies_UnlessItLetsColoursThrough(string rules, bool both)
    {
        content.Rules(rules).Filter("Shift", "\"hueAdd\": 0.1").Filter("Fade", "\"satMul\": 0.5");
        Color.RGBToHSV(Brick, out float h, out float s, out float v);
        var expected = Hsv(h + 0.1f, both ? s * 0.5f : s, v);
        Assert.Equal(expected, Filtered("Crate", 0, Brick));
        Assert.Equal(255, Filtered("Crate", 0, Brick).a); // a recoloured vertex is opaque
    }

    [Fact]
    public void Rules_PickFiltersByMeshNameAndState_UnknownNamesIgnored()
    {
        // An unindented line names a mesh, and the indented lines below it hold its filters, with
        // an optional state in parentheses. Crate has no section and falls back to Default,
        // whereas Roof uses its own section in place of Default: under snow it gets Fade but not
        // Shift.
        content.Rules("Default\n\t(snow) Shift\n\tNoSuchFilter\n\nRoof\n\tFade\n")
            .Filter("Shift", "\"hueAdd\": 0.1").Filter("Fade", "\"valMul\": 0.5");
        int snow = VertexFilter.GetFlags(new[] { "snow" });
        Assert.Equal(snow, VertexFilter.snowState);
        Assert.Equal(Brick, Filtered("Crate", 0, Brick)); // only an unknown filter: untouched, alpha too
        Color.RGBToHSV(Brick, out float h, out float s, out float v);
        Assert.Equal(Hsv(h + 0.1f, s, v), Filtered("Crate", snow, Brick));
        Assert.Equal(Hsv(h, s, v * 0.5f), Filtered("Roof", snow, Brick));
        // The snow state asks for normals even though these rules never list Snow, so a caller can
        // decide from the state alone whether to supply them.
        Assert.True(VertexFilter.FilterNeedsNormals(snow));
        Assert.False(VertexFilter.FilterNeedsNormals(0));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.51f, true)]
    [InlineData(0.5f, false)] // y = 0.5 keeps its filtered colour
    [InlineData(-1f, false)]
    public void Snow_WhitensFacesPointingUp(float normalY, bool snowy)
    {
        // Warm covers hues 0.5 to 0.6 and Grey has hue 0, so Warm alters nothing. It still has to
        // be listed, because the snow pass runs only when some filter was chosen.
        content.Rules("Default\n\t(snow) Snow Warm\n").Filter("Warm", "\"valMul\": 0.5", "\"hueMin\": 0.5, \"hueMax\": 0.6");
        int snow = VertexFilter.GetFlags(new[] { "snow" });
        var normal = Vector3.Normalize(new Vector3(0f, normalY, MathF.Sqrt(MathF.Max(0f, 1f - normalY * normalY))));
        // Passes normalY itself, not the Y of the normalised vector, so that the boundary row
        // stays at exactly 0.5 without rounding. The alpha of 10 must come out as 255 even where
        // neither Warm nor snow touches the colour.
        var result = Filtered("Wall", snow, Grey with { a = 10 }, new Vector3(normal.X, normalY, normal.Z));
        Assert.Equal(snowy ? SnowOf(Grey) : Grey, result);
        Assert.Equal(Grey, Filtered("Wall", snow, Grey, null)); // no normals: no snow pass
    }

    [Fact]
    public void Snow_WithNoFilterChosen_LeavesTheColours()
    {
        // Snow by itself does not count as a chosen filter, so Brick keeps its colour and its
        // alpha of 200 despite a normal pointing straight up.
        content.Rules("Default\n\t(snow) Snow\n");
        var result = Filtered("Wall", VertexFilter.GetFlags(new[] { "snow" }), Brick, Vector3.UnitY);
        Assert.Equal(Brick, result);
    }

    /// <summary>Faces of a baked box tipped by <paramref name="degrees"/> about x that came out snowy.</summary>
    [Theory]
    [InlineData(10f, 1)] // only the top: front and back lean 0.17
    [InlineData(40f, 2)] // top (0.77) and the face tipped up (0.64)
    [InlineData(70f, 1)] // the tipped face (0.94); the top is down to 0.34
    public void Bake_SlantedBox_SnowsOnTheFacesThatPointUpWhereItStands(float degrees, int snowyFaces)
    {
        // A hue lies between 0 and 1, so a box at hue 2 matches nothing. Keep thus satisfies the
        // need for a chosen filter while leaving the colours to the snow pass.
        content.Rules("Default\n\t(snow) Snow Keep\n").Filter("Keep", "", "\"hueMin\": 2, \"hueMax\": 2");
        var box = PrimitiveMesh.Box(Vector3.One, Grey);
        var placed = new CombineInstance { mesh = box, transform = Matrix4x4.CreateRotationX(degrees * MathF.PI / 180f) };
        var info = VertexFilter.BakeMesh(new[] { placed }, null, VertexChannels.Colors | VertexChannels.Normals, VertexFilter.GetFlags(new[] { "snow" }), null)!;
        int snowy = info.colors.Count(c => c.Equals(SnowOf(Grey)));
        // Each face of the box has four vertices of its own, so one snowy face means four snowy
        // vertices.
        Assert.Equal(snowyFaces * 4, snowy);
        Assert.Equal(box.vertexCount - snowyFaces * 4, info.colors.Count(c => c.Equals(Grey)));
        // Ties colour to the baked normal vertex by vertex; the counts above would also hold if
        // the wrong faces had turned white.
        for (int i = 0; i < info.colors.Length; i++) Assert.Equal(info.normals[i].Y > 0.5f, info.colors[i].Equals(SnowOf(Grey)));
    }

    /// <summary>
    /// A scale with one negative factor reverses the winding of the triangles, so the bake has to
    /// turn them back. The last row has no mirroring and guards against turning them when that is
    /// not needed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void Bake_MirroredInstance_KeepsItsFacesPointingOutwards(float x, float y, float z)
    {
        var box = PrimitiveMesh.Box(Vector3.One, Grey);
        var at = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var info = VertexFilter.BakeMesh(new[] { new CombineInstance { mesh = box, transform = at } }, null, VertexChannels.Normals, 0, null)!;
        var centre = new Vector3(3f, 0f, 0f);
        for (int t = 0; t < info.indicies.Length; t += 3)
        {
            Vector3 a = info.positions[info.indicies[t]], b = info.positions[info.indicies[t + 1]], c = info.positions[info.indicies[t + 2]];
            // The cross product gives the side the winding faces. The box is convex and centred on
            // (3, 0, 0) after the move, so an outward face has a positive dot product with the
            // line from the centre to the middle of its triangle.
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(info.normals[info.indicies[t]], facing) > 0f, $"normal of triangle {t / 3} points inwards");
        }
    }

    /// <summary>
    /// A cheap mesh in which the vertex count is all that matters: the positions are all zero and
    /// one triangle uses the first three, so it needs at least three vertices.
    /// </summary>
    static Mesh Points(int vertices)
    {
        var m = new Mesh { name = "points" };
        m.vertices = new Vector3[vertices];
        m.triangles = new[] { 0, 1, 2 };
        return m;
    }

    [Fact]
    public void Bake_HoldsExactly65000Vertices()
    {
        var two = new[] { new CombineInstance { mesh = Points(64000) }, new CombineInstance { mesh = Points(1000) } };
        Assert.Equal(65000, VertexFilter.BakeMesh(two, null, VertexChannels.None, 0, null)!.positions.Length);

        // One vertex past the limit: 64,000 + 1,001 = 65,001. The bake returns null and logs the
        // total, so callers have to be ready for a missing result.
        var over = new[] { new CombineInstance { mesh = Points(64000) }, new CombineInstance { mesh = Points(1001) } };
        Assert.Null(VertexFilter.BakeMesh(over, null, VertexChannels.None, 0, null));
        Assert.Contains("Too many verticies to bake mesh (65001)", content.Errors);
    }

    [Fact]
    public void Bake_SourcesTintLightAndMoveUVs_AndMeshesWithoutColoursCountAsWhite()
    {
        var lit = new Mesh { name = "lit" };
        lit.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        lit.normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        lit.uv = new[] { Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f) };
        lit.triangles = new[] { 0, 2, 1 };
        var material = new Material { color = new Color(0.5f, 1f, 1f), mainTextureScale = new Vector2(2f, 3f), mainTextureOffset = new Vector2(0.25f, 0f) };
        // The same mesh is baked twice, once with a plain source and once with one that tints,
        // lights and moves UVs. Vertices 0 to 2 of the result belong to the first part and 3 to 5
        // to the second, so each effect must show up from index 3 on.
        var sources = new[] { new BakeSource(), new BakeSource { material = material, tint = true, light = true, offsetUVs = true } };
        var light = new LightBakeParams { ambientTop = new Color(0.5f, 0.5f, 0.5f).linear, lightColor = Color.black };
        var parts = new[]
        {
            new CombineInstance { mesh = lit, subMeshIndex = 0, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = lit, subMeshIndex = 1, transform = Matrix4x4.CreateTranslation(0f, 1f, 0f) },
        };
        var info = VertexFilter.BakeMesh(parts, sources, VertexChannels.Colors | VertexChannels.UVs, 0, light)!;
        Assert.Equal(new Color32(255, 255, 255, 255), info.colors[0]); // plain source, no colours: white
        Assert.Equal((Color32)(new Color(0.5f, 1f, 1f) * light.CalcLighting(Vector3.UnitY)), info.colors[3]);
        // Vertex 4 is the second part's copy of UV (1, 1): scaled by (2, 3) and offset by (0.25,
        // 0) it becomes (2.25, 3).
        Assert.Equal(new Vector2(2.25f, 3f), info.uvs[4]);
        Assert.Equal(Vector2.One, info.uvs[1]);
        Assert.Empty(info.normals); // not asked for
        // The second part's indices are shifted by the three vertices before it, turning 0, 2, 1
        // into 3, 5, 4.
        Assert.Equal(new[] { 0, 2, 1, 3, 5, 4 }, info.indicies);
        Assert.Equal(new Vector3(1f, 1f, 0f), info.positions[4]);
    }

    [Fact]
    public void RebakeMesh_MakesOneCopyPerMeshAndState()
    {
        content.Rules("Default\n\t(snow) Fade\n").Filter("Fade", "\"valMul\": 0.5");
        int snow = VertexFilter.GetFlags(new[] { "snow" });
        var box = PrimitiveMesh.Box(Vector3.One, Brick);
        box.name = "crate";
        MeshFilter Holder() => new GameObject("h").AddComponent<MeshFilter>();
        var a = Holder();
        var b = Holder();
        var plain = Holder();
        // The holders begin with one shared mesh, so the reference checks below show that the copy
        // depends on mesh and state, not on the holder.
        a.sharedMesh = b.sharedMesh = plain.sharedMesh = box;
        VertexFilter.RebakeMesh(a, snow);
        VertexFilter.RebakeMesh(b, snow);
        VertexFilter.RebakeMesh(plain, 0);
        Assert.Same(a.sharedMesh, b.sharedMesh);
        Assert.NotSame(box, a.sharedMesh);
        Assert.NotSame(a.sharedMesh, plain.sharedMesh);
        Assert.Equal("crate_rebake", a.sharedMesh!.name);
        Color.RGBToHSV(Brick, out float h, out float s, out float v);
        Assert.All(a.sharedMesh.colors32, c => Assert.Equal(Hsv(h, s, v * 0.5f), c));
        // Fade is tied to snow, so in state 0 no filter is chosen and the colours, including the
        // alpha of 200, stay as they were.
        Assert.Equal(box.colors32, plain.sharedMesh!.colors32);
        Assert.Equal(box.vertices, a.sharedMesh.vertices);
        Assert.Equal(box.triangles, a.sharedMesh.triangles);
        Assert.Equal(Brick, box.colors32[0]); // the source is left alone
    }

    [Fact]
    public void CreateSkinnedMesh_RidesEachPartOnItsOwnBone()
    {
        content.Rules("Default\n\t(snow) Snow Fade\n").Filter("Fade", "\"valMul\": 0.5");
        var box = PrimitiveMesh.Box(Vector3.One, Brick);
        // The second placement turns the box half round about Z first and then moves it, so it
        // stands upside down at x = 5.
        var at = new[] { Matrix4x4.CreateTranslation(0f, 2f, 0f), Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(5f, 0f, 0f) };
        var mesh = VertexFilter.CreateSkinnedMesh(at.Select(m => new CombineInstance { mesh = box, transform = m }).ToArray(), VertexFilter.GetFlags(new[] { "snow" }));
        int n = box.vertexCount;
        Assert.Equal(2 * n, mesh.vertexCount);
        Assert.All(mesh.boneWeights.Take(n), w => Assert.Equal((0, 1f), (w.boneIndex0, w.weight0)));
        Assert.All(mesh.boneWeights.Skip(n), w => Assert.Equal((1, 1f), (w.boneIndex0, w.weight0)));
        for (int k = 0; k < 2; k++)
        {
            Assert.True(Matrix4x4.Invert(at[k], out var inverse));
            // The bind pose is the inverse of the part's placement, so a bone standing at that
            // placement cancels it and the part appears where it was baked.
            Assert.Equal(inverse, mesh.bindposes[k]);
        }
        // Snow lies on each part's face that points up where it is placed: the upside-down part's old bottom.
        Color.RGBToHSV(Brick, out float h, out float s, out float v);
        // Snow is worked out from the colour the filters leave behind, so the value is halved
        // before SnowOf is applied.
        var snowColour = SnowOf(Hsv(h, s, v * 0.5f));
        var colors = mesh.colors32;
        var normals = mesh.normals;
        // One upward face of four vertices on each of the two boxes.
        Assert.Equal(8, colors.Count(c => c.Equals(snowColour)));
        for (int i = 0; i < colors.Length; i++) Assert.Equal(normals[i].Y > 0.5f, colors[i].Equals(snowColour));
        Assert.Contains(normals.Skip(n).Select((nn, i) => (nn, box.normals[i])), p => p.nn.Y > 0.5f && p.Item2.Y < -0.5f);
        Assert.Equal(Vector3.Transform(box.vertices[0], at[1]), mesh.vertices[n]);
    }

    [Fact]
    public void CombineSkinnedMeshes_FiltersByMeshName_WithoutTheSnowPass()
    {
        // Coat has its own section and Hat falls back to Default. Both list Snow and both contain
        // upward faces, yet neither may turn white: Coat is just darkened, and Hat keeps its
        // colour and becomes opaque.
        content.Rules("Default\n\t(snow) Snow Keep\n\nCoat\n\t(snow) Snow Fade\n").Filter("Fade", "\"valMul\": 0.5").Filter("Keep", "", "\"hueMin\": 2, \"hueMax\": 2");
        var coat = PrimitiveMesh.Box(Vector3.One, Brick);
        coat.name = "Coat";
        var hat = PrimitiveMesh.Box(Vector3.One, Brick);
        hat.name = "Hat";
        var merged = VertexFilter.CombineSkinnedMeshes(new[] { coat, hat }, VertexFilter.GetFlags(new[] { "snow" }), VertexChannels.Colors);
        Color.RGBToHSV(Brick, out float h, out float s, out float v);
        Assert.All(merged.colors32.Take(coat.vertexCount), c => Assert.Equal(Hsv(h, s, v * 0.5f), c));
        Assert.All(merged.colors32.Skip(coat.vertexCount), c => Assert.Equal(Brick with { a = 255 }, c));
    }

    [Fact]
    public void MalformedRules_AreLoggedAndRecolourNothing()
    {
        // The parenthesis is never closed. The tab takes column 1 of the second line, so the error
        // is reported at column 2, where the parenthesis opens. With the rules rejected no label
        // has a flag, which is why state 1 is passed by hand below.
        content.Rules("Default\n\t(snow Fade\n").Filter("Fade", "\"valMul\": 0.5");
        Assert.Equal(0, VertexFilter.GetFlags(new[] { "snow" }));
        Assert.Equal(Brick, Filtered("Crate", 1, Brick));
        Assert.Contains(content.Errors, e => e.StartsWith(VertexFilter.RULES_PATH + ": line 2, column 2:", StringComparison.Ordinal));
    }

    [Fact]
    public void WeightedChoice_IsTheSameEveryTimeForAMeshAndState()
    {
        // Filters on separate lines are alternatives, of which each mesh name gets one; names on
        // the same line would be applied in sequence.
        content.Rules("Default\n\tA\n\tB\n").Filter("A", "\"valMul\": 0.5").Filter("B", "\"valMul\": 0.25");
        var names = Enumerable.Range(0, 40).Select(i => "mesh" + i).ToArray();
        var first = names.Select(n => Filtered(n, 0, Brick)).ToArray();
        // Drops what the filter has loaded and remembered, so the second pass has to choose again,
        // and equal results show that the choice follows from name and state.
        VertexFilter.ResetStatics();
        Assert.Equal(first, names.Select(n => Filtered(n, 0, Brick)));
        Assert.Equal(2, first.Distinct().Count()); // both weights are used across meshes
    }
}
