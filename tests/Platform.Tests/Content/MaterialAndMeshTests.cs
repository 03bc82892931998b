/*
 * Checks materials and meshes loaded from content files, and what happens when a material names an
 * unknown shader. The first two tests read shared fixture files and compare colours, named
 * properties and geometry. The last one writes a misspelled name and follows it through loading,
 * the fallback shading and the warnings, whose count depends on the order of the steps.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public class MaterialAndMeshTests
{
    [Fact]
    public void Load_Material_SetsColourShaderAndNamedProperties()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var wood = Resources.Load<Material>("Materials/Wood")!;

        Assert.Equal("Wood", wood.name);
        // Colour bytes are divided by 255, so 0xAA becomes about 0.667.
        Assert.Equal(new Color(0xAA / 255f, 0x88 / 255f, 0x55 / 255f, 1f), wood.color);
        Assert.Equal("Unlit", wood.shaderName);
        Assert.Equal(0.25f, wood.GetFloat("_OutlineWidth"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), wood.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Load_MeshFiles_PrimitiveAndExplicitVertices()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var ramp = Resources.Load<Mesh>("Meshes/Ramp")!;
        var tri = Resources.Load<Mesh>("Meshes/Tri")!;

        // A wedge whose faces share no vertices has two triangles and three quads, 2 * 3 + 3 * 4 =
        // 18. Unshared corners let each face have its own flat normal.
        Assert.Equal(18, ramp.vertexCount);
        Assert.Equal(new Vector3(2, 1, 4), ramp.bounds.size);
        Assert.Equal(new[] { 0, 1, 2 }, tri.triangles);
        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) }, tri.colors32);
        Assert.All(tri.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void UnknownShaderName_IsToldOnce_WithTheFileAndField_AndDrawsAsVertexLit()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp();
        content.Write("Materials/Typo.json", """{ "$kind": "material", "shaderName": "VertexLitt" }""");

        var typo = Resources.Load<Material>("Materials/Typo")!;

        // An unknown name still gives a usable shading model, so the object is drawn instead of
        // disappearing.
        Assert.Equal(ShadingModel.For(ShaderNames.VertexLit), typo.shading);
        // Uses the same wrong name on a second material, so that the single warning below proves
        // that a name is reported once and not once per material.
        Assert.Equal(ShadingModel.For(ShaderNames.VertexLit), new Material { shaderName = "VertexLitt" }.shading);
        // Must be checked before the next name is used, since that one adds a warning of its own.
        var warning = Assert.Single(content.Log.Messages(LogLevel.Warning));
        Assert.StartsWith("WARNING: content/Materials/Typo.json: field 'shaderName': unknown shader name \"VertexLitt\"", warning);

        // Set by code, a name is told the first time it is drawn.
        Assert.Equal(ShadingModel.For(ShaderNames.VertexLit), new Material { shaderName = "Toon" }.shading);
        Assert.Equal(2, content.Log.Messages(LogLevel.Warning).Count());
        Assert.Contains("unknown shader name \"Toon\"", content.Log.Messages(LogLevel.Warning).Last());
    }
}
