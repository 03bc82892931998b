using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The hurt sounds of a family of characters, loaded from "Data/Voices/". The asset is shared by every
/// character using it, so the last clip played is remembered across them: two deaths in a row never
/// repeat a clip (when there are at least two).
/// </summary>
public sealed class VoiceSet : DataAsset
{
    public List<AudioClip> hurtClips = new();
    public float minPitch = 1f;
    public float maxPitch = 1f;
    [NonSerialized] public int lastClipIndex = -1;

    /// <summary>A random hurt clip, never the one handed out last time; null without clips.</summary>
    public AudioClip? GetHurtClip()
    {
        if (hurtClips.Count == 0) return null;
        int index = Random.Range(0, hurtClips.Count);
        if (index == lastClipIndex) index = (index + 1) % hurtClips.Count;
        lastClipIndex = index;
        return hurtClips[index];
    }
}
