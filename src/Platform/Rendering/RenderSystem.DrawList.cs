/*
 * Builds the per-frame draw list, turning the registered lights, renderers, particle systems and
 * debug lines into sorted draws for each camera. BuildDrawList resolves the scene lighting and
 * refreshes poses and draw buffers once, then goes through the cameras by depth, calling
 * FillCamera and then CollectFor on each usable one. That order matters: FillCamera leaves the
 * camera's clip planes in a shared array, and CollectFor culls meshes against them. Strip and
 * particle draws refer to buffers owned by their components instead of holding copies, so those
 * buffers must stay unchanged until the list has been consumed.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

public sealed partial class RenderSystem
{
    /// <summary>
    /// Scratch space for one camera at a time: ExtractPlanes overwrites it and Visible reads it, so
    /// its contents only suit the camera filled last.
    /// </summary>
    readonly Vector4[] planes = new Vector4[6];
    /// <summary>
    /// The until value is on the Time.timeAsDouble clock, which DropExpiredDebugLines compares it
    /// with.
    /// </summary>
    readonly List<(DebugLine line, double until)> debugLines = new();

    internal void AddDebugLine(DebugLine line, double until) => debugLines.Add((line, until));

    // Each debug line goes in every list drawn until its time is up, so a line without one shows once.
    void CollectDebugLines()
    {
        foreach (var (line, _) in debugLines) drawList.debugLineList.Add(line);
        DropExpiredDebugLines();
    }

    /// <summary>
    /// Compacts in place, keeping the order: survivors move down to the front and the tail is cut
    /// off. With until values 5, 1, 7 at time 3, the entries for 5 and 7 end up in slots 0 and 1
    /// and one is removed.
    /// </summary>
    void DropExpiredDebugLines()
    {
        if (debugLines.Count == 0) return;
        double now = Time.timeAsDouble;
        int kept = 0;
        for (int i = 0; i < debugLines.Count; i++)
            if (debugLines[i].until > now) debugLines[kept++] = debugLines[i];
        debugLines.RemoveRange(kept, debugLines.Count - kept);
    }

    /// <summary>Builds <see cref="drawList"/> for this frame (the draw phase runs this).</summary>
    public void BuildDrawList()
    {
        // Must come first, because ResolveLighting and CollectDebugLines already append to the
        // list.
        drawList.Begin(Time.frameCount);
        var lighting = ResolveLighting();
        drawList.lighting = lighting;
        // Has to run before the camera loop, since CollectFor reads the poses and draw counts it
        // refreshes.
        PreparePerRenderer();
        CollectDebugLines();

        foreach (var (cam, _) in SortCameras())
        {
            var problem = cam.Problem();
            if (problem is not null)
            {
                // Logged once per spell of being invalid; the flag is cleared when the camera is
                // usable again, so a later problem is reported anew.
                if (!cam.reportedInvalid) Debug.LogError($"Camera \"{cam.name}\" is not drawn: {problem}.");
                cam.reportedInvalid = true;
                continue;
            }
            cam.reportedInvalid = false;
            // A target that was never created, or was released since, is created here before the
            // camera's draws are collected.
            if (cam.targetTexture is { } rt && !rt.IsCreated()) rt.Create();
            var cd = drawList.AddCamera();
            FillCamera(cd, cam, lighting);
            CollectFor(cd);
        }
    }

    /// <summary>Work done once per renderer per frame, whatever number of cameras sees it.</summary>
    void PreparePerRenderer()
    {
        renderers.Compact();
        double now = Time.timeAsDouble;
        for (int i = 0; i < renderers.SlotCount; i++)
        {
            switch (renderers.At(i))
            {
                case SkinnedMeshRenderer s:
                    // Caught per renderer, so one failing skin costs an error message and not the
                    // rest of the frame.
                    try { s.UpdatePose(skinOnCpu); }
                    catch (Exception e) { Debug.LogError($"Skinning \"{s.name}\" failed: {e.Message}"); }
                    break;
                case LineRenderer l: l.FillDrawBuffer(); break;
                case TrailRenderer t: t.FillDrawBuffer(now); break;
            }
        }
        particleSystems.Compact();
        for (int i = 0; i < particleSystems.SlotCount; i++) particleSystems.At(i)?.FillDrawBuffer();
    }

    /// <summary>
    /// Lists every registered light and picks two directional ones: the sun, then the strongest of
    /// the others as fill. With no sun set and strengths 0.5, 2 and 1, the sun is the 2 and the
    /// fill is the 1.
    /// </summary>
    SceneLighting ResolveLighting()
    {
        var s = settings;
        Light? chosenSun = null, fill = null;
        // An explicitly set sun counts only if it is found among the registered directional
        // lights. Otherwise chosenSun stays null, and the brightest directional light becomes the
        // fill, not the sun.
        bool sunSet = s.sun is not null;
        float bestSun = -1f, bestFill = -1f;
        lights.Compact();
        for (int i = 0; i < lights.SlotCount; i++)
        {
            var l = lights.At(i);
            if (l is null) continue;
            drawList.lightList.Add(l);
            if (l.type != LightType.Directional) continue;
            if (sunSet && ReferenceEquals(l, s.sun)) { chosenSun = l; continue; }
            float power = l.effectiveColor.maxColorComponent;
            // Starting from -1 lets even a black light (strength 0) be chosen, and the strict
            // comparison lets the earlier light win a tie.
            if (!sunSet && power > bestSun) { bestSun = power; chosenSun = l; }
        }
        // A second pass is needed because the sun is only certain once all lights have been seen.
        for (int i = 0; i < lights.SlotCount; i++)
        {
            var l = lights.At(i);
            if (l is null || l.type != LightType.Directional || ReferenceEquals(l, chosenSun)) continue;
            float power = l.effectiveColor.maxColorComponent;
            if (power > bestFill) { bestFill = power; fill = l; }
        }

        float ai = s.ambientIntensity;
        var sky = s.ambientSkyColor * ai;
        var equator = s.ambientMode == AmbientMode.Flat ? sky : s.ambientEquatorColor * ai;
        var ground = s.ambientMode == AmbientMode.Flat ? sky : s.ambientGroundColor * ai;
        // The intensity is meant for the colour channels only, so alpha is put back to 1.
        sky.a = equator.a = ground.a = 1f;

        float flare = 0f;
        Color flareColor = Color.white;
        if (chosenSun is not null && chosenSun.GetComponent<LensFlare>() is { isActiveAndEnabled: true } lf)
        {
            flare = MathF.Max(0f, lf.brightness);
            flareColor = lf.color;
        }

        // Directions are negated to point towards the light. A missing sun or fill gets straight
        // up and black, so readers need no null check for these values.
        return new SceneLighting
        {
            fog = s.fog,
            fogMode = s.fogMode,
            fogColor = s.fogColor,
            fogStartDistance = s.fogStartDistance,
            fogEndDistance = s.fogEndDistance,
            fogDensity = s.fogDensity,
            ambientSky = sky,
            ambientEquator = equator,
            ambientGround = ground,
            sun = chosenSun,
            sunDirection = chosenSun is null ? Vector3.UnitY : -chosenSun.direction,
            sunColor = chosenSun?.effectiveColor ?? Color.black,
            fill = fill,
            fillDirection = fill is null ? Vector3.UnitY : -fill.direction,
            fillColor = fill?.effectiveColor ?? Color.black,
            sunFlareBrightness = flare,
            sunFlareColor = flareColor,
        };
    }

    void FillCamera(CameraDraw cd, Camera cam, SceneLighting lighting)
    {
        var t = cam.transform;
        cd.camera = cam;
        cd.target = cam.targetTexture;
        cd.targetWidth = cam.targetWidth;
        cd.targetHeight = cam.targetHeight;
        cd.pixelRect = cam.pixelRect;
        cd.clearFlags = cam.clearFlags;
        cd.backgroundColor = cam.backgroundColor;
        cd.worldToCamera = cam.worldToCameraMatrix;
        cd.projection = cam.projectionMatrix;
        // Row-vector order: the world-to-camera step is on the left and applies first.
        // ExtractPlanes relies on this layout.
        cd.viewProjection = cd.worldToCamera * cd.projection;
        cd.position = t.position;
        cd.forward = t.forward;
        cd.nearClipPlane = cam.nearClipPlane;
        cd.farClipPlane = cam.farClipPlane;
        cd.cullingMask = cam.cullingMask;
        // An active CameraLighting on the camera's object replaces the scene lighting for this
        // camera alone.
        cd.lighting = cam.GetComponent<CameraLighting>() is { isActiveAndEnabled: true } own ? own.Resolve() : lighting;
        if (settings.skybox is { } sb)
        {
            // Each band falls back separately to the material's main colour, so a material with
            // none of the three gives a plain sky.
            cd.skyTop = sb.HasColor("_SkyColor") ? sb.GetColor("_SkyColor") : sb.color;
            cd.skyHorizon = sb.HasColor("_HorizonColor") ? sb.GetColor("_HorizonColor") : sb.color;
            cd.skyBottom = sb.HasColor("_GroundColor") ? sb.GetColor("_GroundColor") : sb.color;
        }
        else
        {
            // These are the raw ambient colours: ambientIntensity scales the light on objects but
            // not this sky.
            cd.skyTop = settings.ambientSkyColor;
            cd.skyHorizon = settings.ambientMode == AmbientMode.Flat ? settings.ambientSkyColor : settings.ambientEquatorColor;
            cd.skyBottom = settings.ambientMode == AmbientMode.Flat ? settings.ambientSkyColor : settings.ambientGroundColor;
        }
        ExtractPlanes(cd.viewProjection);
    }

    void CollectFor(CameraDraw cd)
    {
        int mask = cd.cullingMask;
        var eye = cd.position;
        for (int i = 0; i < renderers.SlotCount; i++)
        {
            var r = renderers.At(i);
            if (r is null || r.owner is null) continue;
            // The mask has one bit per layer: layer 3 tests bit value 8.
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var mesh = mr.mesh;
                    if (mesh is null || mesh.vertexCount == 0) break;
                    var m = mr.transform.localToWorldMatrix;
                    var box = Renderer.TransformBounds(mesh.bounds, m);
                    // Visible uses the planes left by the latest FillCamera call, so cd must be
                    // that camera.
                    if (!Visible(box)) break;
                    AddMesh(cd, mr, mesh, m, null, Vector3.Distance(eye, box.center));
                    break;
                }
                case SkinnedMeshRenderer sr:
                {
                    var mesh = sr.sharedMesh;
                    if (mesh is null || mesh.vertexCount == 0) break;
                    var pose = sr.pose.valid ? sr.pose : null;
                    // A valid pose already places the vertices in the world, so applying the
                    // object's matrix too would move them twice. Unlike plain meshes, skinned ones
                    // are not tested against the view here.
                    var m = pose is null ? sr.transform.localToWorldMatrix : Matrix4x4.Identity;
                    AddMesh(cd, sr, mesh, m, pose, Vector3.Distance(eye, sr.transform.position));
                    break;
                }
                // Fewer than two points make no segment, so such lines and trails are left out.
                case LineRenderer lr when lr.drawCount >= 2:
                    AddStrip(cd, lr, new ReadOnlyMemory<StripPoint>(lr.drawBuffer, 0, lr.drawCount), lr.loop);
                    break;
                case TrailRenderer tr when tr.drawCount >= 2:
                    AddStrip(cd, tr, new ReadOnlyMemory<StripPoint>(tr.drawBuffer, 0, tr.drawCount), false);
                    break;
            }
        }

        for (int i = 0; i < particleSystems.SlotCount; i++)
        {
            var ps = particleSystems.At(i);
            if (ps is null || ps.owner is null || ps.drawCount == 0) continue;
            if ((mask & (1 << ps.gameObject.layer)) == 0) continue;
            var pr = ps.particleRenderer;
            // A disabled renderer hides the particles, while a system with no renderer at all is
            // still drawn, as unlit transparent billboards.
            if (pr is not null && !pr.isVisible) continue;
            var mat = pr?.sharedMaterial;
            var items = new ReadOnlyMemory<ParticleInstance>(ps.drawBuffer, 0, ps.drawCount);
            // The first particle stands for the whole system when sorting; the drawCount check
            // above guarantees it exists.
            float dist = Vector3.Distance(eye, ps.drawBuffer[0].position);
            cd.particleList.Add(new ParticleDraw(ps, pr, mat, mat?.shading ?? ShadingModel.For(ShaderNames.UnlitTransparent),
                pr?.renderMode ?? ParticleSystemRenderMode.Billboard, pr?.mesh, items, dist));
        }

        // Farthest first, so nearer transparent surfaces blend over those behind: distances 5, 20,
        // 9 become 20, 9, 5. The sort is not stable, so draws at equal distance may come out in
        // either order. Opaque draws keep their registration order.
        cd.transparentList.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        cd.particleList.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        cd.stripList.Sort(static (a, b) => b.distance.CompareTo(a.distance));
    }

    static void AddMesh(CameraDraw cd, Renderer r, Mesh mesh, Matrix4x4 m, SkinnedPose? pose, float distance)
    {
        var mats = r.sharedMaterials;
        // A negative determinant means the matrix mirrors the mesh, as scale (-1, 1, 1) does,
        // which reverses the triangle winding.
        bool mirrored = m.GetDeterminant() < 0f;
        int subs = mesh.subMeshCount;
        for (int s = 0; s < subs; s++)
        {
            if (mesh.GetIndexCount(s) == 0) continue;
            Material? mat;
            // Without materials only sub-mesh 0 is drawn, using the fallback. With too few, the
            // extra sub-meshes are skipped: two materials on three sub-meshes leave the third
            // undrawn.
            if (mats.Length == 0) mat = s == 0 ? fallbackMaterial : null;
            else mat = s < mats.Length ? mats[s] : null;
            if (mat is null || mat.IsDestroyed) continue;
            var shading = mat.shading;
            var d = new MeshDraw(r, mesh, s, mat, shading, m, mirrored, pose, distance);
            if (shading.transparent) cd.transparentList.Add(d);
            else cd.opaqueList.Add(d);
        }
    }

    static void AddStrip(CameraDraw cd, Renderer r, ReadOnlyMemory<StripPoint> points, bool loop)
    {
        var mat = r.sharedMaterial;
        var span = points.Span;
        // Sorts by the middle point, index 2 of 5; callers pass at least two points, so the index
        // is valid.
        var mid = span[span.Length / 2].position;
        cd.stripList.Add(new StripDraw(r, mat, mat?.shading ?? ShadingModel.For(ShaderNames.UnlitTransparent), points, loop,
            Vector3.Distance(cd.position, mid)));
    }

    /// <summary>The six clip planes of a row-vector view-projection matrix, as (normal, distance) facing inwards.</summary>
    void ExtractPlanes(Matrix4x4 m)
    {
        // These are the matrix columns, so a point's dot product with c1 is its clip x and with c4
        // its clip w. The test x >= -w then becomes c4 + c1, and x <= w becomes c4 - c1. The
        // planes are not normalised, which is enough for Visible because it only looks at signs.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    /// <summary>
    /// False only when the box lies wholly outside one plane. A box outside near a corner of the
    /// view can still pass, which costs a needless draw but never loses a visible one.
    /// </summary>
    bool Visible(Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        foreach (var p in planes)
        {
            // How far the box extends along the plane normal. For plane (1, 0, 0, 10) and centre x
            // -12, an x extent of 3 gives -12 + 10 + 3 = 1 and passes, while an extent of 1 gives
            // -1 and is culled.
            float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + reach < 0f) return false;
        }
        return true;
    }
}
