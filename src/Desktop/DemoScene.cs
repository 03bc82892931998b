/*
 * Builds a small yard of engine objects in code and keeps handles to the ones that matter later.
 * Build sets the global fog and lights, places the meshes, adds the effects, then makes two
 * cameras, and returns a DemoScene whose fields point at the results. From then on the nested
 * behaviours move things in their Update, mostly as direct functions of Time.time, so a pose
 * depends on the clock rather than on earlier frames. The second camera fills the map texture, and
 * DrawOverlay must run after the 3D pass to lay that texture over the picture. Fog colour,
 * background and repeated materials are shared, so changing one affects several objects.
 */
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;
using Transform = ZentryStrike.Platform.Core.Transform;

namespace ZentryStrike.Desktop;

/// <summary>
/// The demonstration scene ("--scene demo"): a tiled floor, boxes and capsules in several colours, a far tower
/// in the fog, a camera drifting down the yard, a fountain of particle bursts, a laser line, a trail circling a
/// post, a waving skinned tentacle, and a second camera drawing into a render texture shown in the top-right
/// corner. Everything is built in code from the engine's own components.
/// </summary>
internal sealed class DemoScene
{
    /// <summary>
    /// Serves as both the fog colour and the main camera's background, so distant geometry fades
    /// into the backdrop instead of standing out against it.
    /// </summary>
    public static readonly PColor Sky = new(0.62f, 0.80f, 0.94f, 1f);
    public static readonly PColor MapBackground = new(0.99f, 0.86f, 0.70f, 1f);
    /// <summary>
    /// Shared by the near box and the far tower, so that a difference between them on screen comes
    /// from distance and light, not from paint.
    /// </summary>
    public static readonly Color32 Coral = DemoMeshes.Rgb(236, 96, 84);

    /// <summary>
    /// The fields start as null and are filled by Build; an instance made any other way is not
    /// usable.
    /// </summary>
    public Camera camera = null!;
    public Camera mapCamera = null!;
    public RenderTexture map = null!;
    /// <summary>The box nearest the camera's start, and a tower far down the yard in the same colour (for fog checks).</summary>
    public MeshRenderer nearBox = null!, farTower = null!;
    public Light sun = null!;
    public ParticleSystem fountain = null!;
    public LineRenderer laser = null!;
    public TrailRenderer trail = null!;

    /// <summary>Where the map picture goes: window pixels, origin bottom-left, 36% of the width, in the top-right corner.</summary>
    public static ZentryStrike.Platform.Math.Rect MapRect()
    {
        // Recomputed from the window size on each call, so it follows a resize. The 0.75 matches
        // the 256 x 192 map texture and keeps the picture undistorted. In a 1280 x 720 window, w
        // is 461, h is 346, and the corner lies at x = 807, y = 362.
        float w = MathF.Round(Screen.width * 0.36f);
        float h = MathF.Round(w * 0.75f);
        return new(Screen.width - w - 12f, Screen.height - h - 12f, w, h);
    }

    sealed class Dolly : Behaviour
    {
        public float speed = 0.8f;
        protected override void Update()
        {
            // Speed scales the phase of the three motions, not a distance. At 0.8 the z phase is
            // 0.2t, so z runs from -11 to -5 and back in about 31 seconds, while x swings by 2 and
            // y by 0.4 at their own rates.
            float t = Time.time;
            // Drifts forward and back along the yard, swaying, always looking down the middle.
            float z = -11f + 3f * (1f - MathF.Cos(t * speed * 0.25f));
            var p = new Vector3(MathF.Sin(t * speed * 0.5f) * 2f, 6f + MathF.Sin(t * speed * 0.7f) * 0.4f, z);
            transform.position = p;
            // The target keeps 16 units ahead in z and takes only 0.3 of the sideways sway, so the
            // view turns back towards the middle as the camera drifts out.
            transform.LookAt(new Vector3(p.X * 0.3f, 1.2f, z + 16f));
        }
    }

    sealed class Spin : Behaviour
    {
        public Vector3 degreesPerSecond;
        /// <summary>
        /// Unlike the other motions this one accumulates, so it scales by the frame's length to
        /// turn at the same rate whatever the frame rate.
        /// </summary>
        protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
    }

    sealed class Orbit : Behaviour
    {
        public Vector3 centre;
        public float radius = 2f, speed = 1.6f, height = 1.2f;
        protected override void Update()
        {
            // The angle is in radians: at speed 1.6 one circle takes about 3.9 seconds.
            float a = Time.time * speed;
            // The doubled angle makes the height bob twice per circle, between 0.9 and 1.5 above
            // the centre with the default height.
            transform.position = centre + new Vector3(MathF.Cos(a) * radius, height + MathF.Sin(a * 2f) * 0.3f, MathF.Sin(a) * radius);
        }
    }

    sealed class Wave : Behaviour
    {
        public Transform?[] bones = Array.Empty<Transform?>();
        protected override void Update()
        {
            float t = Time.time;
            // Starts at 1 so that bone 0 keeps the base still. The rotations are local and the
            // bones are chained, so bends add up towards the tip, and the index in the phase makes
            // neighbours lag each other, which reads as a travelling wave.
            for (int i = 1; i < bones.Length; i++)
                if (bones[i] is { } b) b.localRotation = Quaternion.Euler(MathF.Sin(t * 2f + i) * 14f, 0f, MathF.Sin(t * 1.6f + i * 0.7f) * 22f);
        }
    }

    sealed class Sweep : Behaviour
    {
        public LineRenderer? line;
        public Vector3 from;
        protected override void Update()
        {
            // Without a line there is nothing to move; BuildLaser assigns it right after adding
            // this component.
            if (line is null) return;
            // Swings within 0.6 radians, about 34 degrees, to either side of the +Z direction.
            float a = MathF.Sin(Time.time * 0.9f) * 0.6f;
            var to = from + new Vector3(MathF.Sin(a) * 9f, -0.4f, MathF.Cos(a) * 9f);
            line.SetPosition(0, from);
            // The middle point shakes by up to 0.05 in height, so the beam flickers while both
            // ends stay on their path.
            line.SetPosition(1, Vector3.Lerp(from, to, 0.5f) + new Vector3(0, 0.05f * MathF.Sin(Time.time * 40f), 0));
            line.SetPosition(2, to);
        }
    }

    /// <summary>
    /// Creates new objects in the running engine and overwrites the global render settings, so it
    /// needs the engine to be up. The returned object holds only the handles listed in its fields;
    /// the remaining objects live in the scene alone.
    /// </summary>
    public static DemoScene Build()
    {
        var d = new DemoScene();
        SetUpLighting(d);

        var floorMat = DemoMeshes.Material("floor");
        var lit = DemoMeshes.Material("painted");
        // One material serves the three capsules, so the outline settings below apply to them
        // together.
        var outlined = DemoMeshes.Material("toon", ShaderNames.Outlined);
        outlined.SetFloat("_OutlineWidth", 2f);
        outlined.SetColor("_OutlineColor", new PColor(0.16f, 0.18f, 0.26f, 1f));

        Place("Floor", DemoMeshes.Floor(40, 70, 2f, -30f, DemoMeshes.Rgb(214, 216, 206), DemoMeshes.Rgb(184, 198, 190)), floorMat, Vector3.Zero);

        // For the boxes, y is half the height (0.8 for 1.6 here), which stands a mesh centred on
        // its origin on the floor at y = 0. Change a size and its y must follow.
        d.nearBox = Place("Red box", DemoMeshes.Box(new Vector3(1.6f, 1.6f, 1.6f), Coral), lit, new Vector3(-2.2f, 0.8f, 1f), 20f);
        Place("Yellow box", DemoMeshes.Box(new Vector3(1.2f, 2.4f, 1.2f), DemoMeshes.Rgb(250, 204, 80)), lit, new Vector3(3.4f, 1.2f, 6f), -15f);
        Place("Teal box", DemoMeshes.Box(new Vector3(2.2f, 1f, 2.2f), DemoMeshes.Rgb(64, 190, 176)), lit, new Vector3(-4.5f, 0.5f, 12f), 40f);
        // Place returns the renderer, through which the box's object is reached to add the spin:
        // 45 degrees a second, one turn in 8 seconds.
        Place("Lilac box", DemoMeshes.Box(new Vector3(1f, 1f, 1f), DemoMeshes.Rgb(172, 142, 230)), lit, new Vector3(1.2f, 0.5f, 16f), 10f)
            .gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 45, 0);
        Place("Blue box", DemoMeshes.Box(new Vector3(3f, 1.4f, 1.4f), DemoMeshes.Rgb(90, 140, 235)), lit, new Vector3(5f, 0.7f, 24f), -30f);
        // The camera's z runs from -11 to -5, so the tower is 80 to 86 units ahead. With linear
        // fog from 25 to 110 that is roughly 65 to 72 percent fog, while the near box, 6 to 12
        // units ahead in z, lies before the fog starts.
        d.farTower = Place("Far tower", DemoMeshes.Box(new Vector3(4f, 14f, 4f), Coral), lit, new Vector3(0f, 7f, 75f));

        Place("Orange capsule", DemoMeshes.Capsule(0.5f, 2f, 12, 4, DemoMeshes.Rgb(255, 150, 70)), outlined, new Vector3(0.6f, 0f, 4f));
        Place("Blue capsule", DemoMeshes.Capsule(0.45f, 1.8f, 12, 4, DemoMeshes.Rgb(80, 120, 220)), outlined, new Vector3(-1.4f, 0f, 8.5f));
        Place("Pink capsule", DemoMeshes.Capsule(0.55f, 2.2f, 12, 4, DemoMeshes.Rgb(240, 120, 170)), outlined, new Vector3(3.8f, 0f, 14f));

        BuildTentacle(new Vector3(-3.2f, 0f, 5.5f));
        d.fountain = BuildFountain(new Vector3(2.2f, 0.1f, 10f));
        d.laser = BuildLaser(new Vector3(-5.5f, 1.4f, 2f));
        d.trail = BuildTrail(new Vector3(-0.5f, 0f, 11f));
        BuildCameras(d);
        return d;
    }

    static void SetUpLighting(DemoScene d)
    {
        // These settings are global to the engine, so they act on both cameras.
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 110f;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new PColor(0.50f, 0.55f, 0.66f);
        RenderSettings.ambientEquatorColor = new PColor(0.42f, 0.44f, 0.48f);
        RenderSettings.ambientGroundColor = new PColor(0.30f, 0.29f, 0.28f);
        RenderSettings.ambientIntensity = 1f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.eulerAngles = new Vector3(55f, 35f, 0f);
        d.sun = sunGo.AddComponent<Light>();
        d.sun.color = new PColor(1f, 0.96f, 0.88f);
        d.sun.intensity = 0.62f;
        // Two lights exist, so the main one is named explicitly.
        RenderSettings.sun = d.sun;

        var fillGo = new GameObject("Fill");
        // Yaw 215 is the sun's 35 plus 180: a weaker, bluish light from the opposite side, which
        // keeps faces turned away from the sun from looking flat.
        fillGo.transform.eulerAngles = new Vector3(30f, 215f, 0f);
        var fill = fillGo.AddComponent<Light>();
        fill.color = new PColor(0.70f, 0.80f, 1f);
        fill.intensity = 0.25f;
    }

    /// <summary>
    /// Makes one static object from a mesh and a material. Yaw is in degrees about the vertical
    /// axis; the renderer is returned so that a caller can keep it or reach its object.
    /// </summary>
    static MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    static void BuildTentacle(Vector3 at)
    {
        const int boneCount = 4;
        const float height = 2.6f;
        var root = new GameObject("Tentacle");
        root.transform.position = at;
        var bones = new Transform?[boneCount];
        // Each bone becomes the parent of the next, so turning one carries the bones above it.
        // With height 2.6 and 4 bones the step is 0.65, which puts them at 0, 0.65, 1.3 and 1.95.
        Transform parent = root.transform;
        for (int i = 0; i < boneCount; i++)
        {
            var b = new GameObject("Bone" + i).transform;
            b.SetParent(parent, false);
            b.localPosition = i == 0 ? Vector3.Zero : new Vector3(0f, height / boneCount, 0f);
            bones[i] = b;
            parent = b;
        }
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        // The mesh takes the same height and bone count as the chain above; the two must change
        // together or the skin no longer fits its bones.
        skin.sharedMesh = DemoMeshes.Tentacle(0.35f, height, boneCount, DemoMeshes.Rgb(120, 210, 110));
        skin.bones = bones;
        skin.rootBone = bones[0];
        skin.sharedMaterial = DemoMeshes.Material("tentacle");
        // The skin and the animation share one array, so an index means the same bone in both.
        root.AddComponent<Wave>().bones = bones;
    }

    static ParticleSystem BuildFountain(Vector3 at)
    {
        var go = new GameObject("Fountain");
        go.transform.position = at;
        // The quarter turn about X points the cone's axis upwards.
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1.4f;
        ps.main.loop = true;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.4f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(4f, 7f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(0.18f, 0.32f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(new PColor(1f, 0.85f, 0.3f), new PColor(1f, 0.45f, 0.25f));
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = 300;
        // No steady stream: particles come only from the burst of 60 at the start of each 1.4
        // second loop. The longest lifetime is also 1.4 seconds, so a burst has died out by the
        // next one and the cap of 300 is not reached.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 60) });
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 28f;
        ps.shape.radius = 0.2f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endMultiplier = 0.3f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.endColor = new PColor(1f, 1f, 1f, 0f);
        ps.collision.enabled = true;
        // Left unmoved and unrotated, so the collision plane lies at the floor's y = 0. The
        // fountain sits at 0.1, which starts its particles just above it.
        var floor = new GameObject("Fountain floor plane").transform;
        ps.collision.SetPlane(0, floor);
        ps.collision.bounce = 0.45f;
        ps.collision.dampen = 0.2f;
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.sharedMaterial = DemoMeshes.Material("sparks", ShaderNames.UnlitTransparent);
        return ps;
    }

    static LineRenderer BuildLaser(Vector3 from)
    {
        var post = new GameObject("Laser post");
        // The post is 1.4 high and centred at 0.7, so its top meets the beam's start at y = 1.4.
        post.transform.position = new Vector3(from.X, 0.7f, from.Z);
        post.AddComponent<MeshFilter>().sharedMesh = DemoMeshes.Box(new Vector3(0.4f, 1.4f, 0.4f), DemoMeshes.Rgb(70, 76, 96));
        post.AddComponent<MeshRenderer>().sharedMaterial = DemoMeshes.Material("post");
        var go = new GameObject("Laser");
        var line = go.AddComponent<LineRenderer>();
        // Sweep writes positions 0, 1 and 2, so the count must be 3 before its first Update.
        line.positionCount = 3;
        line.startWidth = 0.12f;
        line.endWidth = 0.05f;
        line.startColor = new PColor(1f, 0.15f, 0.3f, 1f);
        line.endColor = new PColor(1f, 0.2f, 0.45f, 0.35f);
        line.sharedMaterial = DemoMeshes.Material("laser", ShaderNames.UnlitTransparent);
        var sweep = go.AddComponent<Sweep>();
        sweep.line = line;
        sweep.from = from;
        return line;
    }

    static TrailRenderer BuildTrail(Vector3 centre)
    {
        var post = new GameObject("Trail post");
        post.transform.position = centre + new Vector3(0f, 0.6f, 0f);
        post.AddComponent<MeshFilter>().sharedMesh = DemoMeshes.Box(new Vector3(0.3f, 1.2f, 0.3f), DemoMeshes.Rgb(240, 240, 245));
        post.AddComponent<MeshRenderer>().sharedMaterial = DemoMeshes.Material("post");
        var go = new GameObject("Comet");
        go.AddComponent<MeshFilter>().sharedMesh = DemoMeshes.Box(new Vector3(0.35f, 0.35f, 0.35f), DemoMeshes.Rgb(40, 200, 255));
        go.AddComponent<MeshRenderer>().sharedMaterial = DemoMeshes.Material("comet", ShaderNames.Unlit);
        var orbit = go.AddComponent<Orbit>();
        orbit.centre = centre;
        var trail = go.AddComponent<TrailRenderer>();
        // In 0.9 seconds the comet covers 1.44 radians, an arc of about 2.9 units at radius 2.
        // With a point every 0.08 units the ribbon has some 36 points.
        trail.time = 0.9f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.08f;
        trail.startColor = new PColor(0.1f, 0.75f, 1f, 1f);
        trail.endColor = new PColor(0.35f, 0.35f, 1f, 0f);
        trail.sharedMaterial = DemoMeshes.Material("trail", ShaderNames.UnlitTransparent);
        return trail;
    }

    static void BuildCameras(DemoScene d)
    {
        var cam = new GameObject("Main Camera");
        d.camera = cam.AddComponent<Camera>();
        d.camera.fieldOfView = 62f;
        d.camera.nearClipPlane = 0.3f;
        // Well past the fog's end at 110, so geometry is fully fogged before the far plane could
        // cut it off.
        d.camera.farClipPlane = 300f;
        d.camera.clearFlags = CameraClearFlags.SolidColor;
        d.camera.backgroundColor = Sky;
        cam.AddComponent<Dolly>();

        // A second view from the far end, looking back at the yard, drawn into a texture.
        d.map = new RenderTexture(256, 192, 24) { name = "Map view" };
        var mapGo = new GameObject("Map Camera");
        mapGo.transform.position = new Vector3(9f, 9f, 32f);
        mapGo.transform.LookAt(new Vector3(0f, 0f, 8f));
        d.mapCamera = mapGo.AddComponent<Camera>();
        d.mapCamera.fieldOfView = 50f;
        // A negative depth ranks this camera ahead of the main one, so the map is ready when the
        // overlay shows it.
        d.mapCamera.depth = -1f;
        d.mapCamera.clearFlags = CameraClearFlags.SolidColor;
        d.mapCamera.backgroundColor = MapBackground;
        d.mapCamera.targetTexture = d.map;
    }

    /// <summary>Shows the map view in the top-right corner with a white frame (a pass after the 3D scene).</summary>
    public void DrawOverlay(SceneRenderer renderer)
    {
        var r = MapRect();
        // MapRect counts from the bottom, raylib's rectangle from the top, so the upper edge is
        // flipped here: in a 720 pixel high window with y = 362 and height 346, top is 12.
        int top = Screen.height - (int)(r.y + r.height);
        // Drawn before the picture, which then covers all but a 4 pixel border.
        Raylib_cs.Raylib.DrawRectangle((int)r.x - 4, top - 4, (int)r.width + 8, (int)r.height + 8, new Raylib_cs.Color(255, 255, 255, 235));
        renderer.DrawTexture(map, r, PColor.white);
    }
}
