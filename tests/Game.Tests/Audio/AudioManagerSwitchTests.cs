/*
 * Checks how the sound and music switches are read from stored keys when an AudioManager is built,
 * and how flipping them reaches the saved file, the master volume and the mixed output. Tests
 * write their keys before calling Manager(), because the values are read while the manager wakes.
 * Checks on what is heard step frames through rig.Run and take the peak of one stereo side. The
 * last two tests cover the ad mute, which works on the same AudioListener.volume as the sound
 * switch.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Audio;

/// <summary>The stored sound and music switches, as a run finds them at start and as the pause screen flips them.</summary>
public sealed class AudioManagerSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own host and an
    /// empty settings store.
    /// </summary>
    readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    AudioManager Manager() => rig.Manager(AudioRig.Effect(SoundType.UI_Click, Clips.Constant("click", 0.1f)));

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, null, false, true)]
    [InlineData(null, 1, true, false)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    public void Creation_ReadsTheStoredSwitches(int? soundOff, int? musicOff, bool sound, bool music)
    {
        // The keys record "off": 1 disables, while 0 and a missing key both leave the switch on. A
        // null row skips the write to cover the missing key.
        if (soundOff is int s) PlayerPrefs.SetInt(KEY_SOUND_OFF, s);
        if (musicOff is int mo) PlayerPrefs.SetInt(KEY_MUSIC_OFF, mo);
        var m = Manager();
        Assert.Equal((sound, music), (m.soundEnabled, m.musicEnabled));
        Assert.Equal((sound, music), (m.IsSoundEnabled(), m.IsMusicEnabled()));
        // Only the sound switch drives the master volume; the row with just music off still
        // expects 1.
        Assert.Equal(sound ? 1f : 0f, AudioListener.volume);
    }

    [Fact]
    public void ToggleSound_StoresTheSwitchAndTheMasterVolumeFollows()
    {
        var m = Manager();
        m.ToggleSound();
        Assert.False(m.soundEnabled);
        Assert.Equal(0f, AudioListener.volume);
        PlayerPrefs.Reload();  // read back from the saved file
        Assert.Equal(1, PlayerPrefs.GetInt(KEY_SOUND_OFF));

        // Switching back on removes the key instead of writing 0, and the reload shows that the
        // removal reached the file too.
        m.ToggleSound();
        Assert.True(m.soundEnabled);
        Assert.Equal(1f, AudioListener.volume);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey(KEY_SOUND_OFF));
    }

    [Fact]
    public void EnableSound_WhileAlreadyOn_TouchesNeitherTheKeyNorTheMasterVolume()
    {
        // The stored 0 is a marker: a real switch to on would delete the key, so its survival
        // shows that nothing was written.
        PlayerPrefs.SetInt(KEY_SOUND_OFF, 0);
        var m = Manager();
        AudioListener.volume = 0.4f;  // a fade in progress
        m.EnableSound(true);
        Assert.True(PlayerPrefs.HasKey(KEY_SOUND_OFF));
        Assert.Equal(0.4f, AudioListener.volume);
    }

    [Fact]
    public void SoundOff_SilencesPooledEffectsInTheOutput()
    {
        var m = Manager();
        m.EnableSound(false);
        m.PlaySoundEffect(SoundType.UI_Click);
        // The effect is started while sound is off and runs on silently. Its clip lasts 1 s and
        // three frames take 0.05 s, so it is still playing, at 0.1, once sound returns.
        Assert.Equal(0f, Clips.Peak(rig.Run(3), 0));
        m.EnableSound(true);
        Assert.Equal(0.1f, Clips.Peak(rig.Run(3), 0), 3);
    }

    [Fact]
    public void MusicOffFromAnEarlierRun_LevelMusicLeavesOnlyTheAmbience()
    {
        PlayerPrefs.SetInt(KEY_MUSIC_OFF, 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        var m = Manager();
        // Music sits on the left side and ambience on the right, so the two peaks below tell which
        // of them is heard.
        m.stem_01_Clip = Clips.Ramp("STEM_01", 0);
        m.ambientMainSource!.clip = Clips.Ramp("Ambience", 1);

        m.SetStemIndex(0);
        var heard = rig.Run(30);

        Assert.False(m.isMusicPlaying);
        Assert.False(m.music_main!.activeSelf);
        Assert.True(m.ambientMainSource.isPlaying);
        Assert.Equal(0f, Clips.Peak(heard, 0));
        Assert.True(Clips.Peak(heard, 1) > 0f);
        Assert.Equal(1, PlayerPrefs.GetInt(KEY_MUSIC_OFF));
    }

    [Fact]
    public void AdMute_WithSoundOn_UnmutingBringsBackTheVolumeSavedAtTheMute()
    {
        Manager();
        // A level other than 1 separates restoring the saved volume from simply resetting it to
        // full.
        AudioListener.volume = 0.8f;
        GameManager.MuteGame();
        Assert.Equal(0f, AudioListener.volume);
        GameManager.UnmuteGame();
        Assert.Equal(0.8f, AudioListener.volume);
    }

    [Fact]
    public void AdMute_SoundSwitchedOffDuringTheAd_StaysOffAfterIt()
    {
        var m = Manager();
        GameManager.MuteGame();
        // The volume saved at the mute was 1, so the unmute must heed the switch and not just
        // restore that value.
        m.EnableSound(false);
        GameManager.UnmuteGame();
        Assert.Equal(0f, AudioListener.volume);
    }
}
