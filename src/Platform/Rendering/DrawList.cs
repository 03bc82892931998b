namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Everything one frame shows: per camera in drawing order (ascending depth) the visible renderers, plus the
/// frame's lighting. Built by <see cref="RenderSystem"/> in the draw phase of each frame; the desktop draws
/// it, tests read it. The same object is refilled every frame.
/// </summary>
public sealed class DrawList
{
    internal readonly List<CameraDraw> cameraList = new();
    internal readonly List<Light> lightList = new();
    internal readonly List<DebugLine> debugLineList = new();
    readonly List<CameraDraw> pool = new();

    /// <summary>The frame this list was built in (<see cref="Core.Time.frameCount"/>).</summary>
    public int frameCount { get; internal set; }
    public SceneLighting lighting { get; internal set; }
    public IReadOnlyList<CameraDraw> cameras => cameraList;
    /// <summary>Every enabled light this frame, in the order they were enabled (the sun and fill are in <see cref="lighting"/>).</summary>
    public IReadOnlyList<Light> lights => lightList;
    /// <summary>Lines for looking at the scene while developing (<see cref="DebugDraw"/>); every camera draws them.</summary>
    public IReadOnlyList<DebugLine> debugLines => debugLineList;

    /// <summary>Every mesh draw of every camera (opaque then transparent, camera by camera): handy in tests.</summary>
    public IEnumerable<MeshDraw> AllMeshes() => cameraList.SelectMany(c => c.opaqueList.Concat(c.transparentList));

    internal void Begin(int frame)
    {
        frameCount = frame;
        foreach (var c in cameraList) c.Reset();
        cameraList.Clear();
        lightList.Clear();
        debugLineList.Clear();
    }

    internal CameraDraw AddCamera()
    {
        int i = cameraList.Count;
        if (pool.Count <= i) pool.Add(new CameraDraw());
        var c = pool[i];
        c.Reset();
        cameraList.Add(c);
        return c;
    }
}
