using System.Numerics;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// The ears of the world, usually on the camera: 3D sources are heard from its position and facing (+X is its
/// right). The first enabled listener is the one used. The static <see cref="volume"/> and <see cref="pause"/>
/// apply to every sound of the current host. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour
{
    [NonSerialized] AudioSystem? registeredWith;

    /// <summary>Master volume, 0 (silent) to 1; higher values stop at 1.</summary>
    public static float volume
    {
        get => AudioSystem.Current.masterVolume;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The master volume must be 0 or more.");
            AudioSystem.Current.masterVolume = MathF.Min(value, 1f);
        }
    }

    /// <summary>Holds every source where it is and silences the output until cleared.</summary>
    public static bool pause
    {
        get => AudioSystem.Current.paused;
        set => AudioSystem.Current.paused = value;
    }

    protected internal override void OnEnable()
    {
        registeredWith = AudioSystem.Current;
        registeredWith.AddListener(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.RemoveListener(this);
        registeredWith = null;
    }
}

/// <summary>Where the listener is this frame.</summary>
internal readonly record struct ListenerPose(Vector3 position, Quaternion rotation);
