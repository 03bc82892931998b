using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Platform.Rendering;

public enum ShadowQuality { Disable, HardOnly, All }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

public enum AnisotropicFiltering { Disable, Enable, ForceEnable }

/// <summary>
/// Rendering quality switches the game changes as it steps down quality levels. Kept per engine host
/// (a new host starts from the highest settings), except <see cref="targetFrameRate"/>, which is the
/// program-wide <see cref="Application.targetFrameRate"/>. The desktop honours skin weights, the frame-rate
/// target and anisotropic filtering; anti-aliasing is fixed when the window opens, and there are no shadows
/// or textures to degrade, so those values are kept for the game to read back.
/// </summary>
public static class QualitySettings
{
    internal sealed class State
    {
        public int antiAliasing = 4;
        public ShadowQuality shadows = ShadowQuality.All;
        public ShadowResolution shadowResolution = ShadowResolution.High;
        public SkinWeights skinWeights = SkinWeights.FourBones;
        public int globalTextureMipmapLimit;
        public AnisotropicFiltering anisotropicFiltering = AnisotropicFiltering.Enable;
        public int vSyncCount;
    }

    static State S => EngineHost.Current.System<RenderSystem>().quality;

    /// <summary>Multisample count: 0 (off), 2, 4 or 8.</summary>
    public static int antiAliasing
    {
        get => S.antiAliasing;
        set
        {
            if (value is not (0 or 2 or 4 or 8)) throw new ArgumentOutOfRangeException(nameof(value), $"Anti-aliasing is 0, 2, 4 or 8 samples, not {value}.");
            S.antiAliasing = value;
        }
    }

    public static ShadowQuality shadows
    {
        get => S.shadows;
        set => S.shadows = Defined(value, nameof(shadows));
    }

    public static ShadowResolution shadowResolution
    {
        get => S.shadowResolution;
        set => S.shadowResolution = Defined(value, nameof(shadowResolution));
    }

    /// <summary>Most bones per vertex for every skinned renderer (a renderer's own quality can only lower it).</summary>
    public static SkinWeights skinWeights
    {
        get => S.skinWeights;
        set => S.skinWeights = Defined(value, nameof(skinWeights));
    }

    /// <summary>Mip levels skipped on every texture: 0 is full size, 1 half, 2 a quarter, 3 an eighth.</summary>
    public static int globalTextureMipmapLimit
    {
        get => S.globalTextureMipmapLimit;
        set
        {
            if (!(value >= 0 && value <= 3)) throw new ArgumentOutOfRangeException(nameof(value), $"The texture mip limit is 0 to 3, not {value}.");
            S.globalTextureMipmapLimit = value;
        }
    }

    public static AnisotropicFiltering anisotropicFiltering
    {
        get => S.anisotropicFiltering;
        set => S.anisotropicFiltering = Defined(value, nameof(anisotropicFiltering));
    }

    /// <summary>0: no waiting for the display; 1 to 4: wait that many display refreshes per frame.</summary>
    public static int vSyncCount
    {
        get => S.vSyncCount;
        set
        {
            if (!(value >= 0 && value <= 4)) throw new ArgumentOutOfRangeException(nameof(value), $"The vertical sync count is 0 to 4, not {value}.");
            S.vSyncCount = value;
        }
    }

    /// <summary>Frames per second the program aims for (-1: as fast as it can); the same as <see cref="Application.targetFrameRate"/>.</summary>
    public static int targetFrameRate
    {
        get => Application.targetFrameRate;
        set
        {
            if (!(value == -1 || value >= 1)) throw new ArgumentOutOfRangeException(nameof(value), $"The frame-rate target is -1 or at least 1, not {value}.");
            Application.targetFrameRate = value;
        }
    }

    static T Defined<T>(T value, string what) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(what, $"{value} is not a {typeof(T).Name} value.");
}
