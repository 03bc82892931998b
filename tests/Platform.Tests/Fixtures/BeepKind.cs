/*
 * Plugs a loader for the "beep" kind into Resources when the test assembly's module initializes,
 * so no test has to register it. The loader walks the document's root properties, reads the known
 * ones onto a new BeepAsset and refuses an unknown name.
 */
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>Registers the "beep" kind the way a subsystem folder would.</summary>
public static class BeepKind
{
#pragma warning disable CA2255 // registering a content kind is what this initializer is for
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterKind("beep", Load);

    public static EngineObject? Load(ContentDocument doc)
    {
        var beep = new BeepAsset();
        foreach (var p in doc.Root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "$kind": break;
                case "pitch": beep.pitch = doc.Read<float>(p.Value, "pitch"); break;
                case "offset": beep.offset = doc.Read<Vector3>(p.Value, "offset"); break;
                case "note": beep.note = doc.Read<TextAsset>(p.Value, "note"); break;
                // Raises a plain exception instead of a document error, so content can make the
                // loader itself fail.
                case "explode": throw new InvalidOperationException("loader bug");
                default: throw doc.Error(p.Name, "a beep has only pitch, offset and note");
            }
        }
        return beep;
    }
}
