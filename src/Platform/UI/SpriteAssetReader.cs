/*
 * Turns a JSON description into a finished sprite in one pass. The text overload parses the file
 * and supplies an error factory that puts the file name in each message; the element overload then
 * checks the sprite-wide fields, folds the listed shapes into a single SdfShape and passes it to
 * DistanceFieldRasterizer. The nested Reader does the typed reading and extends the field path as
 * it descends, so a failure deep in a shape can still name its place. The error delegate only
 * builds an exception and the calling code throws it, so reading stops at the first bad field.
 */
using System.Text.Json;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Reads a sprite asset (a content file of kind "sprite") and rasterises it into a distance-field sprite:
/// <code>
/// { "$kind": "sprite", "size": [128, 64], "spread": 8, "margin": 8, "border": [28, 28, 28, 28],
///   "pixelsPerUnit": 100, "pivot": [0.5, 0.5],
///   "shapes": [ { "type": "roundedRect", "radius": 20 },
///               { "type": "icon", "name": "lock", "op": "subtract", "rect": [44, 12, 40, 40] } ] }
/// </code>
/// <list type="bullet">
/// <item>"size" (texels, required); "spread" (texels from the edge to full strength, default 8); "margin" (room
/// left around the shapes, default the spread); "border" (slicing insets left, bottom, right, top, or one number);
/// "pixelsPerUnit" (default 100); "pivot" (fraction, default the centre).</item>
/// <item>"shapes" (or one "shape"): applied in order, each added ("op": "add", the default), cut out ("subtract")
/// or kept only where it overlaps ("intersect"). Every shape fills its "rect" ([x, y, w, h] in texels, default
/// the sprite inside the margin) and may be "round"ed (grown by texels) or made an "outline" (band width).</item>
/// <item>Types: "roundedRect" ("radius": one number or [bottom-left, bottom-right, top-right, top-left]);
/// "circle" (the rect's inscribed circle); "ring" ("thickness"); "star" ("points", default 5; "innerRatio",
/// default 0.5; "rotation", degrees); "polygon" ("points": [[x, y], ...] as fractions of the rect);
/// "icon" ("name": a shape registered in <see cref="SdfShapeLibrary"/>, any case).</item>
/// </list>
/// A bad file fails with the file and the field named.
/// </summary>
public static class SpriteAssetReader
{
    /// <summary>Reads the sprite in <paramref name="root"/>; <paramref name="error"/> makes the exception for a bad field.</summary>
    public static Sprite Read(JsonElement root, Func<string, string, Exception> error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (root.ValueKind != JsonValueKind.Object) throw error("", "a sprite is a JSON object");
        var r = new Reader(error);
        // Unknown names are rejected because a misspelled optional field would otherwise silently
        // take its default. Matching is case-sensitive, so "Size" fails; names starting with '$',
        // such as "$kind", are metadata and are skipped.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name.StartsWith('$')) continue;
            if (Array.IndexOf(Keys, p.Name) < 0) throw error(p.Name, $"a sprite has no field '{p.Name}' (fields: {string.Join(", ", Keys)})");
        }
        if (!root.TryGetProperty("size", out var sizeEl)) throw error("size", "missing; give the texture size in texels, [width, height]");
        var size = r.ReadVector2(sizeEl, "size");
        // The cast drops any fraction, and comparing back with the float exposes it: 64.5 becomes
        // 64, which differs, so it is refused.
        int width = (int)size.X, height = (int)size.Y;
        if (width != size.X || height != size.Y || !(width >= 1 && width <= DistanceFieldRasterizer.MaxSize && height >= 1 && height <= DistanceFieldRasterizer.MaxSize))
            throw error("size", $"expected whole numbers of texels in 1..{DistanceFieldRasterizer.MaxSize}, got [{size.X}, {size.Y}]");
        float spread = root.TryGetProperty("spread", out var s) ? r.Positive(s, "spread") : DistanceFieldRasterizer.DefaultSpread;
        // An absent margin follows the spread, so a large spread alone can trigger the margin
        // error below: in a 128x64 sprite, spread 32 gives 32 * 2 >= 64. A margin of 0 has to be
        // written out.
        float margin = root.TryGetProperty("margin", out var m) ? r.NonNegative(m, "margin") : spread;
        if (margin * 2f >= width || margin * 2f >= height) throw error("margin", $"{margin} leaves no room in a {width}x{height} sprite");
        var border = Vector4.Zero;
        if (root.TryGetProperty("border", out var b))
        {
            // A single number sets all four insets. The list form can carry negative values,
            // because ReadVector4 checks only count and type, so the sign is tested next. Opposite
            // insets may meet exactly but not overlap.
            border = b.ValueKind == JsonValueKind.Number ? new Vector4(r.NonNegative(b, "border")) : r.ReadVector4(b, "border");
            if (!(border.X >= 0 && border.Y >= 0 && border.Z >= 0 && border.W >= 0) || border.X + border.Z > width || border.Y + border.W > height)
                throw error("border", $"{border} must be 0 or more and fit inside the {width}x{height} sprite");
        }
        float ppu = root.TryGetProperty("pixelsPerUnit", out var ppuEl) ? r.Positive(ppuEl, "pixelsPerUnit") : 100f;
        var pivot = root.TryGetProperty("pivot", out var pv) ? r.ReadVector2(pv, "pivot") : new Vector2(0.5f);

        // The default area for shapes without a "rect": a 128x64 sprite with margin 8 gives
        // position (8, 8) and size 112x48.
        var inner = new Rect(margin, margin, width - 2f * margin, height - 2f * margin);
        SdfShape? shape = null;
        // "shapes" takes precedence; "shape" is looked at only when the list is absent.
        if (root.TryGetProperty("shapes", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) throw error("shapes", "expected a list of one or more shapes");
            int i = 0;
            foreach (var el in list.EnumerateArray())
            {
                // The result so far is fed back in, so order matters: a subtract cuts only what
                // earlier entries built, and a later add can fill the hole again.
                shape = r.Combine(shape, el, $"shapes[{i}]", inner);
                i++;
            }
        }
        else if (root.TryGetProperty("shape", out var one)) shape = r.Combine(null, one, "shape", inner);
        else throw error("shapes", "missing; a sprite needs at least one shape");

        // The shape cannot be null here: the list was checked to be non-empty, and Combine either
        // returns a shape or throws.
        return DistanceFieldRasterizer.CreateSprite(shape!, width, height, spread, border, ppu, pivot);
    }

    /// <summary>Parses <paramref name="json"/> (comments and trailing commas allowed) and reads it; errors name <paramref name="fileName"/>.</summary>
    public static Sprite Read(string json, string fileName)
    {
        // An empty field name marks a problem with the whole file, so the "field" part of the
        // message is left out.
        Exception Error(string field, string detail) =>
            new FormatException(field.Length == 0 ? $"{fileName}: {detail}" : $"{fileName}: field '{field}': {detail}");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw Error("", $"not valid JSON ({e.Message})"); }
        // The elements are views into the document's memory, so the sprite must be completely
        // built before the document is disposed; nothing may keep a JsonElement beyond this call.
        using (doc) return Read(doc.RootElement, Error);
    }

    /// <summary>
    /// A new sprite field must be listed here as well as read above, or the name check refuses it.
    /// </summary>
    static readonly string[] Keys = { "size", "spread", "margin", "border", "pixelsPerUnit", "pivot", "shapes", "shape" };
    /// <summary>
    /// One list serves all shape types, so a field belonging to another type, such as "radius" on a
    /// circle, passes the name check and is simply not read. There is no '$' exemption inside a
    /// shape.
    /// </summary>
    static readonly string[] ShapeKeys = { "type", "op", "rect", "round", "outline", "radius", "thickness", "points", "innerRatio", "rotation", "name" };
    /// <summary>
    /// Used only in error messages; the switch in Shape decides what is accepted, so a new type has
    /// to be added in both places.
    /// </summary>
    static readonly string[] Types = { "roundedRect", "circle", "ring", "star", "polygon", "icon" };

    sealed class Reader(Func<string, string, Exception> error)
    {
        public SdfShape Combine(SdfShape? so, JsonElement el, string field, Rect inner)
        {
            if (el.ValueKind != JsonValueKind.Object) throw error(field, "expected a shape object");
            foreach (var p in el.EnumerateObject())
                if (Array.IndexOf(ShapeKeys, p.Name) < 0) throw error($"{field}.{p.Name}", $"a shape has no field '{p.Name}'");
            string op = el.TryGetProperty("op", out var o) ? Text(o, field + ".op") : "add";
            if (op is not ("add" or "subtract" or "intersect")) throw error(field + ".op", $"'{op}' is not one of add, subtract, intersect");
            // With nothing accumulated yet there is nothing to cut or intersect, so only an add
            // can start the chain.
            if (so is null && op != "add") throw error(field + ".op", "the first shape must be added");
            var shape = Shape(el, field, inner);
            return so is null ? shape : op switch
            {
                "subtract" => so.Subtract(shape),
                "intersect" => so.Intersect(shape),
                _ => so.Union(shape),
            };
        }

        SdfShape Shape(JsonElement el, string field, Rect inner)
        {
            if (!el.TryGetProperty("type", out var t)) throw error(field + ".type", $"missing; one of {string.Join(", ", Types)}");
            string type = Text(t, field + ".type");
            var box = inner;
            if (el.TryGetProperty("rect", out var re))
            {
                var v = ReadVector4(re, field + ".rect");
                if (!(v.Z > 0f && v.W > 0f)) throw error(field + ".rect", $"[{v.X}, {v.Y}, {v.Z}, {v.W}] needs a positive width and height");
                // A given rect is in texels of the whole sprite, not relative to the margin area,
                // and replaces that area entirely.
                box = new Rect(v.X, v.Y, v.Z, v.W);
            }
            // Half the shorter side keeps circles, rings and stars inside a non-square box: a
            // 40x20 box gives 10.
            float half = MathF.Min(box.width, box.height) * 0.5f;
            SdfShape shape;
            switch (type)
            {
                case "roundedRect":
                {
                    // Without a "radius" all four radii stay zero, which leaves square corners.
                    var radii = Vector4.Zero;
                    if (el.TryGetProperty("radius", out var rad))
                        radii = rad.ValueKind == JsonValueKind.Number ? new Vector4(NonNegative(rad, field + ".radius")) : ReadVector4(rad, field + ".radius");
                    if (!(radii.X >= 0 && radii.Y >= 0 && radii.Z >= 0 && radii.W >= 0)) throw error(field + ".radius", "radii must be 0 or more");
                    shape = SdfShape.RoundedRect(box, radii);
                    break;
                }
                case "circle":
                    shape = SdfShape.Circle(box.center, half);
                    break;
                case "ring":
                {
                    if (!el.TryGetProperty("thickness", out var th)) throw error(field + ".thickness", "missing; a ring needs its band width in texels");
                    float thickness = Positive(th, field + ".thickness");
                    if (thickness >= half * 2f) throw error(field + ".thickness", $"{thickness} leaves no hole in a ring {half * 2f} texels across");
                    // The radius passed is the middle of the band, so the outer edge stays on the
                    // inscribed circle: half 20 and thickness 6 give 17, a band from 14 to 20.
                    shape = SdfShape.Ring(box.center, half - thickness * 0.5f, thickness);
                    break;
                }
                case "star":
                {
                    // Here "points" is a count, whereas a polygon reads the same field as a list
                    // of positions.
                    int points = el.TryGetProperty("points", out var pts) ? Whole(pts, field + ".points", 3, 64) : 5;
                    float ratio = el.TryGetProperty("innerRatio", out var ir) ? Positive(ir, field + ".innerRatio") : 0.5f;
                    if (ratio > 1f) throw error(field + ".innerRatio", $"{ratio} is above 1");
                    float rot = el.TryGetProperty("rotation", out var ro) ? Number(ro, field + ".rotation") : 0f;
                    shape = SdfShape.Star(box.center, points, half, half * ratio, rot);
                    break;
                }
                case "polygon":
                {
                    if (!el.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() < 3)
                        throw error(field + ".points", "expected a list of at least 3 points [x, y], as fractions of the rect");
                    var list = new List<Vector2>();
                    int i = 0;
                    foreach (var p in pts.EnumerateArray())
                    {
                        var f = ReadVector2(p, $"{field}.points[{i++}]");
                        // Fractions are scaled into the box: [0.5, 1] in the rect [44, 12, 40, 40]
                        // becomes (64, 52). They are not clamped, so values outside 0..1 land
                        // outside the rect.
                        list.Add(box.position + f * box.size);
                    }
                    shape = SdfShape.Polygon(list);
                    break;
                }
                case "icon":
                {
                    if (!el.TryGetProperty("name", out var n)) throw error(field + ".name", "missing; an icon needs its name");
                    var name = Text(n, field + ".name");
                    if (!SdfShapeLibrary.TryCreate(name, box, out shape))
                        throw error(field + ".name", $"'{name}' is not an icon (one of {string.Join(", ", SdfShapeLibrary.Names).ToLowerInvariant()})");
                    break;
                }
                default:
                    throw error(field + ".type", $"'{type}' is not a shape type (one of {string.Join(", ", Types)})");
            }
            // Rounding comes before the outline whatever the order in the JSON, so the band
            // follows the already grown edge. A round of 0 is accepted, but an outline needs a
            // width above 0.
            if (el.TryGetProperty("round", out var round)) shape = shape.Rounded(NonNegative(round, field + ".round"));
            if (el.TryGetProperty("outline", out var outline)) shape = shape.Outline(Positive(outline, field + ".outline"));
            return shape;
        }

        public string Text(JsonElement e, string field) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw error(field, $"expected text, got {e.GetRawText()}");

        public float Number(JsonElement e, string field)
        {
            // The kind is tested first because TryGetSingle throws on anything but a number,
            // quoted digits included. The finite test refuses values too large for a float, such
            // as 1e50, that come back as infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
                throw error(field, $"expected a number, got {e.GetRawText()}");
            return v;
        }

        public float Positive(JsonElement e, string field)
        {
            float v = Number(e, field);
            return v > 0f ? v : throw error(field, $"expected a number above 0, got {v}");
        }

        public float NonNegative(JsonElement e, string field)
        {
            float v = Number(e, field);
            return v >= 0f ? v : throw error(field, $"expected a number of at least 0, got {v}");
        }

        int Whole(JsonElement e, string field, int min, int max)
        {
            // TryGetInt32 refuses fractions such as 5.5 instead of rounding them; both limits are
            // inclusive.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
                throw error(field, $"expected a whole number in {min}..{max}, got {e.GetRawText()}");
            return v;
        }

        float[] Numbers(JsonElement e, string field, int count)
        {
            // The count must match exactly, with no padding or truncation. Each element is read
            // under its own index, so a bad width is reported as, for example,
            // "shapes[1].rect[2]".
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
                throw error(field, $"expected a list of {count} numbers, got {e.GetRawText()}");
            var v = new float[count];
            int i = 0;
            foreach (var x in e.EnumerateArray()) { v[i] = Number(x, $"{field}[{i}]"); i++; }
            return v;
        }

        public Vector2 ReadVector2(JsonElement e, string field)
        {
            var v = Numbers(e, field, 2);
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// Only count and type are checked; sign, range and the meaning of the four components are
        /// left to the caller.
        /// </summary>
        public Vector4 ReadVector4(JsonElement e, string field)
        {
            var v = Numbers(e, field, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
    }
}
