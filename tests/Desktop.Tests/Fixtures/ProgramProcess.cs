using System.Diagnostics;

namespace ZentryStrike.Desktop.Tests.Fixtures;

/// <summary>
/// The desktop program in a child process, as a player starts it. <c>display</c> sets DISPLAY (null: unset);
/// <c>environment</c> sets (or, with a null value, removes) other variables; with <c>permissionsInForce</c>
/// a child of the administrator runs without the administrator's override of file permissions.
/// </summary>
public static class ProgramProcess
{
    public static Process Start(IEnumerable<string> args, string? display, IDictionary<string, string?>? environment = null, bool permissionsInForce = false)
    {
        ProcessStartInfo psi;
        if (permissionsInForce && Environment.UserName == "root")
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }

    /// <summary>Runs the program to its end: exit code, standard output, standard error.</summary>
    public static (int code, string stdout, string stderr) Run(string args, string? display,
        IDictionary<string, string?>? environment = null, bool permissionsInForce = false) =>
        Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), display, environment, permissionsInForce);

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? display,
        IDictionary<string, string?>? environment = null, bool permissionsInForce = false)
    {
        using var p = Start(args, display, environment, permissionsInForce);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within two minutes: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh folder under the temporary folder, removed by disposing.</summary>
    public sealed class TempDir : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "zs-run-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { if (Directory.Exists(path)) Directory.Delete(path, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
