namespace ZentryStrike.Platform.Rendering;

public enum RenderTextureFormat { ARGB32, Default }

/// <summary>
/// A picture a camera draws into (<see cref="Camera.targetTexture"/>) that can then be shown like an image.
/// Size, depth and anti-aliasing are fixed while it is created; <see cref="Release"/> first to change them.
/// A camera drawing into it creates it. The desktop keeps the GPU copy; <see cref="version"/> tells it when
/// to make a new one. Main thread only.
/// </summary>
public sealed class RenderTexture : Texture
{
    int widthField, heightField, depthField, antiAliasingField = 1;
    bool created;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        CheckSize(width, nameof(width));
        CheckSize(height, nameof(height));
        CheckDepth(depth);
        widthField = width;
        heightField = height;
        depthField = depth;
        this.format = format;
        name = $"RenderTexture {width}x{height}";
    }

    public readonly RenderTextureFormat format;

    /// <summary>Bumped on create, release and every change, so the GPU copy follows.</summary>
    public int version { get; private set; }

    public override int width
    {
        get => widthField;
        set { CheckSize(value, nameof(value)); CheckNotCreated(nameof(width)); widthField = value; version++; }
    }

    public override int height
    {
        get => heightField;
        set { CheckSize(value, nameof(value)); CheckNotCreated(nameof(height)); heightField = value; version++; }
    }

    /// <summary>Depth buffer bits: 0 (none), 16, 24 or 32.</summary>
    public int depth
    {
        get => depthField;
        set { CheckDepth(value); CheckNotCreated(nameof(depth)); depthField = value; version++; }
    }

    /// <summary>Samples per pixel: 1, 2, 4 or 8 (the desktop draws render textures with one sample).</summary>
    public int antiAliasing
    {
        get => antiAliasingField;
        set
        {
            if (value is not (1 or 2 or 4 or 8)) throw new ArgumentOutOfRangeException(nameof(value), $"Anti-aliasing is 1, 2, 4 or 8 samples, not {value}.");
            CheckNotCreated(nameof(antiAliasing));
            antiAliasingField = value;
            version++;
        }
    }

    public bool Create()
    {
        if (IsDestroyed) return false;
        if (!created) { created = true; version++; }
        return true;
    }

    public bool IsCreated() => created && !IsDestroyed;

    public void Release()
    {
        if (!created) return;
        created = false;
        version++;
    }

    void CheckNotCreated(string what)
    {
        if (created) throw new InvalidOperationException($"{name}: {what} cannot change while the texture is created; call Release first.");
    }

    static void CheckSize(int v, string param)
    {
        if (!(v >= 1 && v <= 16384)) throw new ArgumentOutOfRangeException(param, $"A render texture side is 1 to 16384 pixels, not {v}.");
    }

    static void CheckDepth(int v)
    {
        if (v is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), $"Depth buffer bits are 0, 16, 24 or 32, not {v}.");
    }
}
