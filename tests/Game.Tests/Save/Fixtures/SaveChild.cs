using System.Diagnostics;

namespace ZentryStrike.Game.Tests.Save.Fixtures;

/// <summary>
/// Runs the save test child (tests/SaveCrashChild) to its end and gives its output. With
/// <c>permissionsInForce</c> a child of the administrator runs without the administrator's override of file
/// permissions, so an unreadable file is unreadable to it as it would be to a player's own game.
/// </summary>
public static class SaveChild
{
    public static (int exitCode, string output) Run(bool permissionsInForce, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var dll = Path.Combine(AppContext.BaseDirectory, "ZentryStrike.SaveCrashChild.dll");
        ProcessStartInfo psi;
        if (permissionsInForce && Environment.UserName == "root")
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search", dotnet })
                psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo(dotnet);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the save child did not finish");
        return (p.ExitCode, stdout + stderr.Result);
    }
}
