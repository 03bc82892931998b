using Raylib_cs;
using PRenderTexture = ZentryStrike.Platform.Rendering.RenderTexture;

namespace ZentryStrike.Desktop.Drawing;

/// <summary>
/// GPU framebuffers for the game's render textures: made when a camera first draws into one (or it is first
/// shown), remade when its size or settings change (<see cref="PRenderTexture.version"/>), freed when it is
/// released or destroyed. raylib's render textures have a colour texture and a depth buffer and one sample per
/// pixel, whatever anti-aliasing the game asks for. Window thread only.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    readonly Dictionary<PRenderTexture, (RenderTexture2D rt, int version)> targets = new();
    readonly List<PRenderTexture> doomed = new();

    public int Count => targets.Count;

    /// <summary>The framebuffer for <paramref name="texture"/>, creating the texture when needed; null when it is destroyed.</summary>
    public RenderTexture2D? Get(PRenderTexture texture)
    {
        if (texture.IsDestroyed) return null;
        if (!texture.IsCreated()) texture.Create();
        if (targets.TryGetValue(texture, out var have) && have.version == texture.version) return have.rt;
        if (targets.Remove(texture, out var old)) Raylib.UnloadRenderTexture(old.rt);
        var rt = Raylib.LoadRenderTexture(texture.width, texture.height);
        if (rt.Id == 0)
        {
            Debug.LogError($"Render texture \"{texture.name}\" ({texture.width}x{texture.height}) could not be made.");
            return null;
        }
        var filter = texture.filterMode == Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(rt.Texture, filter);
        targets[texture] = (rt, texture.version);
        return rt;
    }

    /// <summary>The texture to show for <paramref name="texture"/> if it has been drawn into; otherwise null.</summary>
    public Texture2D? Shown(PRenderTexture texture) =>
        targets.TryGetValue(texture, out var have) && have.version == texture.version && texture.IsCreated() ? have.rt.Texture : null;

    /// <summary>Frees framebuffers of textures that were released or destroyed.</summary>
    public void EndFrame()
    {
        doomed.Clear();
        foreach (var (t, _) in targets)
            if (t.IsDestroyed || !t.IsCreated()) doomed.Add(t);
        foreach (var t in doomed)
        {
            Raylib.UnloadRenderTexture(targets[t].rt);
            targets.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var (rt, _) in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }
}
