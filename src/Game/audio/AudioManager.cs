using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Audio;

/// <summary>
/// Plays every sound effect of the game by <see cref="SoundType"/> (through the <see cref="AudioSourcePool"/>),
/// the level music as layered stems per theme, and the theme's ambience while the music is switched off. Keeps
/// the player's sound and music switches in the settings store ("sound_off", "music_off"; a missing key means on).
/// One per main scene, reached through <see cref="instance"/>; its children "Music", "Music_STEM_02",
/// "Music_STEM_03" and "Ambient" carry the music and ambience sources. Main thread only.
/// </summary>
public sealed partial class AudioManager : Behaviour
{
    public const string KEY_MUSIC_OFF = "music_off";
    public const string KEY_SOUND_OFF = "sound_off";

    public static AudioManager? instance;

    /// <summary>The configured effects (scene). Must not be empty.</summary>
    public SoundEffect[] soundEffects = Array.Empty<SoundEffect>();

    // The lookup by type, built at creation: slot type - effectMin, null where no effect has that type.
    [NonSerialized] public int effectMin, effectMax;
    [NonSerialized] public SoundEffect?[] sortedEffects = Array.Empty<SoundEffect?>();

    [NonSerialized] public bool soundEnabled = true;
    [NonSerialized] public bool musicEnabled = true;

    [NonSerialized] bool warnedNoPool;

    /// <summary>
    /// Told of every effect handed to the pool (its type and clip) and every music step ("stem", the index), so a
    /// recording can be checked against what the game meant to play. Main thread.
    /// </summary>
    public static event Action<string, string>? played;

    static void Tell(string what, string detail) => played?.Invoke(what, detail);

    /// <summary>
    /// Told of every effect with a caption as it plays, sound on or off: its caption key and, for a sound in
    /// the world, where it came from. The captions line listens. Main thread.
    /// </summary>
    public static event Action<string, Vector3?>? onCaption;

    static AudioManager() => EngineHost.RegisterStaticReset(() => onCaption = null);

    protected override void Awake()
    {
        instance = this;
        FindMusicSources();
        BuildLookup();
        soundEnabled = PlayerPrefs.GetInt(KEY_SOUND_OFF, 0) == 0;
        musicEnabled = PlayerPrefs.GetInt(KEY_MUSIC_OFF, 0) == 0;
        // The switch is stored: a game started with sound off stays silent until it is switched back on.
        if (!soundEnabled) AudioListener.volume = 0f;
    }

    protected override void Start()
    {
        if (playOnAwake) StartCoroutine(DelayMusic(0f, false, true));
    }

    protected override void OnDisable()
    {
        if (musicMainSource is null) return;
        if (musicClip is not null && musicMainSource.clip == musicClip) musicMainSource.clip = null;
        musicClip = null;
        musicMainSource.enabled = false;
        musicMainSource.volume = 0f;
        musicMainSource.Stop();
    }

    void BuildLookup()
    {
        effectMin = int.MaxValue;
        effectMax = int.MinValue;
        foreach (var e in soundEffects)
        {
            if (e is null) continue;
            effectMin = System.Math.Min(effectMin, (int)e.type);
            effectMax = System.Math.Max(effectMax, (int)e.type);
        }
        if (effectMin > effectMax)
        {
            Debug.LogError($"AudioManager \"{name}\": field 'soundEffects' is empty; no sound effect will play.");
            effectMin = 1;
            effectMax = 0;
            sortedEffects = Array.Empty<SoundEffect?>();
            return;
        }
        sortedEffects = new SoundEffect?[effectMax - effectMin + 1];
        foreach (var e in soundEffects)
            if (e is not null) sortedEffects[(int)e.type - effectMin] = e;
    }

    /// <summary>The effect played for <paramref name="type"/>, or null when none is configured.</summary>
    public SoundEffect? GetEffect(SoundType type)
    {
        int t = (int)type;
        if (t < effectMin || t > effectMax) return null;
        return sortedEffects[t - effectMin];
    }

    /// <summary>
    /// Plays a sound of <paramref name="type"/> at <paramref name="pos"/>: world sounds in 3D
    /// (<paramref name="spatial3D"/>), interface and reward sounds flat. An unconfigured type, or an effect
    /// without clips, plays nothing.
    /// </summary>
    public void PlaySoundEffect(SoundType type, Vector3 pos, float pitch = 1f, float volume = 1f, bool spatial3D = false,
        bool attach = false, Transform? parentSource = null)
    {
        var effect = GetEffect(type);
        if (effect is null) return;
        var clip = effect.GetRandomClip();
        if (clip is null) return;
        if (effect.caption.Length > 0) onCaption?.Invoke(effect.caption, spatial3D ? pos : null);
        var pool = AudioSourcePool.instance;
        if (pool is null)
        {
            if (!warnedNoPool) Debug.LogWarning("WARNING: the scene has no AudioSourcePool; sound effects stay silent.");
            warnedNoPool = true;
            return;
        }
        Tell(type.ToString(), clip.name);
        pool.Play(clip, pos, effect.volume * volume, effect.pitch * pitch, spatial3D, attach, parentSource,
            effect.timeScalePitch, effect.important, effect.minDistance, effect.maxDistance, effect);
    }

    /// <summary>As <see cref="PlaySoundEffect(SoundType, Vector3, float, float, bool, bool, Transform?)"/> at the world origin.</summary>
    public void PlaySoundEffect(SoundType type, float pitch = 1f, float volume = 1f, bool spatial3D = false,
        bool attach = false, Transform? parentSource = null) =>
        PlaySoundEffect(type, Vector3.Zero, pitch, volume, spatial3D, attach, parentSource);

    /// <summary>Replaces the clips of the first configured effect of <paramref name="type"/> (the gun's shot and reload).</summary>
    public void SetClipArray(AudioClip[] clips, SoundType type)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var effect = FirstEffect(type);
        if (effect is null) return;
        effect.clips = clips;
    }

    /// <summary>Replaces the volume of the first configured effect of <paramref name="type"/>.</summary>
    public void SetEffectMaxVolume(float volume, SoundType type)
    {
        var effect = FirstEffect(type);
        if (effect is not null) effect.volume = volume;
    }

    SoundEffect? FirstEffect(SoundType type)
    {
        foreach (var e in soundEffects)
            if (e is not null && e.type == type) return e;
        return null;
    }
}
