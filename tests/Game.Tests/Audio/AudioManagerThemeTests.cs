/*
 * Exercises SetupStemMusic, which loads a theme's four stems and its ambience and then starts the
 * base stem or, with music off, the ambience. The constructor writes a tone recipe for each stem
 * of four folders, and clip lengths then reveal which recipe was loaded. Tests call SetupStemMusic
 * and step frames with rig.Run before checking what plays. The later cases cover a level already
 * under way, an unknown level type and a broken recipe, where problems must be logged without
 * stopping the rest.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Audio;

/// <summary>Stems and ambience loaded per level theme, from a small content folder of our own.</summary>
public sealed class AudioManagerThemeTests : IDisposable
{
    /// <summary>
    /// The order matters: the index is the level type number, so levelType 2 must load from
    /// "Sewer". Reordering the names breaks the expected lengths.
    /// </summary>
    static readonly string[] Folders = { "Office", "Shipyard", "Sewer", "Alley" };
    readonly AudioRig rig = new();
    readonly ContentFixture content = ContentFixture.Throwaway("audio-content");

    public AudioManagerThemeTests()
    {
        for (int t = 0; t < Folders.Length; t++)
        {
            // Lengths tell the folders and stems apart: 0.1 s per theme, plus 0.01 s per stem.
            string[] stems = { "STEM_01", "STEM_02", "STEM_03", "STEM_END" };
            // Sewer's STEM_03, for example, has t = 2 and s = 2, giving 0.3 + 0.02 = 0.32 s, or
            // 15360 frames at 48000. Stem offsets stop at 0.03, below the 0.1 step between themes,
            // so no two lengths coincide.
            for (int s = 0; s < stems.Length; s++) content.Tone($"Music/{Folders[t]}/{stems[s]}", 0.1 * (t + 1) + 0.01 * s);
        }
        content.Tone("Ambience/Drips", 2.0);
    }

    public void Dispose()
    {
        content.Dispose();
        rig.Dispose();
    }

    AudioManager Manager() => rig.Manager(AudioRig.Effect(SoundType.UI_Click, Clips.Constant("click", 0.1f)));

    /// <summary>
    /// Rounds because a floating-point product may land just under the whole frame, and a bare cast
    /// would then lose one.
    /// </summary>
    static int Frames(double seconds) => (int)Math.Round(seconds * Clips.Rate);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SetupStemMusic_LoadsTheStemsOfTheThemesFolder_AndStartsTheBase(int levelType)
    {
        var m = Manager();
        var theme = new LevelThemeSettings { levelType = (LevelType)levelType, ambientClipName = "Drips", ambientVolume = 0.3f };
        m.SetupStemMusic(theme);

        double seconds = 0.1 * (levelType + 1);
        Assert.Equal(Frames(seconds), m.stem_01_Clip!.samples);
        Assert.Equal(Frames(seconds + 0.01), m.music_STEM_02!.clip!.samples);
        Assert.Equal(Frames(seconds + 0.02), m.music_STEM_03!.clip!.samples);
        Assert.Equal(Frames(seconds + 0.03), m.stem_end_Clip!.samples);
        Assert.Same(m.stem_01_Clip, m.musicClip);
        Assert.Equal("Drips", m.ambientMainSource!.clip!.name);
        Assert.Equal(0.3f, m.ambientMainSource.volume);
        Assert.False(m.ambientMainSource.isPlaying);  // the music is on

        // Twenty frames are a third of a second, longer than theme 0's base of 0.1 s, which the
        // rig's sources loop.
        rig.Run(20);
        Assert.True(m.isMusicPlaying);
        Assert.Same(m.stem_01_Clip, m.musicMainSource!.clip);
    }

    [Fact]
    public void SetupStemMusic_WithoutATheme_WarnsAndLeavesTheMusicAsItIs()
    {
        var m = Manager();
        m.SetupStemMusic(null);
        Assert.Contains(rig.Warnings, w => w.StartsWith("WARNING: SetupStemMusic was given no theme"));
        Assert.Null(m.musicClip);
        // A missing theme counts as a warning only; nothing may reach the error log.
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void SetupStemMusic_WithTheMusicSwitchedOff_StartsTheAmbienceAtOnce()
    {
        PlayerPrefs.SetInt(KEY_MUSIC_OFF, 1);
        var m = Manager();
        m.SetupStemMusic(2, "Drips", 0.5f, "Sewer");
        // Checked before any frame is stepped, so the ambience has to start inside the call
        // itself.
        Assert.True(m.ambientMainSource!.isPlaying);
        rig.Run(20);
        Assert.True(m.ambientMainSource.isPlaying);
        Assert.False(m.isMusicPlaying);
    }

    [Fact]
    public void SetupStemMusic_WhenLevelMusicHasStarted_LeavesTheBasePlaying()
    {
        var m = Manager();
        m.SetupStemMusic(0, "Drips", 0.5f, "Office");
        rig.Run(20);
        var playing = m.musicMainSource!.clip;
        // Set by hand to put the manager in the state of a running level. From here a new setup
        // may replace musicClip but not the clip in musicMainSource.
        m.levelMusicStarted = true;

        m.SetupStemMusic(1, "Drips", 0.5f, "Shipyard");
        rig.Run(20);

        Assert.Same(playing, m.musicMainSource.clip);
        Assert.NotSame(playing, m.musicClip);  // the new base waits for the next level-music cue
        Assert.True(m.isMusicPlaying);
    }

    [Fact]
    public void SetupStemMusic_UnknownLevelTypeOrMissingClips_LeavesTheSourcesEmptyAndSaysWhy()
    {
        var m = Manager();
        // Level types with a folder here run from 0 to 3, so 7 matches none. One warning has to
        // carry both the name "Moon" and the number.
        m.SetupStemMusic(7, "NoSuchLoop", 0.5f, "Moon");
        Assert.Contains(rig.Warnings, w => w.StartsWith("WARNING: ") && w.Contains("\"Moon\"") && w.Contains("level type 7"));
        Assert.Null(m.stem_01_Clip);
        Assert.Null(m.music_STEM_02!.clip);
        Assert.Null(m.ambientMainSource!.clip);
        rig.Run(20);
        Assert.False(m.isMusicPlaying);
        Assert.Empty(rig.Errors);

        // The failed setup must not block a later one: the same manager now gets a known level
        // type and loads its base stem.
        m.SetupStemMusic(0, "", 0.5f, "Office");
        Assert.Null(m.ambientMainSource.clip);
        Assert.NotNull(m.stem_01_Clip);
    }

    [Fact]
    public void BadStemRecipe_IsLoggedWithItsFileAndField_AndTheRestStillPlays()
    {
        // Replaces the valid recipe written by the constructor, and has to happen before
        // SetupStemMusic reads the folder.
        content.Write("Music/Office/STEM_02", """{ "$kind": "sound", "layers": [ { "wave": "sine", "frequency": 90000 } ] }""");
        var m = Manager();
        m.SetupStemMusic(0, "Drips", 0.5f, "Office");
        Assert.Contains(rig.Errors, e => e.Contains("STEM_02.json") && e.Contains("frequency"));
        Assert.Null(m.music_STEM_02!.clip);
        rig.Run(20);
        Assert.True(m.isMusicPlaying);
        // Asks for the layer whose clip failed to load; the base must keep playing although
        // STEM_02 has nothing to add.
        m.SetStemIndex(1);
        rig.Run(20);
        Assert.True(m.isMusicPlaying);
    }
}
