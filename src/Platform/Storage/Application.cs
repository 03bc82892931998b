using ZentryStrike.Platform.Core;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace ZentryStrike.Platform.Storage;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android }

/// <summary>Application-wide facts and requests: paths, platform, frame rate, quitting, opening addresses.</summary>
public static class Application
{
    public static string persistentDataPath => AppPaths.DataDirectory;
    public static string temporaryCachePath => AppPaths.CacheDirectory;

    public static string productName => "Zentry Strike";
    public static string identifier => "com.zentry.strike";
    public static string version { get; set; } = "0.1.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;
    public static bool isEditor => false;

    /// <summary>Frames per second the program's loop aims for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>The network switch the game asks before online actions; tests and settings change it.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Asks the program to end after this frame.</summary>
    public static void Quit() => Quit(0);

    /// <summary>
    /// Asks the program to end after this frame with <paramref name="exitCode"/>: non-zero for a failure the
    /// run cannot go on from (log why first). A failure's code is never replaced by a later 0.
    /// </summary>
    public static void Quit(int exitCode)
    {
        if (!EngineHost.HasCurrent) return;
        var host = EngineHost.Current;
        if (host.ExitCode == 0) host.ExitCode = exitCode;
        if (host.QuitRequested) return;
        host.NotifyQuit();
        host.QuitRequested = true;
    }

    /// <summary>
    /// What actually opens an address. Tests replace it to see the request; the default hands the address to
    /// the desktop's opener as a single argument (no shell).
    /// </summary>
    public static Action<string> urlOpener { get; set; } = OpenWithSystem;

    /// <summary>
    /// Opens a web or mail address with the system's handler. Other schemes are refused and logged. False when the
    /// address was refused or no handler could take it (none installed), so the caller can show the address instead.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            !(uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto))
        {
            Debug.LogWarning($"Refused to open \"{url}\": only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            urlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Opening \"{url}\" failed: {e.Message}");
            return false;
        }
    }

    static void OpenWithSystem(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32.exe") { UseShellExecute = false };
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
