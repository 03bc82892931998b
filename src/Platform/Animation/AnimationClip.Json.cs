/*
 * Builds a clip in one walk over the parsed document: the name, length and loop flag first, then
 * the bones with their keys, then the events. The length has to come first because key and event
 * times are checked against it. ReadKeys does the timing checks shared by the three channels and
 * passes each key to a callback, which reads the values and stores them in the bone's curve. The
 * first error throws, so a caller never receives a half-filled clip.
 */
using System.Text.Json;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Animation;

public sealed partial class AnimationClip
{
    /// <summary>
    /// Reads a clip from its JSON form (the format is described in content/README.md under "Animation clips").
    /// Pure: touches no engine state. Bad content throws <see cref="AnimationFormatException"/> naming
    /// <paramref name="sourceName"/> and the field.
    /// </summary>
    public static AnimationClip FromJson(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(sourceName);
        // The document is disposed on return, which is fine because the clip keeps only strings,
        // numbers and flags, no JsonElement.
        using var doc = JsonFields.Parse(json, sourceName);
        return FromJson(doc.RootElement, sourceName);
    }

    /// <summary>Reads a clip from an already parsed document (the content loader hands its root in).</summary>
    internal static AnimationClip FromJson(JsonElement root, string sourceName)
    {
        var j = new JsonFields(sourceName);
        j.ExpectObject(root, null);
        j.OnlyKnown(root, "", "name", "length", "loop", "bones", "events");
        // Without a name the source's file name serves: "anims/walk.json" gives "walk".
        string name = j.String(root, "", "name", required: false) ?? Path.GetFileNameWithoutExtension(sourceName);
        float length = j.RequiredNumber(root, "", "length");
        // Zero is allowed and leaves room for one key per channel, at time 0.
        if (length < 0f) throw j.Error("length", "must be at least 0 seconds");
        var clip = new AnimationClip(name, length, j.Bool(root, "", "loop", false));

        if (j.Array(root, "", "bones") is { } bones)
        {
            int i = 0;
            foreach (var bone in bones.EnumerateArray())
            {
                string at = $"bones[{i++}]";
                j.ExpectObject(bone, at);
                j.OnlyKnown(bone, at, "path", "rotation", "position", "scale");
                if (!bone.TryGetProperty("path", out var pathValue) || pathValue.ValueKind != JsonValueKind.String)
                    throw j.Error(at + ".path", "is required (a text; \"\" is the animator's own node)");
                string path = pathValue.GetString()!;
                // This must precede GetOrAddCurve, which would return the existing curve and merge
                // both entries' keys. Paths compare ordinally, so "Arm" and "arm" are different
                // bones.
                if (clip.GetCurve(path) is not null) throw j.Error(at + ".path", $"bone \"{path}\" is listed twice");
                var curve = clip.GetOrAddCurve(path);
                // These callbacks write to the curve directly, not through AddRotationKey and its
                // siblings, so the range check rests on ReadKeys.
                ReadKeys(j, bone, at, "rotation", clip, (t, k, f) => curve.rotation.Set(t, ReadRotation(j, k, f)));
                ReadKeys(j, bone, at, "position", clip, (t, k, f) => curve.position.Set(t, ReadVector(j, k, f)));
                ReadKeys(j, bone, at, "scale", clip, (t, k, f) => curve.scale.Set(t, ReadVector(j, k, f)));
            }
        }

        if (j.Array(root, "", "events") is { } events)
        {
            int i = 0;
            foreach (var e in events.EnumerateArray())
            {
                string at = $"events[{i++}]";
                j.ExpectObject(e, at);
                j.OnlyKnown(e, at, "time", "function", "argument");
                float time = j.RequiredNumber(e, at, "time");
                // Both ends are inclusive, and the negated form also rejects NaN.
                if (!(time >= 0f && time <= length)) throw j.Error(at + ".time", $"must lie within the clip (0 to {length} s)");
                string function = j.String(e, at, "function", required: true)!;
                object? argument = null;
                if (e.TryGetProperty("argument", out var a))
                {
                    // A missing argument and an explicit null both end as null. Numbers arrive as
                    // a boxed float, even a whole one such as 3, so a receiver cannot unbox an
                    // int.
                    argument = a.ValueKind switch
                    {
                        JsonValueKind.Number => j.Number(a, at + ".argument"),
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        JsonValueKind.Null => null,
                        _ => throw j.Error(at + ".argument", "expected a number, a text, true or false"),
                    };
                }
                // Events, unlike keys, may be listed in any order, since AddEvent inserts by time:
                // 0.5, 0.2 is stored as 0.2, 0.5.
                clip.AddEvent(new AnimationEvent(time, function, argument));
            }
        }
        return clip;
    }

    /// <summary>Each key is an array whose first number is the time; times rise strictly and stay within the clip.</summary>
    static void ReadKeys(JsonFields j, JsonElement bone, string at, string channel, AnimationClip clip,
        Action<float, JsonElement, string> add)
    {
        if (j.Array(bone, at, channel) is not { } keys) return;
        // Lies below every permitted time, so a first key at 0 passes the rising test.
        float previous = -1f;
        int i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string field = $"{at}.{channel}[{i++}]";
            // Only the time is guaranteed here; the callback's reader checks the exact element
            // count.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() == 0)
                throw j.Error(field, "expected a key [time, values...]");
            float t = j.Number(key[0], field + "[0]");
            if (!(t >= 0f && t <= clip.length)) throw j.Error(field + "[0]", $"time {t} s lies outside the clip (0 to {clip.length} s)");
            // Equal times fail too: 0, 0.5, 0.5 is refused at the third key, index 2.
            if (t <= previous) throw j.Error(field + "[0]", $"time {t} s does not come after the previous key's {previous} s");
            previous = t;
            add(t, key, field);
        }
    }

    static Vector3 ReadVector(JsonFields j, JsonElement key, string field)
    {
        // The count includes the time at index 0, so values start at 1.
        if (key.GetArrayLength() != 4) throw j.Error(field, "expected [time, x, y, z]");
        return new Vector3(j.Number(key[1], field + "[1]"), j.Number(key[2], field + "[2]"), j.Number(key[3], field + "[3]"));
    }

    /// <summary>[time, x, y, z] is Euler degrees (the engine's order: z, then x, then y); [time, x, y, z, w] a quaternion.</summary>
    static Quaternion ReadRotation(JsonFields j, JsonElement key, string field)
    {
        // The element count alone picks the form: [0, 0, 90, 0] is 90 degrees about y, [0, 0, 0,
        // 0, 1] the identity quaternion.
        int n = key.GetArrayLength();
        if (n == 4)
            return Quaternion.Euler(j.Number(key[1], field + "[1]"), j.Number(key[2], field + "[2]"), j.Number(key[3], field + "[3]"));
        if (n != 5) throw j.Error(field, "expected [time, x, y, z] in degrees or [time, x, y, z, w] as a quaternion");
        var q = new Quaternion(j.Number(key[1], field + "[1]"), j.Number(key[2], field + "[2]"), j.Number(key[3], field + "[3]"), j.Number(key[4], field + "[4]"));
        float len = q.Length();
        // Stops lengths that cannot be normalized: near zero, NaN, or overflowed to infinity.
        if (!(len > 1e-6f) || !float.IsFinite(len)) throw j.Error(field, "the quaternion has no length");
        return Quaternion.Normalize(q);
    }
}
