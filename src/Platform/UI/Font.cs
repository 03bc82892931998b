using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A typeface by family name ("sans-serif", "DejaVu Sans"); the desktop finds the file through the system's
/// font configuration and falls back to its built-in font. An asset: shared by reference.
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string familyName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(familyName);
        this.familyName = familyName;
        name = familyName;
    }

    public string familyName { get; }

    /// <summary>The font texts use when they name none.</summary>
    public static Font Default { get; } = new("sans-serif");
}
