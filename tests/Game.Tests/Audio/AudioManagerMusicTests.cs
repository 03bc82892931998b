/*
 * Drives the manager's music through its stem indices and checks the result in source state and in
 * mixed stereo output. Index 0 starts the base loop, 1 adds the level-clear layer, 2 the accolade
 * layer and 3 plays the end sting. The test clips are ramps, the base on the left channel and
 * layers on the right, so a sample's value tells its place in the loop. Position and LayerOffset
 * turn that into a distance between the two. The rig advances time in steps of 1/60 s, 800 frames
 * each, unless a test gives another length.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Audio;

public sealed class AudioManagerMusicTests : IDisposable
{
    /// <summary>
    /// Clips.Rate frames make one second, so frame counts compared with Loop read as seconds.
    /// </summary>
    const int Loop = Clips.Rate;  // one-second loops
    readonly AudioRig rig = new();
    readonly AudioManager m;
    readonly AudioClip baseLoop = Clips.Ramp("STEM_01", 0, Loop);
    readonly AudioClip clearLayer = Clips.Ramp("STEM_02", 1, Loop);
    readonly AudioClip accoladeLayer = Clips.Ramp("STEM_03", 1, Loop);
    /// <summary>
    /// Half a loop long, so a test can run past its end in a few steps.
    /// </summary>
    readonly AudioClip endSting = Clips.Ramp("STEM_END", 0, Loop / 2);

    public AudioManagerMusicTests()
    {
        // One effect is configured because an empty effect list logs an error.
        m = rig.Manager(AudioRig.Effect(SoundType.UI_Click, Clips.Constant("click", 0.1f)));
        m.stem_01_Clip = baseLoop;
        m.stem_02_Clip = clearLayer;
        m.stem_03_Clip = accoladeLayer;
        m.stem_end_Clip = endSting;
        // The layer sources get their clips directly, in addition to the manager's stem fields.
        m.music_STEM_02!.clip = clearLayer;
        m.music_STEM_03!.clip = accoladeLayer;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Where in its loop the ramp on <paramref name="channel"/> is at output frame <paramref name="frame"/>, or -1 when silent there.</summary>
    static double Position(float[] heard, int frame, int channel, float gain)
    {
        // Output is interleaved stereo, left then right, so a frame takes two floats.
        float v = heard[2 * frame + channel];
        // Written as a negated comparison so that NaN counts as silence too.
        if (!(v > 1e-4f)) return -1;
        // Reverses a ramp whose sample p is (p + 1) / Loop of the peak, scaled by the gain. Half
        // the scaled peak gives Loop / 2 - 1. The gain must match the volume in force, so the
        // result is meaningless during a fade.
        return v / (Clips.RampPeak * gain) * Loop - 1;
    }

    /// <summary>The largest distance in frames between the base loop (left) and a layer (right), over every frame where both sound.</summary>
    static (double worst, int compared) LayerOffset(float[] heard, float baseGain, float layerGain)
    {
        double worst = 0;
        int compared = 0;
        for (int f = 0; f < heard.Length / 2; f++)
        {
            double a = Position(heard, f, 0, baseGain), b = Position(heard, f, 1, layerGain);
            // Frames where one of them is silent say nothing about their alignment.
            if (a < 0 || b < 0) continue;
            double d = System.Math.Abs(a - b) % Loop;
            // Takes the shorter way round the loop: positions 10 and Loop - 10 are 20 frames
            // apart, not Loop - 20.
            worst = System.Math.Max(worst, System.Math.Min(d, Loop - d));
            // Callers check this count, because with nothing compared the worst offset would be 0
            // and look perfect.
            compared++;
        }
        return (worst, compared);
    }

    void StartLevelMusic()
    {
        m.SetStemIndex(0);
        // 20 steps are 0.33 s, so the base is about 0.08 s into its loop when this returns.
        rig.Run(20);  // the base stem starts after 0.25 s of game time
        Assert.True(m.isMusicPlaying);
        Assert.Same(baseLoop, m.musicMainSource!.clip);
    }

    [Fact]
    public void LevelClearLayer_FadesInAndStaysInStepWithTheBaseLoop_WithinOneMixerBlock()
    {
        StartLevelMusic();
        rig.Run(23);  // somewhere in the middle of the loop

        m.SetStemIndex(1);
        Assert.True(m.levelClearPlaying);
        // 15 steps are 0.25 s, the length of the layer's fade. They are kept apart because the
        // position formula needs a settled volume.
        var fade = rig.Run(15);
        var settled = rig.Run(160);  // over two and a half loops, across the wrap

        Assert.Equal(m.stem_02_volume, m.music_STEM_02!.volume);
        var (worst, compared) = LayerOffset(settled, m.maxMusicVolume, m.stem_02_volume);
        // 160 steps give 128,000 frames, of which more than two full loops must have both ramps
        // audible.
        Assert.True(compared > 2 * Loop, $"compared {compared} frames");
        // One mixer block is the tolerance for starting the layer against a base that is already
        // running.
        Assert.InRange(worst, 0, AudioMixer.BlockFrames);
        // While fading the layer rises from silence, already on the base's beat.
        Assert.True(Clips.Peak(fade.AsSpan(0, 800), 1) < Clips.Peak(fade.AsSpan(fade.Length - 1600), 1));
    }

    [Fact]
    public void AccoladeLayer_AfterTheClearLayer_TakesOverInStep()
    {
        StartLevelMusic();
        m.SetStemIndex(1);
        rig.Run(30);
        m.SetStemIndex(2);
        // 0.33 s outlasts the 0.25 s fade, so the clear layer should have stopped by now.
        rig.Run(20);

        Assert.False(m.levelClearPlaying);
        Assert.True(m.accoladePlaying);
        Assert.False(m.music_STEM_02!.isPlaying);
        Assert.True(m.music_STEM_03!.isPlaying);
        var (worst, compared) = LayerOffset(rig.Run(90), m.maxMusicVolume, m.stem_03_volume);
        Assert.True(compared > Loop);
        Assert.InRange(worst, 0, AudioMixer.BlockFrames);
    }

    [Fact]
    public void NextLevelOfTheSameTheme_AfterAClearWithoutAccolades_StartsWithTheBaseAlone()
    {
        StartLevelMusic();
        m.SetStemIndex(1);
        rig.Run(30);
        Assert.True(m.music_STEM_02!.isPlaying);

        m.SetStemIndex(0);   // the loader's step for a next level whose theme brings the same clips
        rig.Run(30);

        Assert.False(m.levelClearPlaying);
        Assert.False(m.music_STEM_02.isPlaying);
        Assert.True(m.isMusicPlaying);
        // 60 steps are one full loop. A shorter stretch could fall on the quiet start of the ramp
        // and miss a layer still playing.
        Assert.True(Clips.Peak(rig.Run(60), 1) < 1e-4f, "the clear layer is still heard in the next level");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AccoladesShown_RestartTheBaseLoopAfterAHostageRescue_ElseFadeTheClearLayerOut(bool hostageRescued)
    {
        StartLevelMusic();
        m.SetStemIndex(1);
        rig.Run(30);
        if (hostageRescued)
        {
            m.SetStemIndex(3);
            Assert.True(m.levelEndPlayed);
            // Checked without a step in between: the sting cuts the layer off at once instead of
            // fading it.
            Assert.False(m.music_STEM_02!.isPlaying);
            Assert.Equal(0f, m.music_STEM_02.volume);
            Assert.Same(endSting, m.musicMainSource!.clip);
            Assert.False(m.musicMainSource.loop);
        }
        rig.Run(12);  // 0.2 s into the sting, or on in the base loop
        // Without a rescue the base is about 0.78 s into its one-second loop here, so the next
        // step cannot wrap and make the later comparison fail.
        int before = m.musicMainSource!.timeSamples;

        m.SetStemIndex(2);
        rig.Run(1);

        Assert.False(m.levelEndPlayed);
        Assert.Same(baseLoop, m.musicMainSource.clip);
        Assert.True(m.musicMainSource.loop);
        // A restarted loop can be at most two steps, 1600 frames, along; one that ran on must be
        // past its earlier position.
        if (hostageRescued) Assert.InRange(m.musicMainSource.timeSamples, 0, 2 * 800);
        else Assert.True(m.musicMainSource.timeSamples > before);
        rig.Run(20);
        Assert.False(m.music_STEM_02!.isPlaying);
        Assert.True(m.music_STEM_03!.isPlaying);
    }

    [Fact]
    public void EndSting_PlaysOnceAndStops()
    {
        StartLevelMusic();
        m.SetStemIndex(3);
        // 25 steps are 0.42 s, still inside the half-second sting; ten more make 0.58 s.
        rig.Run(25);
        Assert.True(m.isMusicPlaying);
        rig.Run(10);  // past the half-second sting
        Assert.False(m.isMusicPlaying);
    }

    [Fact]
    public void NextLevel_WhileTheAccoladeLayerPlays_FadesItOutAndRestartsTheBase()
    {
        StartLevelMusic();
        m.SetStemIndex(2);
        rig.Run(30);
        float mainTime = m.musicMainSource!.time;
        Assert.True(mainTime > 0.5f);

        m.SetStemIndex(0);
        // Exact equality holds because no step runs between reading the time and the switch.
        Assert.Equal(mainTime, m.musicStartTime);
        Assert.False(m.accoladePlaying);
        rig.Run(1);
        // The base stood near frame 28,000 before, so a position within 1600 shows that it began
        // again.
        Assert.InRange(m.musicMainSource.timeSamples, 0, 2 * 800);
        rig.Run(20);
        Assert.False(m.music_STEM_03!.isPlaying);
        Assert.Equal(0f, m.music_STEM_03.volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerFadeOfNoDuration_EndsAtOnceAtItsEndVolume(bool fadeIn)
    {
        // Set before any layer starts, so that both fade directions run with zero duration.
        m.stem_02_fadeDuration = 0f;
        StartLevelMusic();
        // Fading out needs a layer that is already playing, so this case starts one first.
        if (!fadeIn)
        {
            m.SetStemIndex(1);
            rig.Run(2);
        }
        m.SetStemIndex(fadeIn ? 1 : 2);
        // Nothing is run after the switch, so the end volume has to be set within the call itself.
        Assert.Equal(fadeIn ? m.stem_02_volume : 0f, m.music_STEM_02!.volume);
        Assert.Equal(fadeIn, m.music_STEM_02.isPlaying);
        Assert.Equal(fadeIn, m.levelClearPlaying);
        if (!fadeIn) return;
        var (worst, compared) = LayerOffset(rig.Run(30), m.maxMusicVolume, m.stem_02_volume);
        Assert.True(compared > 0);
        Assert.InRange(worst, 0, AudioMixer.BlockFrames);
    }

    [Fact]
    public void LayerFade_TakesGameTime()
    {
        StartLevelMusic();
        // At a quarter of normal speed, the 70 steps run below add up to 0.29 s of game time, just
        // past the 0.25 s fade.
        Time.timeScale = 0.25f;
        m.SetStemIndex(1);
        rig.Run(30);  // half a second of real time is an eighth of game time: halfway through the fade
        Assert.InRange(m.music_STEM_02!.volume, 0.3f * m.stem_02_volume, 0.7f * m.stem_02_volume);
        rig.Run(40);
        Assert.Equal(m.stem_02_volume, m.music_STEM_02.volume);
    }

    [Fact]
    public void MusicSwitchedOff_StartsTheAmbience_AndOnAgainRestartsTheBaseFromTheStart()
    {
        // Placed on the right channel, so music and ambience can be told apart in the output.
        var ambience = Clips.Ramp("Ambience", 1, Loop * 4);
        m.ambientMainSource!.clip = ambience;
        StartLevelMusic();
        var withMusic = rig.Run(20);
        Assert.True(Clips.Peak(withMusic, 0) > 0.05f);
        Assert.Equal(0f, Clips.Peak(withMusic, 1));

        m.EnableMusic(false);
        Assert.False(m.musicEnabled);
        // The preference is stored as "off" and removed when music returns, so a missing key means
        // music is on.
        Assert.Equal(1, ZentryStrike.Platform.Storage.PlayerPrefs.GetInt(KEY_MUSIC_OFF));
        Assert.False(m.music_main!.activeSelf);
        Assert.False(m.music_STEM_02!.gameObject.activeSelf);
        Assert.False(m.music_STEM_03!.gameObject.activeSelf);
        Assert.True(m.ambientMainSource.isPlaying);
        // This step's output is thrown away, leaving the switch itself out of the check for exact
        // silence.
        rig.Run(1);
        var withoutMusic = rig.Run(20);
        Assert.Equal(0f, Clips.Peak(withoutMusic, 0));
        Assert.True(Clips.Peak(withoutMusic, 1) > 0f);

        m.EnableMusic(true);
        Assert.False(ZentryStrike.Platform.Storage.PlayerPrefs.HasKey(KEY_MUSIC_OFF));
        Assert.False(m.ambientMainSource.isPlaying);
        var again = rig.Run(2);
        // The base is heard from its first samples again: its ramp starts near zero.
        Assert.InRange(Position(again, 100, 0, m.maxMusicVolume), 99, 101);
        // Skips the first 800 frames, one step, before demanding that the ambience is silent.
        Assert.Equal(0f, Clips.Peak(again.AsSpan(2 * 800), 1));
    }

    [Theory]
    [InlineData(false, false, true)]   // no game screen: the accolade layer
    [InlineData(true, false, false)]   // a level in play: the level-clear layer
    [InlineData(true, true, true)]     // the end-of-level panels showing: the accolade layer
    public void MusicBackOn_ResumesTheLayerOfWhatTheGameScreenShows(bool withScreen, bool endState, bool accolades)
    {
        if (withScreen)
        {
            var go = new GameObject(ZentryStrike.Game.UI.GameScreen.OBJECT_NAME);
            go.AddComponent<ZentryStrike.Game.UI.GameScreen>().onEndState = endState;
        }
        // Switching off and on with no stem index set beforehand leaves the choice of layer to the
        // game screen alone.
        m.EnableMusic(false);
        m.EnableMusic(true);
        Assert.Equal(accolades, m.music_STEM_03!.isPlaying);
        Assert.Equal(!accolades, m.music_STEM_02!.isPlaying);
    }

    [Fact]
    public void StopMusic_CancelsADelayedStartAndStopsTheMain()
    {
        m.SetStemIndex(0);
        m.StopMusic();
        // Half a second is twice the start delay, so a start that was not cancelled would have
        // happened by now.
        rig.Run(30);
        Assert.False(m.isMusicPlaying);

        StartLevelMusic();
        m.StopMusic();
        rig.Run(1);
        Assert.False(m.isMusicPlaying);
    }

    [Fact]
    public void FadeMainMusicVolume_TakesHalfASecondOfRealTime()
    {
        StartLevelMusic();
        Time.timeScale = 0.1f;
        m.StartCoroutine(m.FadeMainMusicVolume(0.25f));
        // True straight away, because a coroutine runs up to its first yield when it is started.
        Assert.True(m.fading);
        rig.Run(3, 0.1f);
        // Three steps of 0.1 s bring a linear fade to about 0.45. In game time at a tenth of the
        // speed it would hardly have moved from 0.75.
        Assert.InRange(m.musicMainSource!.volume, 0.4f, 0.6f);  // between 0.75 and 0.25
        rig.Run(3, 0.1f);
        Assert.Equal(0.25f, m.musicMainSource.volume);
        Assert.False(m.fading);
    }

    [Fact]
    public void PlayOutro_PlaysTheOutroOnceFromTheStart()
    {
        m.outroClip = Clips.Ramp("Outro", 0, Loop / 4);
        StartLevelMusic();
        m.PlayOutro();
        Assert.Same(m.outroClip, m.musicMainSource!.clip);
        Assert.False(m.musicMainSource.loop);
        // 10 steps are 0.17 s of the quarter-second outro; ten more pass its end, where a looping
        // source would still be playing.
        rig.Run(10);
        Assert.True(m.isMusicPlaying);
        rig.Run(10);
        Assert.False(m.isMusicPlaying);
    }

    [Fact]
    public void Disabling_DropsTheMusicClipAndSilencesTheMainSource()
    {
        StartLevelMusic();
        m.enabled = false;
        // No step is run after disabling, so the clean-up has to happen as the component is
        // switched off.
        Assert.Null(m.musicClip);
        Assert.Null(m.musicMainSource!.clip);
        Assert.False(m.musicMainSource.enabled);
        Assert.Equal(0f, m.musicMainSource.volume);
        Assert.False(m.isMusicPlaying);
    }
}
