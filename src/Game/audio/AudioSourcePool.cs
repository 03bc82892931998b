using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Audio;

/// <summary>
/// Every sound effect plays on one of a fixed ring of sources made at creation, so nothing is created while
/// playing: each sound takes the next slot, stopping what it held, except that an unimportant sound never cuts
/// off an important one (it is dropped instead). After all updates each frame, time-scaled sounds are re-pitched
/// so slow motion slows them down. One per scene, reached through <see cref="instance"/>; main thread only.
/// </summary>
public sealed class AudioSourcePool : Behaviour
{
    public const int DEFAULT_SOURCES = 16;
    const int ImportantPriority = 127, NormalPriority = 128;
    const float FlatMinDistance = 15f;

    public static AudioSourcePool? instance;

    /// <summary>The output group every source plays through (scene).</summary>
    public AudioMixerGroup? mixerGroup;
    public int numSources = DEFAULT_SOURCES;

    [NonSerialized] public AudioSourcePoolObject[] sourceObjects = Array.Empty<AudioSourcePoolObject>();
    [NonSerialized] public int nextIndex;
    [NonSerialized] public Transform? xForm;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        xForm = transform;
        if (!(numSources >= 1))
        {
            Debug.LogError($"AudioSourcePool \"{name}\": field 'numSources' is {numSources}; it needs at least 1 source, so it makes {DEFAULT_SOURCES}.");
            numSources = DEFAULT_SOURCES;
        }
        sourceObjects = new AudioSourcePoolObject[numSources];
        for (int i = 0; i < numSources; i++)
        {
            var go = new GameObject("Source_" + i);
            go.transform.SetParent(xForm, false);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = mixerGroup;
            source.spatialBlend = 1f;
            source.rolloffMode = AudioRolloffMode.Linear;
            sourceObjects[i] = new AudioSourcePoolObject(source);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on the next slot. Called by the audio manager only, which passes the
    /// effect's settings; <paramref name="_effect"/> gives the random pitch when it varies its pitch.
    /// </summary>
    public void Play(AudioClip clip, Vector3 _pos, float _volume, float _pitch, bool _spatial3D, bool _attach,
        Transform? _parentSource, bool _timeScale, bool _important, float minDistance, float maxDistance, SoundEffect? _effect)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (sourceObjects.Length == 0) return;
        bool varied = _effect is { pitchVariation: true };
        float pitch = varied ? Random.Range(_effect!.minPitch, _effect.maxPitch) : _pitch;
        if (!(_volume >= 0f) || !(pitch >= 0f) || float.IsInfinity(_volume) || float.IsInfinity(pitch))
        {
            Debug.LogError($"AudioSourcePool: \"{clip.name}\" was asked to play at volume {_volume} and pitch {pitch}; both must be finite and at least 0, so it stays silent.");
            return;
        }

        var slot = sourceObjects[nextIndex];
        var source = slot.source;
        if (source.isPlaying && !_important && slot.important)
        {
            nextIndex = (nextIndex + 1) % sourceObjects.Length;
            return;
        }
        slot.pitchVariation = varied;
        slot.important = _important;
        source.priority = _important ? ImportantPriority : NormalPriority;

        if (_spatial3D)
        {
            source.spatialBlend = 1f;
            source.minDistance = SafeDistance(minDistance);
            source.maxDistance = SafeDistance(maxDistance);
            if (_attach && _parentSource is not null)
            {
                source.transform.SetParent(_parentSource, false);
                source.transform.localPosition = Vector3.Zero;
            }
            else
            {
                source.transform.SetParent(xForm, true);
                source.transform.position = _pos;
            }
        }
        else
        {
            source.spatialBlend = 0f;
            source.minDistance = FlatMinDistance;
            source.transform.position = Vector3.Zero;
        }

        source.clip = clip;
        source.volume = _volume;
        slot.volume = _volume;
        slot.timeScale = _timeScale;
        source.Stop();
        source.Play();
        slot.pitch = pitch;
        source.pitch = _timeScale ? pitch * Time.timeScale : pitch;
        nextIndex = (nextIndex + 1) % sourceObjects.Length;
    }

    /// <summary>Puts every source back under the pool's node, at its origin.</summary>
    public void ReclaimSources()
    {
        foreach (var slot in sourceObjects)
        {
            if (!slot.source) continue;
            slot.source.transform.SetParent(xForm, false);
            slot.source.transform.localPosition = Vector3.Zero;
        }
    }

    protected override void LateUpdate()
    {
        float scale = Time.timeScale;
        foreach (var slot in sourceObjects)
        {
            var source = slot.source;
            if (!source) continue;
            if (slot.timeScale)
            {
                if (source.isPlaying) source.pitch = slot.pitch * scale;
            }
            // Keeps the pitch the caller asked for (pitch 1 for most sounds); dropping it to 1 would bend the sound mid-play.
            else if (!slot.pitchVariation) source.pitch = slot.pitch;
        }
    }

    static float SafeDistance(float metres) => metres >= 0f && float.IsFinite(metres) ? metres : 0f;
}
