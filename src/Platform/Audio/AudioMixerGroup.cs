using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// An output bus that sources route to (<see cref="AudioSource.outputAudioMixerGroup"/>), so whole families
/// of sounds (music, effects, interface) can be turned up or down together. An asset, shared by its sources;
/// its volume is read once per frame on the main thread.
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    [SerializeField] float m_volume = 1f;

    public AudioMixerGroup() { }

    public AudioMixerGroup(string name) => this.name = name;

    /// <summary>Linear gain of everything routed here, 0 (silent) to 1; higher values stop at 1.</summary>
    public float volume
    {
        get => AudioSource.Clamp01OrZero(m_volume);
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A group volume must be 0 or more.");
            m_volume = MathF.Min(value, 1f);
        }
    }
}
