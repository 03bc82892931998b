using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// The host's rendering bookkeeping, made on first use (<c>EngineHost.Current.System&lt;RenderSystem&gt;()</c>).
/// It lists active cameras, lights, renderers and particle systems; after LateUpdate it moves particles and
/// records trails (game time); in the draw phase it builds <see cref="drawList"/>. It also holds the host's
/// <see cref="RenderSettings"/> and <see cref="QualitySettings"/>. Main thread only.
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    /// <summary>After other systems, so tweens and animation have placed everything before particles, trails and the list follow.</summary>
    public override int Order => 1000;

    internal readonly RenderSettings.State settings = new();
    internal readonly QualitySettings.State quality = new();

    readonly OrderedRegistry<Camera> cameras = new();
    readonly OrderedRegistry<Light> lights = new();
    readonly OrderedRegistry<Renderer> renderers = new();
    readonly OrderedRegistry<ParticleSystem> particleSystems = new();
    readonly OrderedRegistry<TrailRenderer> trails = new();

    /// <summary>This frame's draw list (refilled in every draw phase).</summary>
    public DrawList drawList { get; } = new();

    /// <summary>
    /// When true (the default), skinned draws carry world-space vertices skinned on the CPU; the desktop turns
    /// it off and skins on the GPU from the bone matrices.
    /// </summary>
    public bool skinOnCpu = true;

    /// <summary>When false the draw phase builds nothing (a headless run that shows nothing).</summary>
    public bool buildDrawList = true;

    /// <summary>What a renderer with no material draws its first sub-mesh with; the drawing side shades it like any other.</summary>
    public static readonly Material fallbackMaterial = new() { name = "Default" };

    // ---- Registration (from the components' enable and disable).

    internal void Register(Camera c) { if (cameras.Add(c)) c.registeredWith = this; }
    internal void Unregister(Camera c) { cameras.Remove(c); c.registeredWith = null; }
    internal void Register(Light l) { if (lights.Add(l)) l.registeredWith = this; }
    internal void Unregister(Light l) { lights.Remove(l); l.registeredWith = null; }

    internal void Register(Renderer r)
    {
        if (!renderers.Add(r)) return;
        r.registeredWith = this;
        if (r is TrailRenderer t) trails.Add(t);
    }

    internal void Unregister(Renderer r)
    {
        renderers.Remove(r);
        if (r is TrailRenderer t) trails.Remove(t);
        r.registeredWith = null;
    }

    internal void Register(ParticleSystem p) { if (particleSystems.Add(p)) p.registeredWith = this; }
    internal void Unregister(ParticleSystem p) { particleSystems.Remove(p); p.registeredWith = null; }

    public int CameraCount => cameras.Count;
    public int RendererCount => renderers.Count;
    public int ParticleSystemCount => particleSystems.Count;

    readonly List<(Camera cam, int order)> sortedCameras = new();

    /// <summary>Enabled cameras by ascending depth; equal depths keep the order they were enabled in.</summary>
    internal List<(Camera cam, int order)> SortCameras()
    {
        sortedCameras.Clear();
        cameras.Compact();
        for (int i = 0; i < cameras.SlotCount; i++)
            if (cameras.At(i) is { } c) sortedCameras.Add((c, i));
        sortedCameras.Sort(static (a, b) =>
        {
            int d = a.cam.depth.CompareTo(b.cam.depth);
            return d != 0 ? d : a.order.CompareTo(b.order);
        });
        return sortedCameras;
    }

    internal IEnumerable<Camera> CamerasInOrder() => SortCameras().Select(x => x.cam).ToArray();

    internal Camera? MainCamera()
    {
        var list = SortCameras();
        return list.Count > 0 ? list[0].cam : null;
    }

    public override void Shutdown()
    {
        cameras.Clear();
        lights.Clear();
        renderers.Clear();
        particleSystems.Clear();
        trails.Clear();
    }

    // ---- After LateUpdate: particles move, trails record.

    public override void AfterLateUpdate(float deltaTime)
    {
        var world = CollisionWorld();
        float real = Time.unscaledDeltaTime;
        particleSystems.Compact();
        for (int i = 0; i < particleSystems.SlotCount; i++)
        {
            var ps = particleSystems.At(i);
            if (ps is null) continue;
            try { ps.Step(ps.StepDelta(deltaTime, real), world); }
            catch (Exception e) { Debug.LogError($"Particles of \"{ps.name}\" failed: {e}"); }
        }
        double now = Time.timeAsDouble;
        trails.Compact();
        for (int i = 0; i < trails.SlotCount; i++) trails.At(i)?.Record(now);
    }

    /// <summary>A host system that offers particle collisions, else the physics world when the host has one.</summary>
    IParticleCollisionWorld? CollisionWorld()
    {
        if (!EngineHost.HasCurrent) return null;
        var host = EngineHost.Current;
        // By index: this runs every frame, and a foreach over the interface boxes its enumerator.
        var systems = host.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IParticleCollisionWorld w) return w;
        return host.GetSystem<Physics.PhysicsWorld>() is null ? null : PhysicsParticleCollisions.instance;
    }

    public override void Draw()
    {
        if (buildDrawList) BuildDrawList();
        else DropExpiredDebugLines();   // nothing is drawn, but lines must not pile up
    }
}
