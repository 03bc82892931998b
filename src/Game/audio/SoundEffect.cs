using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Audio;

/// <summary>
/// One configured sound effect: its clip variants and how they are played. Set on the audio manager in the scene;
/// the gun swaps the clips and volume of <see cref="AudioManager.SoundType.Shoot"/> and the clips of
/// <see cref="AudioManager.SoundType.Reload"/> for the weapon held.
/// </summary>
[Serializable]
public sealed class SoundEffect
{
    public string name = "";
    public AudioManager.SoundType type;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    /// <summary>Multiplied with the caller's volume.</summary>
    public float volume = 1f;
    /// <summary>Multiplied with the caller's pitch.</summary>
    public float pitch = 1f;
    /// <summary>Play at a random pitch in [<see cref="minPitch"/>, <see cref="maxPitch"/>] instead of the caller's.</summary>
    public bool pitchVariation;
    public float minPitch = 0.9f, maxPitch = 1.1f;
    /// <summary>Slow motion lowers the pitch with the time scale.</summary>
    public bool timeScalePitch = true;
    /// <summary>The variant played last; the next draw never picks it again.</summary>
    public int lastIndex;
    /// <summary>Unimportant sounds never cut this one off in the source pool.</summary>
    public bool important;
    /// <summary>Localisation key of the caption shown while captions are on, for a sound that tells the player something; "" for none.</summary>
    public string caption = "";
    /// <summary>3D range in metres, with linear fall-off between.</summary>
    public float minDistance = 10f, maxDistance = 50f;

    /// <summary>A clip variant, never the one played just before; null when there are none.</summary>
    public AudioClip? GetRandomClip()
    {
        int count = clips?.Length ?? 0;
        if (count == 0) return null;
        if (count == 1) return clips![0];
        return GetRandomClip(Random.Range(0, count));
    }

    /// <summary>The variant for a draw of <paramref name="draw"/> (0 to count - 1), stepping past the last one played.</summary>
    internal AudioClip? GetRandomClip(int draw)
    {
        int count = clips?.Length ?? 0;
        if (count == 0) return null;
        if (count == 1) return clips![0];
        int index = draw;
        if (index == lastIndex) index = (index + 1) % count;
        lastIndex = index;
        return clips![index];
    }
}
