using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>Small scene builders for rendering tests: a unit box mesh, mesh objects and cameras.</summary>
public static class RenderFixture
{
    /// <summary>A 1 m box centred on the origin, 8 shared corners, one colour.</summary>
    public static Mesh Box(Color32 color = default)
    {
        var m = new Mesh { name = "box" };
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        m.vertices = v;
        m.triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        m.colors32 = Enumerable.Repeat(color == default ? new Color32(255, 255, 255, 255) : color, 8).ToArray();
        m.RecalculateNormals();
        return m;
    }

    public static MeshRenderer MeshObject(string name, Vector3 position, Mesh? mesh = null, Material? material = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Box();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material { name = name + "-mat" };
        return r;
    }

    /// <summary>A camera at <paramref name="position"/> looking along +Z (or at <paramref name="lookAt"/>).</summary>
    public static Camera CameraAt(Vector3 position, Vector3? lookAt = null, string name = "camera")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (lookAt is { } p) go.transform.LookAt(p);
        return go.AddComponent<Camera>();
    }

    public static DrawList Frame(EngineHost host)
    {
        host.Step(1);
        return host.System<RenderSystem>().drawList;
    }
}
