using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Audio;

/// <summary>One slot of the <see cref="AudioSourcePool"/> ring and what it is playing now.</summary>
public sealed class AudioSourcePoolObject
{
    /// <summary>The pitch follows the game's time scale.</summary>
    public bool timeScale = true;
    public float volume = 1f;
    /// <summary>The pitch asked for the current sound, before the time scale.</summary>
    public float pitch = 1f;
    public bool important;
    /// <summary>The current sound took a random pitch from its effect.</summary>
    public bool pitchVariation;
    public AudioSource source;

    public AudioSourcePoolObject(AudioSource source) => this.source = source;
}
