using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Audio;

public sealed partial class AudioManager
{
    /// <summary>
    /// Switches the music on or off and stores the choice: the music objects follow, all three music sources go
    /// back to their start, and the ambience plays exactly while the music is off.
    /// </summary>
    public void EnableMusic(bool enable)
    {
        music_main?.SetActive(enable);
        music_STEM_02?.gameObject.SetActive(enable);
        music_STEM_03?.gameObject.SetActive(enable);
        Rewind(musicMainSource);
        Rewind(music_STEM_02);
        Rewind(music_STEM_03);

        if (enable)
        {
            PlayerPrefs.DeleteKey(KEY_MUSIC_OFF);
            musicMainSource?.Play();
            if (EndOfLevelShowing()) music_STEM_03?.Play();
            else music_STEM_02?.Play();
        }
        else PlayerPrefs.SetInt(KEY_MUSIC_OFF, 1);

        PlayerPrefs.Save();
        musicEnabled = enable;
        if (ambientMainSource is null) return;
        if (enable) ambientMainSource.Stop();
        else if (!ambientMainSource.isPlaying && ambientMainSource.isActiveAndEnabled) ambientMainSource.Play();
    }

    public void ToggleMusic() => EnableMusic(!musicEnabled);

    /// <summary>Switches the sound on or off and stores the choice; the master volume follows.</summary>
    public void EnableSound(bool enable)
    {
        if (enable == soundEnabled) return;
        if (enable) PlayerPrefs.DeleteKey(KEY_SOUND_OFF);
        else PlayerPrefs.SetInt(KEY_SOUND_OFF, 1);
        PlayerPrefs.Save();
        soundEnabled = enable;
        AudioListener.volume = enable ? 1f : 0f;
    }

    public void ToggleSound() => EnableSound(!soundEnabled);

    public bool IsSoundEnabled() => soundEnabled;

    public bool IsMusicEnabled() => musicEnabled;

    static void Rewind(AudioSource? source)
    {
        if (source is not null) source.time = 0f;
    }

    /// <summary>
    /// Whether music switched on resumes the accolade layer rather than the level-clear one: when there is no game
    /// screen, or it shows its end-of-level panels.
    /// </summary>
    static bool EndOfLevelShowing() => GameScreen.instance is not { } screen || !screen.IsAlive() || screen.onEndState;
}
