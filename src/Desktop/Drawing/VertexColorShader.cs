/*
 * Builds the GLSL programs that draw the scene, looks up where their uniforms live and uploads
 * values to them. The constructor calls Load once per variant; the plain one is required, while
 * the skinned one may be null. ApplyLighting binds a program and fills in the camera, light and
 * fog values, leaving matrices, material and blend values to the code that draws. The static Set
 * helpers act on whichever program is bound, so binding comes first. Each program keeps its own
 * uniform values until they are overwritten, so both variants need their own ApplyLighting call.
 */
using Raylib_cs;
using ZentryStrike.Platform.Rendering;
using PColor = ZentryStrike.Platform.Math.Color;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>
/// The game's one shader: vertex colour times material colour, lit by hemisphere ambient plus a sun and a fill
/// light (or unlit), then linear or exponential fog by distance from the camera. Built twice from the same source:
/// plain, and with GPU skinning (bone matrices in world space). Uniform names follow raylib's, so raylib's own
/// DrawMesh can drive it too (the draw benchmark's baseline does). Window thread only.
/// </summary>
internal sealed class VertexColorShader : IDisposable
{
    /// <summary>Bones the skinned variant takes; a skeleton with more is skinned on the CPU.</summary>
    public const int MaxBones = 64;

    /// <summary>
    /// Skinning runs before matModel and mvp, so with world-space bones matModel must be identity
    /// and mvp only view and projection. Weights are used as given and need to sum to 1. The
    /// outline offset is in clip space: clip space spans 2 units across the viewport, and
    /// multiplying by clip.w cancels the later perspective divide. For example, 3 pixels on a
    /// 600-pixel width give 3 * 2 / 600 = 0.01. A normal with no sideways part on screen leaves its
    /// vertex unmoved.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[MAX_BONES];
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Outline pass: push the hull outwards by this many pixels on screen.
        uniform float outlineWidth;
        uniform vec2 viewportSize;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 pos = vec4(vertexPosition, 1.0);
            vec3 nrm = vertexNormal;
        #ifdef SKINNED
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                      + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                      + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            pos = skin * pos;
            nrm = mat3(skin) * nrm;
        #endif
            fragWorldPos = (matModel * pos).xyz;
            fragNormal = mat3(matNormal) * nrm;
            fragColor = vertexColor;
            vec4 clip = mvp * pos;
            if (outlineWidth > 0.0)
            {
                vec4 clipN = mvp * vec4(nrm, 0.0);
                vec2 dir = clipN.xy;
                float len = length(dir);
                if (len > 1e-6) clip.xy += dir / len * outlineWidth * 2.0 / viewportSize * clip.w;
            }
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// The fog factor f is 1 for a clear view and 0 for full fog: linear fog from 10 to 30 at
    /// distance 15 gives (30 - 15) / 20 = 0.75. An end not beyond the start turns linear fog into a
    /// hard step at the start. Additive colour fades to black because adding black changes nothing.
    /// sunDir and fillDir point towards their lights and are not normalised here. Outlines skip
    /// lighting but still take fog.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float lit;
        // 0 opaque (alpha forced to 1), 1 alpha-blended, 2 additive (fog fades it out instead of tinting it).
        uniform float blendKind;
        uniform float outlinePass;
        uniform vec4 outlineColor;
        uniform vec3 cameraPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        // 0 none, 1 linear, 2 exponential, 3 exponential squared; params: start, end, density.
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 rgb = base.rgb;
            if (outlinePass > 0.5)
            {
                rgb = outlineColor.rgb;
                base.a = outlineColor.a;
            }
            else if (lit > 0.5)
            {
                float l = length(fragNormal);
                vec3 n = l > 1e-6 ? fragNormal / l : vec3(0.0, 1.0, 0.0);
                float y = clamp(n.y, -1.0, 1.0);
                vec3 ambient = y > 0.0 ? mix(ambientEquator, ambientSky, y) : mix(ambientEquator, ambientGround, -y);
                vec3 light = ambient + sunColor * max(dot(n, sunDir), 0.0) + fillColor * max(dot(n, fillDir), 0.0);
                rgb *= light;
            }
            float d = distance(fragWorldPos, cameraPos);
            float f = 1.0;
            if (fogMode == 1)
                f = fogParams.y > fogParams.x ? clamp((fogParams.y - d) / (fogParams.y - fogParams.x), 0.0, 1.0) : (d < fogParams.x ? 1.0 : 0.0);
            else if (fogMode == 2)
                f = exp(-fogParams.z * d);
            else if (fogMode == 3)
            {
                float x = fogParams.z * d;
                f = exp(-x * x);
            }
            if (blendKind > 1.5) rgb *= f;
            else rgb = mix(fogColor, rgb, f);
            finalColor = vec4(rgb, blendKind > 0.5 ? base.a : 1.0);
        }
        """;

    /// <summary>
    /// One linked program with its uniform locations. Locations belong to the program they were
    /// read from, so those of plain must not be used while skinned is bound. A location of -1 means
    /// the uniform was not found, and the Set helpers skip it.
    /// </summary>
    public sealed class Program
    {
        public Shader shader;
        public int mvp, matModel, matNormal, colDiffuse, lit, blendKind, outlinePass, outlineColor, outlineWidth, viewportSize;
        public int cameraPos, ambientSky, ambientEquator, ambientGround, sunDir, sunColor, fillDir, fillColor;
        public int fogMode, fogColor, fogParams, boneMatrices;
        public uint id => shader.Id;
    }

    public readonly Program plain;
    /// <summary>
    /// Null when the skinning variant did not build; check it before use.
    /// </summary>
    public readonly Program? skinned;

    /// <summary>
    /// Needs an open window, since compiling shaders takes a live OpenGL context.
    /// </summary>
    public VertexColorShader()
    {
        plain = Load(false) ?? throw new InvalidOperationException("The vertex-colour shader did not build; see the log above.");
        skinned = Load(true);
        if (skinned is null) Debug.LogWarning("The skinning shader did not build; skinned meshes are skinned on the CPU.");
    }

    static Program? Load(bool skin)
    {
        string defines = skin ? $"#define SKINNED\n#define MAX_BONES {MaxBones}\n" : "";
        // GLSL wants #version ahead of everything but comments and blank space, so the defines go
        // right after it. The search text ends in a bare line feed and must match the source
        // string exactly.
        string vs = VertexSource.Replace("#version 330\n", "#version 330\n" + defines);
        var s = Raylib.LoadShaderFromMemory(vs, FragmentSource);
        // When a build fails raylib can hand back its default shader, which passes as valid, so
        // the id is compared as well.
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault()) return null;
        int L(string n) => Raylib.GetShaderLocation(s, n);
        var p = new Program
        {
            shader = s,
            mvp = L("mvp"), matModel = L("matModel"), matNormal = L("matNormal"), colDiffuse = L("colDiffuse"),
            lit = L("lit"), blendKind = L("blendKind"), outlinePass = L("outlinePass"), outlineColor = L("outlineColor"),
            outlineWidth = L("outlineWidth"), viewportSize = L("viewportSize"),
            cameraPos = L("cameraPos"), ambientSky = L("ambientSky"), ambientEquator = L("ambientEquator"), ambientGround = L("ambientGround"),
            sunDir = L("sunDir"), sunColor = L("sunColor"), fillDir = L("fillDir"), fillColor = L("fillColor"),
            fogMode = L("fogMode"), fogColor = L("fogColor"), fogParams = L("fogParams"),
            boneMatrices = skin ? L("boneMatrices") : -1,
        };
        // Without bone matrices the program cannot pose a mesh. It is unloaded here because no
        // Program will own it for Dispose to release.
        if (skin && p.boneMatrices < 0) { Raylib.UnloadShader(s); return null; }
        return p;
    }

    // ---- Uniform helpers: the program must be bound (rlEnableShader or BeginShaderMode).

    public static unsafe void Set(int loc, float v)
    {
        // The parameter is a local copy on the stack, so its address can be passed without
        // pinning.
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// The argument's type picks the overload and must match the GLSL type: fogMode is an int,
    /// whereas lit and outlineWidth are floats and need 0f rather than 0.
    /// </summary>
    public static unsafe void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static unsafe void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int loc, PColor c) => Set(loc, new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>
    /// For vec3 uniforms, which would reject a four-component upload; alpha is dropped.
    /// </summary>
    public static void SetRgb(int loc, PColor c) => Set(loc, new Vector3(c.r, c.g, c.b));

    /// <summary>Uploads a System.Numerics (row-vector) matrix so that GLSL's <c>m * v</c> means <c>v * m</c>.</summary>
    public static void SetMatrix(int loc, Matrix4x4 m)
    {
        // System.Numerics keeps translation in M41 to M43; transposing moves it to the fourth
        // column, where a column-vector product expects it.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Frame-wide lighting and fog for one program (bound by this call).</summary>
    public static void ApplyLighting(Program p, SceneLighting l, Vector3 cameraPosition)
    {
        Rlgl.EnableShader(p.id);
        Set(p.cameraPos, cameraPosition);
        SetRgb(p.ambientSky, l.ambientSky);
        SetRgb(p.ambientEquator, l.ambientEquator);
        SetRgb(p.ambientGround, l.ambientGround);
        Set(p.sunDir, l.sunDirection);
        SetRgb(p.sunColor, l.sunColor);
        Set(p.fillDir, l.fillDirection);
        SetRgb(p.fillColor, l.fillColor);
        // The enum's numbers must match the shader's fogMode cases; 0 turns fog off whatever the
        // other fog values are.
        Set(p.fogMode, l.fog ? (int)l.fogMode : 0);
        SetRgb(p.fogColor, l.fogColor);
        Set(p.fogParams, new Vector3(l.fogStartDistance, l.fogEndDistance, l.fogDensity));
        // Clears what an earlier outline pass may have left, which would otherwise swell and
        // recolour ordinary meshes.
        Set(p.outlineWidth, 0f);
        Set(p.outlinePass, 0f);
    }

    public void Dispose()
    {
        // Must run while the window's OpenGL context still exists.
        Raylib.UnloadShader(plain.shader);
        if (skinned is not null) Raylib.UnloadShader(skinned.shader);
    }
}
