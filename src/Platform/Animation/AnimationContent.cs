using System.Runtime.CompilerServices;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// The content kinds "clip" (<see cref="AnimationClip"/>) and "controller" (<see cref="AnimatorController"/>),
/// registered when the engine layer loads. A controller names its clips by resource path.
/// </summary>
internal static class AnimationContent
{
#pragma warning disable CA2255 // registering content kinds is what this initializer is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterKind("clip", ReadClip);
        Resources.RegisterKind("controller", ReadController);
    }

    static EngineObject? ReadClip(ContentDocument doc)
    {
        try { return AnimationClip.FromJson(doc.Root, doc.FileName); }
        catch (AnimationFormatException e) { throw doc.Error(e.Field, e.Detail); }
    }

    static EngineObject? ReadController(ContentDocument doc)
    {
        try { return AnimatorController.FromJson(doc.Root, doc.FileName, path => Resources.Load<AnimationClip>(path)); }
        catch (AnimationFormatException e) { throw doc.Error(e.Field, e.Detail); }
    }
}
