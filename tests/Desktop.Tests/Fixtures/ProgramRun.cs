using System.Diagnostics;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// The desktop program run in a child process, as a player starts it; with a private folder for its files.
/// <c>environment</c> sets (or, with a null value, removes) variables; with <c>permissionsInForce</c> a child
/// of the administrator runs without the administrator's override of file permissions, as a player's would.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "zs-run-" + Guid.NewGuid().ToString("N"));

    public ProgramRun() => Directory.CreateDirectory(dir);

    public string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Runs the program (or <paramref name="executable"/>) with <paramref name="args"/>, DISPLAY set to
    /// <paramref name="display"/> (null: unset, "": inherited), from <paramref name="workingDirectory"/>.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? display = "", string? executable = null,
        string? workingDirectory = null, TimeSpan? timeout = null, IDictionary<string, string?>? environment = null, bool permissionsInForce = false)
    {
        using var p = Start(args, display, executable, workingDirectory, environment, permissionsInForce);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program as <see cref="Run"/> does, with its output redirected, and leaves it running.</summary>
    public static Process Start(IEnumerable<string> args, string? display = "", string? executable = null, string? workingDirectory = null,
        IDictionary<string, string?>? environment = null, bool permissionsInForce = false)
    {
        ProcessStartInfo psi;
        if (permissionsInForce && Environment.UserName == "root")
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search", executable ?? "dotnet" })
                psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo(executable ?? "dotnet");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        if (executable is null) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else if (display != "") psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }

    /// <summary>The save record a run under <paramref name="dataRoot"/> stored, with its creation time (set when the record was first made) left out; null when it saved nothing.</summary>
    public static byte[]? SavedRecord(string dataRoot)
    {
        var path = Path.Combine(dataRoot, "data", "savegame.dat");
        if (!File.Exists(path)) return null;
        var plain = ZentryStrike.Game.Save.Persist.ReadAllBytes(path, encrypted: true);
        Assert.NotNull(plain);
        var record = new ZentryStrike.Game.Save.GameData();
        Assert.True(record.LoadData(new MemoryStream(plain!)));
        record.creationDate = default;
        var again = new MemoryStream();
        record.SaveData(again);
        return again.ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
