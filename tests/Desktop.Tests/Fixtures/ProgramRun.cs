using System.Diagnostics;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>The desktop program run in a child process, as a player starts it; with a private folder for its files.</summary>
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
        string? workingDirectory = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(executable ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (executable is null) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else if (display != "") psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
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
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
