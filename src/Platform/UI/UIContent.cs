using System.Runtime.CompilerServices;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.UI;

/// <summary>The user interface's content kind: "sprite", a vector shape rasterised into a distance-field <see cref="Sprite"/> at load.</summary>
internal static class UIContent
{
#pragma warning disable CA2255 // registering content kinds is what this initializer is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterKind("sprite", ReadSprite);

    static EngineObject? ReadSprite(ContentDocument doc)
    {
        var sprite = SpriteAssetReader.Read(doc.Root, (field, detail) => doc.Error(field.Length == 0 ? null : field, detail));
        sprite.name = doc.DefaultName;
        sprite.texture.name = doc.DefaultName;
        return sprite;
    }
}
