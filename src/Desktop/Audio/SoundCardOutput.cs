using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Desktop.Audio;

/// <summary>
/// Plays the host's mixer on the sound card through a raylib audio stream. raylib calls
/// <see cref="Callback"/> on its audio thread whenever the card wants more; the callback only asks the mixer
/// for that many frames (no raylib calls, no locks, no allocation). With no sound card the game runs silent
/// and its frames drive the mixer instead (see <see cref="AudioSystem.mixOnFrame"/>).
/// Lives as a system of the host: disposing the host closes the device. One at a time per process.
/// </summary>
internal sealed class SoundCardOutput : EngineSystem
{
    /// <summary>What the output needs from the audio device; raylib in the game, a stand-in in tests.</summary>
    internal interface IDevice
    {
        /// <summary>Opens the device and starts a stereo float stream at <paramref name="sampleRate"/> that calls <see cref="Callback"/>; false when there is none.</summary>
        bool Open(int sampleRate);
        void Close();
    }

    static volatile AudioMixer? pulling;
    static Exception? callbackFailure;
    static int failed;

    readonly AudioSystem audio;
    readonly IDevice device;
    bool closed;

    SoundCardOutput(AudioSystem audio, IDevice device)
    {
        this.audio = audio;
        this.device = device;
    }

    /// <summary>Before the audio system, so at shutdown the card stops pulling before the recording is finished.</summary>
    public override int Order => 990;

    /// <summary>
    /// Starts sound output for <paramref name="host"/>. Returns null, after one log line, when no sound device
    /// can be opened; the game then runs silent.
    /// </summary>
    public static SoundCardOutput? Start(EngineHost host, IDevice? device = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (pulling is not null) throw new InvalidOperationException("Sound output is already running; stop it before starting another.");
        var audio = host.System<AudioSystem>();
        device ??= new RaylibDevice();
        callbackFailure = null;
        failed = 0;
        pulling = audio.mixer;
        if (!device.Open(audio.mixer.sampleRate))
        {
            pulling = null;
            Debug.Log("Audio: no sound device could be opened; the game runs silent.");
            return null;
        }
        audio.mixOnFrame = false;
        Debug.Log($"Audio: playing through the sound card at {audio.mixer.sampleRate} Hz.");
        return host.AddSystem(new SoundCardOutput(audio, device));
    }

    /// <summary>Reports, once, a mixer fault the audio thread could not log itself.</summary>
    public override void Draw()
    {
        if (Volatile.Read(ref failed) == 1 && Interlocked.Exchange(ref failed, 2) == 1)
            Debug.LogError($"Audio: mixing failed on the audio thread; the sound card plays silence from here: {callbackFailure}");
    }

    public override void Shutdown() => Stop();

    /// <summary>Closes the device; the frames drive the mixer again.</summary>
    public void Stop()
    {
        if (closed) return;
        closed = true;
        device.Close();
        pulling = null;
        audio.mixOnFrame = true;
    }

    /// <summary>Called by raylib on its audio thread for <paramref name="frames"/> stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Callback(void* buffer, uint frames) => Fill(new Span<float>(buffer, (int)frames * 2));

    /// <summary>What the callback does with the card's buffer. Audio thread.</summary>
    internal static void Fill(Span<float> output)
    {
        var mixer = pulling;
        if (mixer is null || Volatile.Read(ref failed) != 0)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Mix(output);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; keep the first one for the main thread to log.
            output.Clear();
            callbackFailure = e;
            Volatile.Write(ref failed, 1);
        }
    }

    sealed unsafe class RaylibDevice : IDevice
    {
        Raylib_cs.AudioStream stream;

        public bool Open(int sampleRate)
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return false;
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                return false;
            }
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Callback);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return true;
        }

        public void Close()
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }
}
