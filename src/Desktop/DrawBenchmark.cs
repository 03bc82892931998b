using System.Diagnostics;
using Raylib_cs;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Platform.Rendering;
using PMesh = ZentryStrike.Platform.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--bench draw": 300 meshes of 500 triangles each, drawn through the engine (scene objects, draw list, the
/// renderer) and, in the same window, with plain raylib calls (the same GPU meshes' copies, the same shader,
/// one DrawMesh each). Rounds of the two alternate so machine noise hits both alike; the figure is the ratio of
/// the median whole-frame times (goal: at most 1.10).
/// </summary>
internal static unsafe class DrawBenchmark
{
    public const string Name = "draw";
    const int MeshCount = 300, Columns = 15;

    public static int Run(SceneRenderer renderer, int framesPerRound)
    {
        Raylib.SetTargetFPS(0);
        var host = EngineHost.Current;
        var rendering = host.System<RenderSystem>();
        var meshes = BuildScene(out var worlds);
        host.Step(1, 0f);
        var list = rendering.drawList;
        int drawn = list.cameras.Count == 1 ? list.cameras[0].opaque.Count : 0;
        // Both sides must draw the same: every mesh in view.
        if (drawn != MeshCount) Console.WriteLine($"warning: only {drawn} of {MeshCount} meshes are in view; the comparison is off");

        using var sides = new Sides(renderer, rendering, meshes, worlds);
        for (int i = 0; i < 30; i++) { sides.Ours(); sides.Plain(); }
        // The two sides must draw the same picture for the times to compare.
        int differ = PixelsDiffering(sides.Ours(grab: true)!, sides.Plain(grab: true)!, out int pixels);
        var (ours, plain) = TimeRounds(sides, framesPerRound);
        double mo = Median(ours), mp = Median(plain);
        Console.WriteLine($"Draw benchmark at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {MeshCount} meshes x {meshes[0].GetIndexCount(0) / 3} triangles, {drawn} drawn per frame");
        Console.WriteLine($"  engine (scene, draw list, renderer): median {mo:F2} ms per frame");
        Console.WriteLine($"  plain raylib DrawMesh calls:          median {mp:F2} ms per frame");
        Console.WriteLine($"  ratio {mo / mp:F3} (goal <= 1.10), {ours.Count} frames each; pictures differ in {differ} of {pixels} pixels");
        return 0;
    }

    /// <summary>The meshes in a grid as scene objects, a camera looking down on them and a sun; <paramref name="worlds"/> their placements.</summary>
    static PMesh[] BuildScene(out Matrix4x4[] worlds)
    {
        var meshes = new PMesh[MeshCount];
        worlds = new Matrix4x4[MeshCount];
        var material = DemoMeshes.Material("bench");
        for (int i = 0; i < MeshCount; i++)
        {
            meshes[i] = Dome(i);
            var go = new GameObject("m" + i);
            go.transform.position = new Vector3((i % Columns - (Columns - 1) * 0.5f) * 1.2f, 0f, (i / Columns) * 1.2f);
            go.transform.rotation = Quaternion.Euler(0f, i * 17f, 0f);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            worlds[i] = go.transform.localToWorldMatrix;
        }
        var camGo = new GameObject("bench camera");
        camGo.transform.position = new Vector3(0f, 30f, -4f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 11.4f));
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new ZentryStrike.Platform.Math.Color(0.6f, 0.75f, 0.9f);
        cam.farClipPlane = 200f;
        var sun = new GameObject("sun");
        sun.transform.eulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();
        return meshes;
    }

    /// <summary>Pixels whose colour differs by more than 2 in a channel; <paramref name="pixels"/> is how many were compared.</summary>
    static int PixelsDiffering(PixelGrid a, PixelGrid b, out int pixels)
    {
        int differ = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                Color32 p = a[x, y], q = b[x, y];
                if (System.Math.Abs(p.r - q.r) > 2 || System.Math.Abs(p.g - q.g) > 2 || System.Math.Abs(p.b - q.b) > 2) differ++;
            }
        pixels = a.width * a.height;
        return differ;
    }

    /// <summary>Six rounds, each frame drawn by one side then the other, so machine noise hits both alike.</summary>
    static (List<double> ours, List<double> plain) TimeRounds(Sides sides, int framesPerRound)
    {
        var ours = new List<double>();
        var plain = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < 6; round++)
        {
            for (int f = 0; f < framesPerRound / 6 + 1; f++)
            {
                sw.Restart(); sides.Ours(); ours.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart(); sides.Plain(); plain.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        return (ours, plain);
    }

    /// <summary>
    /// The two ways to draw the frame: the engine's (a host frame, its draw list, the renderer), and the plain one
    /// (its own GPU copies of the same meshes, one raylib material with the same shader, one DrawMesh each).
    /// </summary>
    sealed class Sides : IDisposable
    {
        readonly SceneRenderer renderer;
        readonly RenderSystem rendering;
        readonly Matrix4x4[] worlds;
        readonly VertexColorShader plainShader = new();
        readonly RMesh[] plainMeshes;
        readonly Raylib_cs.Material plainMaterial;

        public Sides(SceneRenderer renderer, RenderSystem rendering, PMesh[] meshes, Matrix4x4[] worlds)
        {
            this.renderer = renderer;
            this.rendering = rendering;
            this.worlds = worlds;
            plainMeshes = meshes.Select(ToRaylib).ToArray();
            plainMaterial = Raylib.LoadMaterialDefault();
            plainMaterial.Shader = plainShader.plain.shader;
        }

        /// <summary>One frame the engine's way; the picture when <paramref name="grab"/>.</summary>
        public PixelGrid? Ours(bool grab = false)
        {
            EngineHost.Current.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(rendering.drawList);
            var picture = grab ? Screenshots.Grab() : null;
            Raylib.EndDrawing();
            return picture;
        }

        /// <summary>One frame with plain raylib calls, from the camera the draw list holds.</summary>
        public PixelGrid? Plain(bool grab = false)
        {
            var cd = rendering.drawList.cameras[0];
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(153, 191, 230, 255));
            Rlgl.DrawRenderBatchActive();
            var proj = Rlgl.GetMatrixProjection();
            var view = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cd.projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cd.worldToCamera));
            VertexColorShader.ApplyLighting(plainShader.plain, rendering.drawList.lighting, cd.position);
            VertexColorShader.Set(plainShader.plain.lit, 1f);
            VertexColorShader.Set(plainShader.plain.blendKind, 0f);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            for (int i = 0; i < MeshCount; i++) Raylib.DrawMesh(plainMeshes[i], plainMaterial, Matrix4x4.Transpose(worlds[i]));
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            var picture = grab ? Screenshots.Grab() : null;
            Raylib.EndDrawing();
            return picture;
        }

        public void Dispose()
        {
            foreach (var m in plainMeshes) Raylib.UnloadMesh(m);
            plainShader.Dispose();
        }
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>A bumpy dome of 10 x 25 quads (500 triangles, 286 shared vertices), tinted by its number.</summary>
    static PMesh Dome(int n)
    {
        const int rings = 10, segs = 25;
        var v = new List<Vector3>();
        var c = new List<Color32>();
        var hue = ZentryStrike.Platform.Math.Color.Lerp(new(0.95f, 0.45f, 0.4f), new(0.35f, 0.6f, 0.95f), (n % 17) / 16f);
        for (int r = 0; r <= rings; r++)
        {
            float a = MathF.PI / 2f * r / rings;
            for (int s = 0; s <= segs; s++)
            {
                float b = MathF.Tau * s / segs;
                float bump = 1f + 0.08f * MathF.Sin(b * 5f + n) * MathF.Sin(a * 4f);
                v.Add(new Vector3(MathF.Cos(b) * MathF.Cos(a), MathF.Sin(a), MathF.Sin(b) * MathF.Cos(a)) * 0.5f * bump);
                c.Add(hue);
            }
        }
        var idx = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segs; s++)
            {
                int a = r * (segs + 1) + s, b = a + 1, d = a + segs + 1, e = d + 1;
                idx.AddRange(new[] { a, e, b, a, d, e });
            }
        }
        var m = new PMesh { name = "dome" + n };
        m.vertices = v.ToArray();
        m.colors32 = c.ToArray();
        m.triangles = idx.ToArray();
        m.RecalculateNormals();
        return m;
    }

    static RMesh ToRaylib(PMesh m)
    {
        int n = m.vertexCount, t = m.GetIndexCount(0) / 3;
        var rl = new RMesh(n, t);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocIndices();
        m.VertexSpan.CopyTo(rl.VerticesAs<Vector3>());
        m.NormalSpan.CopyTo(rl.NormalsAs<Vector3>());
        m.ColorSpan.CopyTo(rl.ColorsAs<Color32>());
        var idx = rl.IndicesAs<ushort>();
        var src = m.TriangleSpan(0);
        for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
