using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// One pooled effect type, authored under "ParticleFX": the particle system template, how many copies the
/// effects manager keeps, and the id callers ask for it by (the ids the game uses are listed in
/// content/ParticleFX/README.md).
/// </summary>
public sealed class ParticleFX : DataAsset
{
    public ParticleSystem? prefab;
    public int poolSize = 10;
    public int typeID = -1;
}
