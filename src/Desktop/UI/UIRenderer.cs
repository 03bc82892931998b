/*
 * Replays a UI draw list in command order, mixing two paths: text goes through raylib's own batch,
 * which draws late, while meshes are drawn at once from one shared vertex and index buffer.
 * PassState carries the scissor, the pending text and the uploaded vertex window from command to
 * command, and pending text is flushed whenever a mesh or a new clip would otherwise overtake it.
 * Distance fields are uploaded on first use and dropped after long disuse, counted in calls to
 * Draw. Construction and disposal both need the window's graphics context.
 */
using ZentryStrike.Platform.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;
using ZentryStrike.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace ZentryStrike.Desktop.UI;

/// <summary>
/// Draws the user-interface draw list over whatever is on screen: meshes through one shader (plain colour,
/// texture, or distance field with smoothed edges, outline, gradient and drop shadow from the vertex
/// channels), text through <see cref="FontLibrary"/>, each entry clipped to its mask's rectangle.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D pass. Window thread only.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>
    /// Copied byte for byte into the vertex buffer: 17 floats and one packed colour, 72 bytes. A
    /// changed field also needs its Attribute call, its shader input and its line in Upload
    /// changed.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct GpuVertex
    {
        public Vector2 position;
        public Vector2 uv0;
        /// <summary>
        /// Start and end of the edge smoothing; when the end is not above the start, the shader
        /// works out a width itself.
        /// </summary>
        public Vector2 band;
        public Vector4 shadow;   // spread, alpha, offset x, offset y
        public Vector3 shadowColor;
        public Vector4 outline;  // colour, width
        /// <summary>
        /// Red is in the lowest byte, so on a little-endian machine the bytes lie in memory as r,
        /// g, b, a, the order the attribute reads.
        /// </summary>
        public uint color;
    }

    /// <summary>
    /// Indices are 16-bit and counted from the window's start, so a full window uses 0 to 65534.
    /// </summary>
    const int MaxVertices = 65535;
    /// <summary>
    /// The fragment shader tests for these same numbers and treats anything but 0 and 1 as a
    /// distance field.
    /// </summary>
    const int ModeColor = 0, ModeTexture = 1, ModeDistance = 2;

    readonly Shader shader;
    readonly int locScreen, locMode, locUnitScale, locTexture;
    readonly uint vao, vbo, ebo;
    readonly uint white;
    readonly GpuVertex[] vertices = new GpuVertex[MaxVertices];
    // Room for every window's indices; entries that do not fit start the next window.
    readonly ushort[] indices = new ushort[MaxVertices * 3];
    /// <summary>
    /// Keyed by instance, not content: a field's pixels are read once, when its texture is made.
    /// The frame beside the id is the last one that used it.
    /// </summary>
    readonly Dictionary<DistanceFieldTexture, (uint id, int lastFrame)> fields = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts calls to Draw, including those with an empty list, so unused textures still age.
    /// </summary>
    int frame;
    bool warnedTexture;

    /// <summary>Fonts for text; also the measurer layout should use (<see cref="TextMeasure.current"/>).</summary>
    public FontLibrary fonts { get; } = new();

    /// <summary>
    /// Finds the GPU texture for textures the user interface does not own (render textures): the texture id;
    /// 0 for a texture it knows that has nothing to show yet; null for one it does not know (warned once).
    /// Either way the graphic draws its plain colour. Set by whoever owns those textures.
    /// </summary>
    public Func<Texture, uint?>? textureResolver { get; set; }

    public UIRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The UI renderer needs an open window.");
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // On a failed compile raylib hands back its default shader, which passes as valid;
        // comparing ids catches that case.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The UI shader did not compile or link; see the log above.");
        locScreen = Raylib.GetShaderLocation(shader, "screenSize");
        locMode = Raylib.GetShaderLocation(shader, "mode");
        locUnitScale = Raylib.GetShaderLocation(shader, "unitScale");
        locTexture = Raylib.GetShaderLocation(shader, "tex");

        // The vertex array stays bound until both buffers exist, because it records the attribute
        // layout and the element buffer bound meanwhile. Creating the index buffer after unbinding
        // would leave the draw call without indices.
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * sizeof(GpuVertex), true);
        int stride = sizeof(GpuVertex);
        Attribute(0, 2, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.position)));
        Attribute(1, 2, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.uv0)));
        Attribute(2, 2, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.band)));
        Attribute(3, 4, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.shadow)));
        Attribute(4, 3, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.shadowColor)));
        Attribute(5, 4, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.outline)));
        // Normalised, so a byte of 255 reaches the shader as 1.0.
        Attribute(6, 4, Rlgl.UNSIGNED_BYTE, true, stride, (int)Marshal.OffsetOf<GpuVertex>(nameof(GpuVertex.color)));
        ebo = Rlgl.LoadVertexBufferElement(null, indices.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();

        // One opaque white texel, bound when a mesh has no texture of its own; multiplying by it
        // leaves the vertex colour unchanged.
        uint px = 0xffffffff;
        white = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>Draws <paramref name="list"/> onto the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(UIDrawList list, int width, int height)
    {
        frame++;
        var commands = list.commands;
        if (commands.Count > 0)
        {
            // Whatever raylib still holds from earlier drawing must come out now, under its own
            // state and beneath the interface.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            // An empty window makes the first mesh upload; a null clip key means the scissor test
            // is taken to be off at this point.
            var state = new PassState { windowEnd = -1, clipKey = null };
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.kind == UIDrawKind.Text) DrawText(list, c, height, ref state);
                else DrawMesh(list, i, width, height, ref state);
            }
            // Text from the last commands is still waiting in the batch and must be drawn before
            // the scissor is switched off, or it would lose its clipping. Depth testing stays off,
            // as raylib has it outside 3D mode.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
        }
        if (frame % 120 == 0) EvictUnused();
    }

    /// <summary>
    /// Lives for one Draw and is passed by reference, so each command sees what the one before it
    /// left set.
    /// </summary>
    struct PassState
    {
        public int windowStart, windowEnd;   // vertex window uploaded, [start, end)
        public object? clipKey;
        /// <summary>
        /// Text has been handed to raylib but may not have been drawn yet; it will use whatever
        /// scissor is set when the batch is flushed.
        /// </summary>
        public bool textPending;
        /// <summary>
        /// For each command whose indices are in the buffer, the position of its first index there.
        /// </summary>
        public Dictionary<int, int>? indexOffsets;
    }

    void SetClip(in UIDrawCommand c, ref PassState s)
    {
        object? key = c.clipped ? c.clipRect : null;
        if (Equals(key, s.clipKey)) return;
        // The waiting text belongs to the old clip, so it is drawn before the scissor moves.
        if (s.textPending) { Rlgl.DrawRenderBatchActive(); s.textPending = false; }
        s.clipKey = key;
        if (!c.clipped) { Rlgl.DisableScissorTest(); return; }
        // Rounds outwards so partly covered pixels stay visible: 10.3 to 20.6 becomes 10 to 21, a
        // width of 11. Inverted rectangles end up with size 0, since GL rejects negative sizes.
        int x0 = (int)MathF.Floor(c.clipRect.xMin), y0 = (int)MathF.Floor(c.clipRect.yMin);
        int x1 = (int)MathF.Ceiling(c.clipRect.xMax), y1 = (int)MathF.Ceiling(c.clipRect.yMax);
        Rlgl.EnableScissorTest();
        // Clip rectangles are bottom-left based, like the GL scissor box.
        Rlgl.Scissor(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    void DrawText(UIDrawList list, in UIDrawCommand c, int height, ref PassState s)
    {
        SetClip(c, ref s);
        for (int i = c.firstLine; i < c.firstLine + c.lineCount; i++)
        {
            var line = list.lines[i];
            if (string.IsNullOrEmpty(line.text) || line.color.a == 0) continue;
            // The atlas is made at a whole size of at least 1, while the text is drawn at its
            // exact size: 23.6 uses the 24-pixel atlas.
            int px = System.Math.Max(1, (int)MathF.Round(line.pixelSize));
            fonts.Require(line.text); // laid out with another measurer, the text may hold glyphs not loaded yet
            var font = fonts.Get(line.font, line.style, px, out float spacing);
            // The list measures y from the bottom and raylib from the top: at a height of 1920, y
            // 1800 becomes 120.
            var pos = new Vector2(line.position.X, height - line.position.Y);
            // Whole-pixel placement at the atlas's own size keeps glyphs sharp.
            if (line.rotation == 0f) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var col = new RlColor(line.color.r, line.color.g, line.color.b, line.color.a);
            // Flipping y also reverses the sense of rotation, hence the minus. Spacing was given
            // for the atlas size and is scaled along: 2.4 at 24 pixels becomes 2.36 at 23.6.
            Raylib.DrawTextPro(font, line.text, pos, Vector2.Zero, -line.rotation, line.pixelSize, spacing * line.pixelSize / px, col);
            s.textPending = true;
        }
    }

    void DrawMesh(UIDrawList list, int commandIndex, int width, int height, ref PassState s)
    {
        var c = list.commands[commandIndex];
        if (c.indexCount == 0) return;
        var idx = list.indices.Slice(c.firstIndex, c.indexCount);
        // The lowest and highest vertex the command refers to decide whether the uploaded window
        // covers it.
        int lo = int.MaxValue, hi = int.MinValue;
        foreach (var i in idx) { lo = System.Math.Min(lo, i); hi = System.Math.Max(hi, i); }
        if (hi - lo >= MaxVertices) return; // one graphic beyond the index range: nothing sensible to draw
        // Upload again unless the window holds these vertices and this command's indices. Starting
        // at the lowest vertex is enough: the spread is at most 65534 here, so the highest one
        // falls inside the new window.
        if (lo < s.windowStart || hi >= s.windowEnd || s.indexOffsets is null || !s.indexOffsets.ContainsKey(commandIndex))
            Upload(list, commandIndex, lo, ref s);

        SetClip(c, ref s);
        // Meshes draw immediately, so text from earlier commands has to come out first to stay
        // underneath.
        if (s.textPending) { Rlgl.DrawRenderBatchActive(); s.textPending = false; }

        Rlgl.EnableShader(shader.Id);
        var screen = new Vector2(width, height);
        Raylib.SetShaderValue(shader, locScreen, screen, ShaderUniformDataType.Vec2);
        int mode = c.shading switch { UIShading.DistanceField => ModeDistance, UIShading.Texture => ModeTexture, _ => ModeColor };
        uint tex = white;
        float unitScale = 1f;
        if (c.texture is DistanceFieldTexture field)
        {
            tex = FieldTexture(field);
            // Turns outline, band and shadow widths from the vertices into steps of the field's 0
            // to 1 value; a spread of 8 gives 0.5.
            unitScale = 4f / field.spread;
        }
        else if (c.texture is not null)
        {
            // With no resolver set the result is null, the same as for an unknown texture; the
            // warning is given once per renderer, not per texture.
            var resolved = textureResolver?.Invoke(c.texture);
            if (resolved is uint id and not 0) tex = id;
            else
            {
                if (resolved is null && !warnedTexture)
                {
                    Debug.LogWarning($"WARNING: the UI cannot show a {c.texture.GetType().Name} (no texture resolver knows it); drawing its colour.");
                    warnedTexture = true;
                }
                mode = ModeColor;
            }
        }
        // Distance shading without a field has no distances to read, so the texture, or the white
        // texel, is shown times the vertex colour. A mesh already reduced to plain colour stays
        // so.
        if (mode == ModeDistance && c.texture is not DistanceFieldTexture) mode = ModeTexture;
        Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locUnitScale, unitScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locTexture, 0, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex);
        Rlgl.EnableVertexArray(vao);
        // The offset counts indices, not bytes, and the null pointer means they come from the
        // element buffer bound with the vertex array.
        Rlgl.DrawVertexArrayElements(s.indexOffsets![commandIndex], c.indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Uploads a window of up to 65535 vertices from <paramref name="start"/>, with the indices of every mesh entry that fits in it.</summary>
    void Upload(UIDrawList list, int fromCommand, int start, ref PassState s)
    {
        var src = list.vertices;
        // The last window of a list is shorter when fewer vertices remain.
        int end = System.Math.Min(src.Length, start + MaxVertices);
        for (int i = start; i < end; i++)
        {
            ref readonly var v = ref src[i];
            // The mesh's spare channels carry the effects: uv1 the band, uv2 and uv3 the shadow,
            // normal the shadow colour, tangent the outline.
            vertices[i - start] = new GpuVertex
            {
                position = new Vector2(v.position.X, v.position.Y),
                uv0 = new Vector2(v.uv0.X, v.uv0.Y),
                band = new Vector2(v.uv1.X, v.uv1.Y),
                shadow = new Vector4(v.uv2.X, v.uv2.Y, v.uv3.X, v.uv3.Y),
                shadowColor = v.normal,
                outline = v.tangent,
                color = (uint)(v.color.r | v.color.g << 8 | v.color.b << 16 | v.color.a << 24),
            };
        }
        var offsets = s.indexOffsets ??= new Dictionary<int, int>();
        offsets.Clear();
        int n = 0;
        var all = list.indices;
        // Takes in the following mesh commands as well, so they can draw without another upload.
        // Text and empty meshes are passed over.
        for (int ci = fromCommand; ci < list.commands.Count; ci++)
        {
            var c = list.commands[ci];
            if (c.kind != UIDrawKind.Mesh || c.indexCount == 0) continue;
            var idx = all.Slice(c.firstIndex, c.indexCount);
            bool fits = true;
            foreach (var i in idx) if (i < start || i >= end) { fits = false; break; }
            // Stops at the first mesh that does not fit instead of skipping it; DrawMesh finds no
            // offset for it and starts a new window there.
            if (!fits || n + idx.Length > indices.Length) break;
            offsets[ci] = n;
            // Indices become relative to the window: vertex 70000 in a window from 65000 is stored
            // as 5000.
            foreach (var i in idx) indices[n++] = (ushort)(i - start);
        }
        // The element buffer binding is part of the vertex array's state, so the array is bound
        // while the buffers are refilled. Only the filled part of each is sent.
        Rlgl.EnableVertexArray(vao);
        fixed (GpuVertex* pv = vertices) Rlgl.UpdateVertexBuffer(vbo, pv, (end - start) * sizeof(GpuVertex), 0);
        fixed (ushort* pi = indices) Rlgl.UpdateVertexBufferElements(ebo, pi, n * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        s.windowStart = start;
        s.windowEnd = end;
    }

    uint FieldTexture(DistanceFieldTexture field)
    {
        if (fields.TryGetValue(field, out var e))
        {
            // Marks the field as used in this frame, which puts off its eviction.
            fields[field] = (e.id, frame);
            return e.id;
        }
        // RGBA keeps every row 4-byte aligned whatever the width; the shader reads red.
        var rgba = new uint[field.width * field.height];
        var px = field.Pixels;
        // The distance goes into red, green and blue alike with full alpha: 128 becomes
        // 0xff808080.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (uint)(px[i] | px[i] << 8 | px[i] << 16 | 0xff << 24);
        uint id;
        fixed (uint* p = rgba) id = Rlgl.LoadTexture(p, field.width, field.height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Only a wrapper around the id, because raylib's filter and wrap setters take a texture
        // struct; the dictionary keeps the id.
        var t = new Texture2D { Id = id, Width = field.width, Height = field.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        // The shadow samples at shifted coordinates that can leave the texture; clamping repeats
        // the edge there, where wrapping would bring in the opposite side.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        fields[field] = (id, frame);
        return id;
    }

    void EvictUnused()
    {
        // Walks a copy, since entries are removed on the way.
        foreach (var (field, e) in fields.ToArray())
        {
            // With a sweep every 120 frames, a texture goes between 600 and 719 frames after its
            // last use.
            if (frame - e.lastFrame < 600) continue;
            Rlgl.UnloadTexture(e.id);
            fields.Remove(field);
        }
    }

    /// <summary>
    /// Must run while the window is still open. Textures supplied by the resolver are left alone,
    /// as they belong to its owner, but the fonts were created here and go too.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in fields.Values) Rlgl.UnloadTexture(e.id);
        fields.Clear();
        Rlgl.UnloadTexture(white);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        Raylib.UnloadShader(shader);
        fonts.Dispose();
    }

    /// <summary>
    /// Maps pixels to clip space: on a 1080-wide target x = 270 becomes -0.5 and 540 becomes 0.
    /// Input locations must match the constructor's Attribute calls, and uniform names the ones
    /// looked up there.
    /// </summary>
    const string VertexShader = """
        #version 330
        layout(location = 0) in vec2 aPosition;
        layout(location = 1) in vec2 aUv0;
        layout(location = 2) in vec2 aBand;
        layout(location = 3) in vec4 aShadow;
        layout(location = 4) in vec3 aShadowColor;
        layout(location = 5) in vec4 aOutline;
        layout(location = 6) in vec4 aColor;
        uniform vec2 screenSize;
        out vec2 uv0;
        out vec2 band;
        out vec4 shadow;
        out vec3 shadowColor;
        out vec4 outline;
        out vec4 color;
        void main()
        {
            uv0 = aUv0;
            band = aBand;
            shadow = aShadow;
            shadowColor = aShadowColor;
            outline = aOutline;
            color = aColor;
            // Screen pixels with the origin bottom-left, as the draw list gives them.
            gl_Position = vec4(aPosition / screenSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// In distance mode the shape's edge lies at 0.5, with higher values inside. An outline moves
    /// that edge outwards: a width of 0.6 at a unitScale of 0.5 puts it at 0.2, and with w = 0.05
    /// it fades in from 0.15 to 0.25. The fill is laid down first, then the outline and the shadow
    /// under it, so a translucent fill lets them show through. The vertex alpha scales all three
    /// layers, which makes the graphic fade as one.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec2 uv0;
        in vec2 band;
        in vec4 shadow;
        in vec3 shadowColor;
        in vec4 outline;
        in vec4 color;
        uniform sampler2D tex;
        uniform int mode;
        uniform float unitScale;
        out vec4 finalColor;

        // Layers a colour with coverage a under what is already there (straight alpha).
        vec4 under(vec4 top, vec3 rgb, float a)
        {
            float outA = top.a + a * (1.0 - top.a);
            vec3 outRgb = outA > 0.0 ? (top.rgb * top.a + rgb * a * (1.0 - top.a)) / outA : rgb;
            return vec4(outRgb, outA);
        }

        void main()
        {
            if (mode == 0) { finalColor = color; return; }
            if (mode == 1) { finalColor = texture(tex, uv0) * color; return; }
            float d = texture(tex, uv0).r;
            // Edge band: the one the mesh asks for, else about one screen pixel from the field's slope.
            float w = band.y > band.x ? (band.y - band.x) * 0.5 * unitScale : max(fwidth(d) * 0.75, 0.001);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            vec4 result = vec4(color.rgb, color.a * fill);
            // No wider than the field reaches: past it the field reads 0 and the outline would fill the whole quad.
            float ow = min(outline.w * unitScale, 0.5 - w);
            if (ow > 0.0)
            {
                float o = smoothstep(0.5 - ow - w, 0.5 - ow + w, d);
                result = under(result, outline.rgb, color.a * o);
            }
            if (shadow.y > 0.0)
            {
                float ds = texture(tex, uv0 - shadow.zw).r;
                float spread = max(shadow.x * unitScale, 0.0);
                float s = smoothstep(0.5 - w - spread, 0.5 + w + spread, ds);
                result = under(result, shadowColor, shadow.y * color.a * s);
            }
            if (result.a <= 0.0) discard;
            finalColor = result;
        }
        """;
}
