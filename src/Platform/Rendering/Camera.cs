using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Looks along its object's +Z (up +Y) and draws every renderer whose layer is in <see cref="cullingMask"/>,
/// into the window or into <see cref="targetTexture"/>. Cameras draw in ascending <see cref="depth"/>.
/// Coordinates: viewport 0..1 and screen pixels, both with the origin bottom-left and y up; the z of a
/// viewport or screen point is the distance in front of the camera, in world units.
/// The authored values are fields; a camera whose values cannot make a picture (field of view outside
/// (0, 180), near not above 0, far not beyond near) is left out of the draw list with an error logged.
/// Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask = -1;
    public float depth;
    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;
    /// <summary>The part of the target drawn into, as a viewport rectangle (0..1, bottom-left origin).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    [NonSerialized] float? aspectOverride;
    [NonSerialized] internal RenderSystem? registeredWith;
    [NonSerialized] internal bool reportedInvalid;

    /// <summary>Width over height; follows the target's pixel size unless set (until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is float a) return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The aspect ratio must be a positive finite number.");
            aspectOverride = value;
        }
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Pixel size of what this camera draws into: the target texture's, else the screen's.</summary>
    public int targetWidth => targetTexture is { } t ? t.width : Screen.width;
    public int targetHeight => targetTexture is { } t ? t.height : Screen.height;

    /// <summary>The pixels this camera draws, in target pixels with the origin bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            float tw = targetWidth, th = targetHeight;
            float x0 = Mathf.Clamp01(rect.xMin), x1 = Mathf.Clamp01(rect.xMax);
            float y0 = Mathf.Clamp01(rect.yMin), y1 = Mathf.Clamp01(rect.yMax);
            return new Rect(x0 * tw, y0 * th, (x1 - x0) * tw, (y1 - y0) * th);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>World to camera space (left-handed: +Z ahead, +Y up); the object's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors): x and y to -w..w across the view, z from -w at the near plane to
    /// +w at the far plane, w = the distance ahead (perspective) or 1 (orthographic). This is what OpenGL wants.
    /// </summary>
    public Matrix4x4 projectionMatrix => Projection(orthographic, fieldOfView, orthographicSize, aspect, nearClipPlane, farClipPlane);

    internal static Matrix4x4 Projection(bool ortho, float fov, float size, float aspect, float near, float far)
    {
        float range = far - near;
        if (ortho)
        {
            float hh = size, hw = size * aspect;
            return new Matrix4x4(
                1f / hw, 0f, 0f, 0f,
                0f, 1f / hh, 0f, 0f,
                0f, 0f, 2f / range, 0f,
                0f, 0f, -(far + near) / range, 1f);
        }
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>Why this camera cannot draw, or null when its values are usable.</summary>
    internal string? Problem()
    {
        if (!(nearClipPlane > 0f) || float.IsInfinity(nearClipPlane)) return $"near clip plane {nearClipPlane} must be above 0";
        if (!(farClipPlane > nearClipPlane) || float.IsInfinity(farClipPlane)) return $"far clip plane {farClipPlane} must be beyond the near one ({nearClipPlane})";
        if (orthographic) { if (!(orthographicSize > 0f) || float.IsInfinity(orthographicSize)) return $"orthographic size {orthographicSize} must be above 0"; }
        else if (!(fieldOfView > 0f && fieldOfView < 180f)) return $"field of view {fieldOfView} must be between 0 and 180 degrees";
        if (targetTexture is { } t && (t.width <= 0 || t.height <= 0)) return "its target texture has no pixels";
        return null;
    }

    // ---- Conversions. Viewport: 0..1 over pixelRect; screen: target pixels; both bottom-left; z = depth ahead.

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        var c = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = w < 0f ? -1e-12f : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        var r = pixelRect;
        return new Vector3(r.width > 0f ? (position.X - r.x) / r.width : 0f, r.height > 0f ? (position.Y - r.y) / r.height : 0f, position.Z);
    }

    /// <summary>The world point seen at viewport (x, y), <paramref name="position"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        return Vector3.Transform(ViewportToCamera(position.X, position.Y, position.Z), cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        var toWorld = cameraToWorldMatrix;
        var near = Vector3.Transform(ViewportToCamera(position.X, position.Y, nearClipPlane), toWorld);
        if (orthographic) return new Ray(near, transform.forward);
        var dir = near - transform.position;
        return new Ray(near, dir.LengthSquared() > 0f ? dir : transform.forward);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * z * t * aspect, ny * z * t, z);
    }

    static void CheckFinite(Vector3 v, string param)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(param, $"The point {v} must have finite coordinates.");
    }

    // ---- Registration and lookup.

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (isActiveAndEnabled) EngineHost.Current.System<RenderSystem>().Register(this);
    }

    internal override void EngineDisable()
    {
        registeredWith?.Unregister(this);
        base.EngineDisable();
    }

    /// <summary>The enabled camera that draws first (lowest depth; the earliest enabled among equals), or null.</summary>
    public static Camera? main => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<RenderSystem>()?.MainCamera() : null;

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static Camera[] allCameras => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<RenderSystem>()?.CamerasInOrder().ToArray() ?? Array.Empty<Camera>() : Array.Empty<Camera>();

    public static int allCamerasCount => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<RenderSystem>()?.CameraCount ?? 0 : 0;
}
