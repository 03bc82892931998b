using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Audio.Fixtures;

/// <summary>
/// A fresh host with a mixer the test pulls by hand (each stepped frame mixes exactly that frame's time), a
/// listener at the origin, a private settings store and a captured log. Builds audio managers and source pools
/// the way the scene does. Clears the audio singletons on both ends, since a disposed host destroys nothing.
/// </summary>
public sealed class AudioRig : IDisposable
{
    public readonly EngineHost host;
    public readonly AudioSystem audio;
    public readonly CaptureLogSink log = new();
    readonly string dataDir;
    double owedFrames;

    public AudioRig()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zs-audio-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        Debug.SetSinks(log);
        host = new EngineHost();
        audio = host.AddSystem(new AudioSystem());
        audio.mixOnFrame = false;
        new GameObject("Ears").AddComponent<AudioListener>();
        Time.timeScale = 1f;
    }

    public void Dispose()
    {
        host.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public int rate => audio.mixer.sampleRate;

    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds, mixing each frame's worth of sound after it; returns the output (interleaved stereo).</summary>
    public float[] Run(int frames, float dt = 1f / 60f)
    {
        var output = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step(1, dt);
            owedFrames += dt * (double)rate;
            int n = (int)owedFrames;
            owedFrames -= n;
            var block = new float[n * 2];
            audio.mixer.Mix(block);
            output.AddRange(block);
        }
        return output.ToArray();
    }

    /// <summary>A pool as the scene has it: built inactive, set up, then switched on.</summary>
    public AudioSourcePool Pool(int numSources = AudioSourcePool.DEFAULT_SOURCES, string name = "SoundEffects")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var pool = go.AddComponent<AudioSourcePool>();
        pool.numSources = numSources;
        go.SetActive(true);
        return pool;
    }

    /// <summary>
    /// An audio manager with its four music children (looping, not playing on their own, layers silent) and a
    /// source pool, configured with <paramref name="effects"/> before it wakes.
    /// </summary>
    public AudioManager Manager(params SoundEffect[] effects)
    {
        var root = new GameObject("AudioManager");
        root.SetActive(false);
        foreach (var (child, volume) in new[] { ("Music", 0.75f), ("Music_STEM_02", 0f), ("Music_STEM_03", 0f), ("Ambient", 0.5f) })
        {
            var go = new GameObject(child);
            go.transform.SetParent(root.transform, false);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = true;
            s.volume = volume;
        }
        var poolNode = new GameObject("SoundEffects");
        poolNode.transform.SetParent(root.transform, false);
        poolNode.AddComponent<AudioSourcePool>();
        var manager = root.AddComponent<AudioManager>();
        manager.soundEffects = effects;
        root.SetActive(true);
        return manager;
    }

    public static SoundEffect Effect(AudioManager.SoundType type, params AudioClip[] clips) =>
        new() { name = type.ToString(), type = type, clips = clips };
}
