/*
 * Builds ribbons and particles on the CPU each frame, turned towards the camera, and sends them
 * through raylib's batch with the plain mesh shader. DrawStripsAndParticles runs after the mesh
 * passes and relies on the projection and view matrices DrawCamera has set. Each group goes
 * BeginBatch, then blend settings, then vertices, then EndBatch; the sky and developer lines use
 * the same helpers. Mesh particles skip the batch and go through DrawMesh.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using PMesh = ZentryStrike.Platform.Rendering.Mesh;

namespace ZentryStrike.Desktop.Drawing;

// Lines, trails and particles: camera-facing geometry in raylib's batch, drawn with the same shader.
internal sealed unsafe partial class SceneRenderer
{
    void BeginBatch(bool lit)
    {
        Raylib.BeginShaderMode(shader.plain.shader);
        var p = shader.plain;
        Rlgl.EnableShader(p.id);
        // Batch vertices arrive already placed, so the model and normal matrices left by the last
        // mesh must be reset. The white tint likewise leaves colour to the vertices. Callers that
        // need another blendKind set it after this call.
        VertexColorShader.SetMatrix(p.matModel, Matrix4x4.Identity);
        VertexColorShader.SetMatrix(p.matNormal, Matrix4x4.Identity);
        VertexColorShader.Set(p.colDiffuse, new PColor(1f, 1f, 1f, 1f));
        VertexColorShader.Set(p.lit, lit ? 1f : 0f);
        VertexColorShader.Set(p.blendKind, 1f);
    }

    void EndBatch()
    {
        // Flushes now, while this group's uniforms and blend mode still hold; vertices left
        // waiting would be drawn with the next group's.
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Raylib.EndShaderMode();
    }

    static void Vertex(Vector3 p, PColor c)
    {
        // The colour must come first, because raylib gives each vertex the colour current at that
        // moment.
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawStripsAndParticles(CameraDraw cd)
    {
        if (cd.strips.Count == 0 && cd.particles.Count == 0) return;
        // Ribbons and billboards have no back, so both sides show. DrawMesh still selects a cull
        // face for mesh particles, but that has no effect while culling is off.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Matrix4x4.Invert(cd.worldToCamera, out var toWorld);
        // The first two rows of the camera-to-world matrix are the camera's right and up axes in
        // the world.
        var right = Vector3.Normalize(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        var up = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));

        foreach (var s in cd.strips)
        {
            BeginBatch(false);
            SetBlend(s.shading.blend);
            VertexColorShader.Set(shader.plain.blendKind, BlendKind(s.shading.blend));
            DrawStrip(s, cd.position, up);
            EndBatch();
        }
        foreach (var p in cd.particles)
        {
            SetBlend(p.shading.blend);
            if (p.renderMode == ParticleSystemRenderMode.Mesh) DrawMeshParticles(p, cd);
            else
            {
                BeginBatch(false);
                VertexColorShader.Set(shader.plain.blendKind, BlendKind(p.shading.blend));
                DrawBillboards(p, right, up, cd);
                EndBatch();
            }
        }
        // Puts alpha blending back, so developer lines don't inherit an additive group's mode.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawStrip(in StripDraw s, Vector3 eye, Vector3 cameraUp)
    {
        var pts = s.points.Span;
        int n = pts.Length;
        var tint = s.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        Span<Vector3> side = n <= 512 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The tangent runs between a point's neighbours. With 4 points, point 0 uses 3 and 1
            // in a loop, but 0 and 1 in an open strip, where the ends have one neighbour.
            int a = i > 0 ? i - 1 : (s.loop ? n - 1 : i);
            int b = i < n - 1 ? i + 1 : (s.loop ? 0 : i);
            var tangent = pts[b].position - pts[a].position;
            var toEye = eye - pts[i].position;
            var sd = Vector3.Cross(tangent, toEye);
            // The cross product vanishes when the strip points straight at the eye or neighbours
            // coincide. The camera's up then stands in for the eye direction, and if that fails
            // too the point gets zero width rather than NaN.
            if (sd.LengthSquared() < 1e-12f) sd = Vector3.Cross(tangent.LengthSquared() > 1e-12f ? tangent : Vector3.UnitX, cameraUp);
            side[i] = sd.LengthSquared() > 1e-12f ? Vector3.Normalize(sd) * (pts[i].width * 0.5f) : Vector3.Zero;
        }
        // A loop has one more segment to close it: 4 points give 3 segments open and 4 looped, the
        // last joining 3 to 0. An open strip with fewer than two points draws nothing.
        int segments = s.loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            PColor ci = (PColor)pts[i].color * tint, cj = (PColor)pts[j].color * tint;
            var a0 = pts[i].position - side[i]; var a1 = pts[i].position + side[i];
            var b0 = pts[j].position - side[j]; var b1 = pts[j].position + side[j];
            Vertex(a0, ci); Vertex(a1, ci); Vertex(b1, cj);
            Vertex(a0, ci); Vertex(b1, cj); Vertex(b0, cj);
            Rlgl.End();
        }
    }

    static void DrawBillboards(in ParticleDraw p, Vector3 right, Vector3 up, CameraDraw cd)
    {
        var tint = p.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        bool flat = p.renderMode == ParticleSystemRenderMode.HorizontalBillboard;
        float maxSize = p.renderer?.maxParticleSize ?? 0.5f;
        // M44 is 1 in an orthographic projection and 0 in a perspective one, where M22 is 1 / tan
        // of half the vertical field of view.
        bool ortho = cd.projection.M44 == 1f;
        float tanHalf = ortho ? 0f : 1f / cd.projection.M22;
        foreach (var q in p.particles.Span)
        {
            float size = q.size;
            if (!flat && !ortho && maxSize > 0f)
            {
                // Never larger than the given fraction of the view's height at its distance.
                float depth = Vector3.Dot(q.position - cd.position, cd.forward);
                // The view is 2 * depth * tanHalf high at that depth. With depth 4, tanHalf 0.5
                // and maxSize 0.5 the limit is 2, so a particle of size 3 shrinks to 2.
                if (depth > 0f) size = MathF.Min(size, 2f * depth * tanHalf * maxSize);
            }
            float r = size * 0.5f;
            // Written this way round, the test skips NaN as well as zero and negative sizes.
            if (!(r > 0f)) continue;
            float roll = q.rotation * Mathf.Deg2Rad;
            float cs = MathF.Cos(roll), sn = MathF.Sin(roll);
            var ax = flat ? Vector3.UnitX : right;
            var ay = flat ? Vector3.UnitZ : up;
            // Turns both axes by the roll within their plane, which is the ground plane for flat
            // particles and the screen plane for others.
            var rx = (ax * cs + ay * sn) * r;
            var ry = (ay * cs - ax * sn) * r;
            PColor c = (PColor)q.color * tint;
            Rlgl.CheckRenderBatchLimit(18);
            Rlgl.Begin(DrawMode.Triangles);
            // A hexagon: rounder than a square, still a handful of triangles.
            var prev = q.position + rx;
            // Six triangles of 60 degrees fan out from the centre, hence the 18 vertices reserved
            // above; k = 6 comes back to the starting corner.
            for (int k = 1; k <= 6; k++)
            {
                float a = k * MathF.PI / 3f;
                var next = q.position + rx * MathF.Cos(a) + ry * MathF.Sin(a);
                Vertex(q.position, c); Vertex(prev, c); Vertex(next, c);
                prev = next;
            }
            Rlgl.End();
        }
    }

    void DrawMeshParticles(in ParticleDraw p, CameraDraw cd)
    {
        var mesh = p.mesh ?? particleQuad;
        var tint = p.material?.color ?? new PColor(1f, 1f, 1f, 1f);
        var shading = p.shading;
        var mat = p.material ?? RenderSystem.fallbackMaterial;
        foreach (var q in p.particles.Span)
        {
            // Row-vector order: scale first, then rotate, then move, so the rotation turns about
            // the particle's own centre.
            var m = Matrix4x4.CreateScale(q.size) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(q.rotation3D)) * Matrix4x4.CreateTranslation(q.position);
            // DrawMesh reads the renderer only when there is a skin, so a null one does no harm
            // here. Each particle costs its own draw call.
            var d = new MeshDraw(p.renderer ?? (Renderer)null!, mesh, 0, mat, shading, m, false, null, 0f);
            DrawMesh(d, cd, false, (PColor)q.color * tint);
        }
    }

    static PMesh MakeQuad()
    {
        var m = new PMesh { name = "particle quad" };
        m.vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) };
        m.normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        m.colors32 = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray();
        // Wound clockwise as seen from -Z, the side the normals face, to match the front-face rule
        // DrawMesh culls by.
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }
}
