/*
 * Checks both ways of spotting a software renderer: by the name a driver reports, and by the
 * environment variables that force Mesa's software path. The second test changes process-wide
 * state, so it saves the variables first and restores them in its finally block.
 */
namespace ZentryStrike.Desktop.Tests;

/// <summary>Which renderers draw in software, where resolving multisampled frames costs more than the frame.</summary>
public sealed class RendererCheckTests
{
    /// <summary>
    /// The AMD name contains "LLVM 15.0.6" just as llvmpipe's does, so matching on LLVM alone would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    public void NamesSoftware_KnowsMesasSoftwareRenderers(string renderer, bool software) =>
        Assert.Equal(software, RendererCheck.NamesSoftware(renderer));

    [Theory]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "1", true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "0", false)]
    [InlineData("GALLIUM_DRIVER", "llvmpipe", true)]
    [InlineData("GALLIUM_DRIVER", "radeonsi", false)]
    public void IsSoftware_FollowsTheVariablesThatForceMesasSoftwarePath(string variable, string value, bool software)
    {
        var before = (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), Environment.GetEnvironmentVariable("GALLIUM_DRIVER"));
        var data = Path.Combine(Path.GetTempPath(), "zs-renderer-" + Guid.NewGuid().ToString("N"));
        ZentryStrike.Platform.Storage.AppPaths.Override(data); // no window has drawn here
        try
        {
            // Both are cleared first, so a value set on the machine running the tests cannot
            // decide a case.
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", null);
            Environment.SetEnvironmentVariable("GALLIUM_DRIVER", null);
            Environment.SetEnvironmentVariable(variable, value);
            Assert.Equal(software, RendererCheck.IsSoftware(out var why));
            // The reason must name the variable only when it forced software:
            // LIBGL_ALWAYS_SOFTWARE set to "0" may not be mentioned.
            Assert.Equal(software, why.Contains(variable, StringComparison.Ordinal));
        }
        finally
        {
            // A variable that was unset before was saved as null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", before.Item1);
            Environment.SetEnvironmentVariable("GALLIUM_DRIVER", before.Item2);
            ZentryStrike.Platform.Storage.AppPaths.Override(null);
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
