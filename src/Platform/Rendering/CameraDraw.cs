using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// What one camera draws this frame: where (target, pixel rectangle), how to clear, its matrices and the
/// visible things. <see cref="opaque"/> meshes are in listing order; <see cref="transparent"/> meshes,
/// <see cref="strips"/> and <see cref="particles"/> are sorted far to near. Rebuilt every frame; the lists
/// are reused, so read them before the next frame's draw phase.
/// </summary>
public sealed class CameraDraw
{
    internal CameraDraw() { }

    public Camera camera { get; internal set; } = null!;
    /// <summary>The texture drawn into, or null for the window.</summary>
    public RenderTexture? target { get; internal set; }
    /// <summary>Size of the surface drawn into, in pixels.</summary>
    public int targetWidth { get; internal set; }
    public int targetHeight { get; internal set; }
    /// <summary>The pixels drawn, origin bottom-left.</summary>
    public Rect pixelRect { get; internal set; }
    public CameraClearFlags clearFlags { get; internal set; }
    public Color backgroundColor { get; internal set; }
    /// <summary>Sky colours for a sky-box clear: above, at the horizon, below.</summary>
    public Color skyTop { get; internal set; }
    public Color skyHorizon { get; internal set; }
    public Color skyBottom { get; internal set; }
    public Matrix4x4 worldToCamera { get; internal set; }
    /// <summary>Camera to clip space as <see cref="Camera.projectionMatrix"/> (OpenGL's clip range, left-handed camera space).</summary>
    public Matrix4x4 projection { get; internal set; }
    public Matrix4x4 viewProjection { get; internal set; }
    public Vector3 position { get; internal set; }
    public Vector3 forward { get; internal set; }
    public float nearClipPlane { get; internal set; }
    public float farClipPlane { get; internal set; }
    public int cullingMask { get; internal set; }
    /// <summary>The lighting this camera draws with: the scene's, or its own <see cref="CameraLighting"/>.</summary>
    public SceneLighting lighting { get; internal set; }

    internal readonly List<MeshDraw> opaqueList = new();
    internal readonly List<MeshDraw> transparentList = new();
    internal readonly List<ParticleDraw> particleList = new();
    internal readonly List<StripDraw> stripList = new();

    public IReadOnlyList<MeshDraw> opaque => opaqueList;
    public IReadOnlyList<MeshDraw> transparent => transparentList;
    public IReadOnlyList<ParticleDraw> particles => particleList;
    public IReadOnlyList<StripDraw> strips => stripList;

    internal void Reset()
    {
        opaqueList.Clear();
        transparentList.Clear();
        particleList.Clear();
        stripList.Clear();
    }
}
