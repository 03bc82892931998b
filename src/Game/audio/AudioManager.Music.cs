using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Audio;

public sealed partial class AudioManager
{
    /// <summary>Music folders by level type: "Music/" + folder + "/STEM_01" and the others.</summary>
    static readonly string[] ThemeFolders = { "Office", "Shipyard", "Sewer", "Alley" };
    /// <summary>Where a theme's ambient loop lives: this folder + its ambientClipName.</summary>
    public const string AMBIENCE_FOLDER = "Ambience/";

    [NonSerialized] public GameObject? music_main, ambient_main;
    [NonSerialized] public AudioSource? musicMainSource, music_STEM_02, music_STEM_03, ambientMainSource;
    [NonSerialized] public AudioClip? stem_01_Clip, stem_02_Clip, stem_03_Clip, stem_end_Clip;

    /// <summary>The clip the main source plays when the music is next started.</summary>
    public AudioClip? musicClip;
    /// <summary>Played once by <see cref="PlayOutro"/> (scene).</summary>
    public AudioClip? outroClip;
    /// <summary>Seconds into <see cref="musicClip"/> where the main source starts.</summary>
    public float musicStartTime;
    public float stem_02_volume = 0.75f, stem_02_fadeDuration = 0.25f;
    public float stem_03_volume = 0.75f, stem_03_fadeDuration = 0.25f;
    public float maxMusicVolume = 0.75f;
    /// <summary>Start <see cref="musicClip"/> as soon as the game starts (scene).</summary>
    public bool playOnAwake;
    /// <summary>When set, a theme change does not restart the base stem (scene).</summary>
    public bool levelMusicStarted;

    [NonSerialized] public bool levelClearPlaying, accoladePlaying, levelEndPlayed, fading;

    /// <summary>True while the main music source plays.</summary>
    public bool isMusicPlaying => musicMainSource is not null && musicMainSource.isPlaying;

    void FindMusicSources()
    {
        music_main = transform.Find("Music")?.gameObject;
        ambient_main = transform.Find("Ambient")?.gameObject;
        musicMainSource = music_main?.GetComponent<AudioSource>();
        music_STEM_02 = transform.Find("Music_STEM_02")?.gameObject.GetComponent<AudioSource>();
        music_STEM_03 = transform.Find("Music_STEM_03")?.gameObject.GetComponent<AudioSource>();
        ambientMainSource = ambient_main?.GetComponent<AudioSource>();
        if (musicMainSource is null || music_STEM_02 is null || music_STEM_03 is null || ambientMainSource is null)
            Debug.LogError($"AudioManager \"{name}\": needs children \"Music\", \"Music_STEM_02\", \"Music_STEM_03\" and \"Ambient\", each with an AudioSource; the missing ones stay silent.");
    }

    /// <summary>
    /// Loads the stems and ambience of a level's theme; the level loader calls it for every level. The ambience is
    /// "Ambience/" + the theme's ambientClipName, the stems "Music/{folder}/STEM_01", "STEM_02", "STEM_03" and
    /// "STEM_END" with the folder "Office", "Shipyard", "Sewer" or "Alley" by its level type.
    /// </summary>
    public void SetupStemMusic(LevelThemeSettings? theme)
    {
        if (theme is null)
        {
            Debug.LogWarning("WARNING: SetupStemMusic was given no theme; the music stays as it is.");
            return;
        }
        SetupStemMusic((int)theme.levelType, theme.ambientClipName, theme.ambientVolume, theme.name);
    }

    internal void SetupStemMusic(int levelType, string? ambientClipName, float ambientVolume, string themeName)
    {
        string folder = levelType >= 0 && levelType < ThemeFolders.Length ? ThemeFolders[levelType] : "";
        if (folder.Length == 0)
            Debug.LogWarning($"WARNING: theme \"{themeName}\" has level type {levelType}, which has no music folder; the level plays without music.");

        if (ambientMainSource is not null)
        {
            ambientMainSource.clip = string.IsNullOrEmpty(ambientClipName) ? null : Resources.Load<AudioClip>(AMBIENCE_FOLDER + ambientClipName);
            if (ambientVolume >= 0f) ambientMainSource.volume = ambientVolume;
            else Debug.LogError($"Theme \"{themeName}\": field 'ambientVolume' is {ambientVolume}; a volume is 0 or more, so the ambience keeps {ambientMainSource.volume}.");
            if (!musicEnabled && ambientMainSource.isActiveAndEnabled) ambientMainSource.Play();
        }

        Tell("Theme", folder);
        stem_01_Clip = LoadStem(folder, "STEM_01");
        stem_02_Clip = LoadStem(folder, "STEM_02");
        stem_03_Clip = LoadStem(folder, "STEM_03");
        stem_end_Clip = LoadStem(folder, "STEM_END");
        if (music_STEM_02 is not null) music_STEM_02.clip = stem_02_Clip;
        if (music_STEM_03 is not null) music_STEM_03.clip = stem_03_Clip;
        musicClip = stem_01_Clip;

        if (!levelMusicStarted)
        {
            musicStartTime = 0f;
            SetStemIndex(0);
        }
    }

    /// <summary>
    /// At start-up: every sound effect, then the music of each theme in level order (the ambiences after the
    /// first), made on background threads from the cache or by synthesis, so that no level load waits for them.
    /// </summary>
    public static void PrepareSounds()
    {
        SoundBank.Prepare("Sounds");
        SoundBank.Prepare("Music/" + ThemeFolders[0]);
        SoundBank.Prepare(AMBIENCE_FOLDER);
        for (int i = 1; i < ThemeFolders.Length; i++) SoundBank.Prepare("Music/" + ThemeFolders[i]);
    }

    static AudioClip? LoadStem(string folder, string stem) =>
        folder.Length == 0 ? null : Resources.Load<AudioClip>("Music/" + folder + "/" + stem);

    /// <summary>
    /// Moves the music on: 0 level music (either layer still up fades out), 1 level cleared (the clear layer fades in), 2 accolades shown (the
    /// accolade layer fades in), 3 hostage rescued (the end sting). Other values do nothing.
    /// </summary>
    public void SetStemIndex(int index)
    {
        Tell("Stem", index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (index)
        {
            case 0:
                musicClip = stem_01_Clip;
                musicStartTime = 0f;
                // A cleared level that goes on without accolades still has its clear layer up; a next level of the
                // same theme keeps the same clip on it, so nothing else would stop it.
                if (levelClearPlaying) FadeLayer(music_STEM_02, stem_02_volume, stem_02_fadeDuration, false);
                if (!accoladePlaying)
                {
                    StartCoroutine(DelayMusic(0.25f, false, true));
                    break;
                }
                if (musicMainSource is not null) musicStartTime = musicMainSource.time;
                FadeLayer(music_STEM_03, stem_03_volume, stem_03_fadeDuration, false);
                RestartBaseLoop();
                break;
            case 1:
                FadeLayer(music_STEM_02, stem_02_volume, stem_02_fadeDuration, true);
                break;
            case 2:
                if (levelEndPlayed)
                {
                    levelEndPlayed = false;
                    RestartBaseLoop();
                }
                else FadeLayer(music_STEM_02, stem_02_volume, stem_02_fadeDuration, false);
                FadeLayer(music_STEM_03, stem_03_volume, stem_03_fadeDuration, true);
                break;
            case 3:
                levelEndPlayed = true;
                if (music_STEM_02 is not null)
                {
                    music_STEM_02.Stop();
                    music_STEM_02.volume = 0f;
                }
                musicClip = stem_end_Clip;
                StartMusic(0f, false, false);
                break;
        }
    }

    /// <summary>The main source plays STEM_01 as a loop from its beginning.</summary>
    void RestartBaseLoop()
    {
        if (musicMainSource is null) return;
        musicMainSource.clip = stem_01_Clip;
        musicMainSource.loop = true;
        musicMainSource.time = 0f;
        if (musicMainSource.isActiveAndEnabled) musicMainSource.Play();
    }

    void FadeLayer(AudioSource? layer, float volume, float duration, bool fadeIn)
    {
        if (layer is null) return;
        StartCoroutine(FadeSTEM(layer, volume, duration, fadeIn));
    }

    /// <summary>
    /// Fades a layer in (started in step with the main source) or out, keeping it on the main source's sample
    /// every frame, in game time; a layer that ends silent is stopped.
    /// </summary>
    IEnumerator FadeSTEM(AudioSource source, float volume, float duration, bool fadeIn)
    {
        if (source == music_STEM_02) levelClearPlaying = fadeIn;
        if (source == music_STEM_03) accoladePlaying = fadeIn;
        float from = fadeIn ? 0f : volume, to = fadeIn ? volume : 0f;
        if (fadeIn)
        {
            // Music switched off keeps its objects inactive: the layer is started when it is switched on again.
            if (source.isActiveAndEnabled) source.Play();
            SyncToMain(source);
        }
        if (duration > 0f)
        {
            for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
            {
                source.volume = Clamp0(Mathf.Lerp(from, to, elapsed / duration));
                SyncToMain(source);
                yield return null;                     // game time: slow motion stretches the fade
            }
        }
        source.volume = Clamp0(to);
        SyncToMain(source);
        if (!(to > 0f)) source.Stop();
    }

    /// <summary>Puts the layer on the main source's sample (as of the mixer's last report, which both share).</summary>
    void SyncToMain(AudioSource layer)
    {
        if (musicMainSource is null || musicMainSource.clip is null) return;
        layer.timeSamples = musicMainSource.timeSamples;
    }

    /// <summary>Starts <see cref="musicClip"/> on the main source: at once without delay or fade, else through <see cref="DelayMusic"/>.</summary>
    public void StartMusic(float delay, bool loop, bool fade)
    {
        if (delay == 0f && !fade) ApplyMusic(loop);
        else StartCoroutine(DelayMusic(delay, false, loop));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time (none when 0), then starts <see cref="musicClip"/>.</summary>
    public IEnumerator DelayMusic(float delay, bool fade, bool loop)
    {
        if (delay != 0f) yield return new WaitForSeconds(delay);   // game time
        ApplyMusic(loop);
    }

    void ApplyMusic(bool loop)
    {
        if (musicMainSource is not null)
        {
            musicMainSource.loop = loop;
            musicMainSource.clip = musicClip;
            if (musicStartTime >= 0f && float.IsFinite(musicStartTime)) musicMainSource.time = musicStartTime;
            musicMainSource.volume = Clamp0(maxMusicVolume);
        }
        EnableMusic(musicEnabled);
    }

    /// <summary>The main source plays <see cref="outroClip"/> once from the start.</summary>
    public void PlayOutro()
    {
        if (musicMainSource is not null)
        {
            musicMainSource.clip = outroClip;
            musicMainSource.loop = false;
        }
        EnableMusic(musicEnabled);
    }

    /// <summary>With the music on: stops this manager's routines (delayed starts, fades) and the main source.</summary>
    public void StopMusic()
    {
        if (!musicEnabled) return;
        StopAllCoroutines();
        musicMainSource?.Stop();
    }

    /// <summary>A routine: moves the main source's volume to <paramref name="volume"/> over 0.5 s of real time.</summary>
    public IEnumerator FadeMainMusicVolume(float volume)
    {
        if (fading) yield return null;
        fading = true;
        float from = musicMainSource?.volume ?? 0f;
        const float Duration = 0.5f;
        for (float elapsed = 0f; elapsed < Duration; elapsed += Time.unscaledDeltaTime)
        {
            if (musicMainSource is not null) musicMainSource.volume = Clamp0(Mathf.Lerp(from, volume, elapsed / Duration));
            yield return null;                         // real time: the fade runs the same in slow motion
        }
        if (musicMainSource is not null) musicMainSource.volume = Clamp0(volume);
        fading = false;
    }

    static float Clamp0(float v) => v > 0f ? v : 0f;
}
