using System.Runtime.CompilerServices;
using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// The content kind "curve" (<see cref="CurveAsset"/>: <c>{"$kind": "curve", "keys": [...]}</c>) and the value rule
/// for <see cref="AnimationCurve"/> fields: an object of the curve's fields as before, or the resource path of a
/// curve file, whose keys the field gets a copy of (so changing one field's curve never changes another's).
/// </summary>
internal static class CurveContent
{
    static readonly string[] fileKeys = { "$kind", "$comment" };

#pragma warning disable CA2255 // registering a content kind is what this initializer is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterKind("curve", ReadFile);
        ValueReader.RegisterSpecial(typeof(AnimationCurve), ReadValue);
    }

    static EngineObject? ReadFile(ContentDocument doc)
    {
        var curve = new AnimationCurve();
        doc.ReadFields(curve, doc.Root, "", fileKeys);
        if (curve.length == 0) throw doc.Error("keys", "a curve needs at least one key");
        return new CurveAsset { name = doc.DefaultName, curve = curve };
    }

    static object? ReadValue(ContentDocument doc, JsonElement v, string field)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
            {
                var asset = (CurveAsset)References.Asset(doc, v.GetString()!, typeof(CurveAsset), field);
                return new AnimationCurve { keys = (Keyframe[])(asset.curve.keys ?? Array.Empty<Keyframe>()).Clone() };
            }
            case JsonValueKind.Object:
            {
                var curve = new AnimationCurve();
                doc.ReadFields(curve, v, field);
                return curve;
            }
            default:
                throw doc.Error(field, "expected a curve's resource path or {\"keys\": [...]}");
        }
    }
}
