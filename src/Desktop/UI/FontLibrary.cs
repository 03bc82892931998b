using System.Diagnostics;
using Raylib_cs;
using ZentryStrike.Platform.UI;
using RlFont = Raylib_cs.Font;
using UIFont = ZentryStrike.Platform.UI.Font;

namespace ZentryStrike.Desktop.UI;

/// <summary>
/// TTF fonts for the user interface, found through the system's font configuration (fc-match) and loaded
/// once per whole pixel size, so every size is rasterised for itself and stays crisp. When no font file can
/// be found or loaded, raylib's built-in font stands in (one warning). Also measures text for layout with the
/// very fonts that draw it. Window thread only; dispose before the window closes.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    const int MaxLoaded = 48;

    readonly Dictionary<(string family, FontStyle style), string?> files = new();
    readonly Dictionary<(string? file, int size), (RlFont font, long used)> loaded = new();
    readonly HashSet<int> codepoints = new();
    int[] codepointArray;
    long clock;
    bool warned;

    public FontLibrary()
    {
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var c in "€‘’“”…–—•×÷←→↑↓★✓") codepoints.Add(c);
        codepointArray = codepoints.ToArray();
    }

    /// <summary>The font file for a family and style, or null when the system has none (then the built-in font draws).</summary>
    public string? FileFor(UIFont font, FontStyle style)
    {
        var key = (font.familyName, style);
        if (files.TryGetValue(key, out var path)) return path;
        path = Match(font.familyName, style);
        files[key] = path;
        if (path is null && !warned)
        {
            warned = true;
            Debug.LogWarning($"WARNING: no font file found for \"{font.familyName}\" ({style}) through fc-match; text uses the built-in font.");
        }
        return path;
    }

    static string? Match(string family, FontStyle style)
    {
        string pattern = family + style switch
        {
            FontStyle.Bold => ":bold",
            FontStyle.Italic => ":italic",
            FontStyle.BoldAndItalic => ":bold:italic",
            _ => "",
        };
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) && IsTrueType(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // raylib reads TrueType and OpenType outlines; bitmap or Type 1 files would load as nothing.
    static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The raylib font to draw <paramref name="pixelSize"/>-pixel text with, loading it on first use.</summary>
    public RlFont Get(UIFont font, FontStyle style, int pixelSize, out float spacing)
    {
        pixelSize = System.Math.Clamp(pixelSize, 1, 512);
        var file = FileFor(font, style);
        spacing = 0f;
        if (file is null)
        {
            spacing = MathF.Max(1f, pixelSize / 10f);
            return Raylib.GetFontDefault();
        }
        var key = (file, pixelSize);
        clock++;
        if (loaded.TryGetValue(key, out var entry))
        {
            loaded[key] = (entry.font, clock);
            return entry.font;
        }
        if (loaded.Count >= MaxLoaded) Evict();
        var f = Raylib.LoadFontEx(file, pixelSize, codepointArray, codepointArray.Length);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            files[(font.familyName, style)] = null;
            Debug.LogWarning($"WARNING: font file \"{file}\" did not load; text uses the built-in font.");
            spacing = MathF.Max(1f, pixelSize / 10f);
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[key] = (f, clock);
        return f;
    }

    void Evict()
    {
        // The draw batch may still sample the font about to go.
        Rlgl.DrawRenderBatchActive();
        var oldest = loaded.MinBy(kv => kv.Value.used);
        Raylib.UnloadFont(oldest.Value.font);
        loaded.Remove(oldest.Key);
    }

    /// <summary>Adds any characters of <paramref name="text"/> the loaded atlases lack; they are rebuilt on next use.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool added = false;
        foreach (var ch in text)
            if (ch >= 32 && !char.IsSurrogate(ch) && codepoints.Add(ch)) added = true;
        if (!added) return;
        codepointArray = codepoints.ToArray();
        Rlgl.DrawRenderBatchActive();
        foreach (var (font, _) in loaded.Values) Raylib.UnloadFont(font);
        loaded.Clear();
    }

    public float Measure(UIFont font, FontStyle style, int pixelSize, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return 0f;
        Require(text);
        var f = Get(font, style, pixelSize, out float spacing);
        return Raylib.MeasureTextEx(f, text.ToString(), pixelSize, spacing).X;
    }

    public void Dispose()
    {
        foreach (var (font, _) in loaded.Values) Raylib.UnloadFont(font);
        loaded.Clear();
    }
}
