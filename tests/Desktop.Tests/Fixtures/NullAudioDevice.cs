using System.Runtime.InteropServices;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// Makes sure an audio device opens without a sound card and without making a sound. test.sh hides libasound,
/// so raylib's audio backend falls back to its own real-time null device; a plain test run gets ALSA's null device
/// instead, by pointing ALSA at a configuration whose default output is "null" before the device opens.
/// </summary>
public static class NullAudioDevice
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    public static void Use()
    {
        if (!OperatingSystem.IsLinux()) return;
        var conf = Path.Combine(Path.GetTempPath(), "zs-alsa-null.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // ALSA reads this from the native environment when it first loads its configuration.
        SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1);
    }
}
