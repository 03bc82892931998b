using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>
/// Body parts are swept only while they are fast, so the fastest throws the game gives a corpse must still
/// end on the near side of what they hit. The fastest: a barrel's blast on the lightest part (2500 N over one
/// 1/50 s step on 2.5 kg is 20 m/s), the strongest weapon's 18 m/s impact on top of a fall, a fall from a
/// rooftop; thrown here at 25 m/s with a spin, against the level's thinnest floor, wall and cover boards.
/// </summary>
public class RagdollTunnellingTests
{
    static GameObject Slab(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { layer = GameLayers.Ground };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A corpse standing 1 m before a slab across its way, thrown at it; every part must stay on its side.</summary>
    [Theory]
    // A slab under the character, thrown down into it (the floor of the world lies 3 m lower).
    [InlineData("floor 0.2 m", 0f, -1f, 0f, 0.2f)]
    [InlineData("board 0.06 m", 0f, -1f, 0f, 0.06f)]
    // Upright slabs ahead, thrown sideways and slightly up into them, as a blast does.
    [InlineData("wall 0.3 m", 0f, 0.2f, 1f, 0.3f)]
    [InlineData("cover 0.06 m", 1f, 0.1f, 0f, 0.06f)]
    public void ThrownAtTheGamesFastest_NoPartPassesThrough(string what, float dx, float dy, float dz, float thickness)
    {
        using var w = new CharacterWorld();
        w.floor.transform.position = new Vector3(0f, -3.5f, 0f);
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(2);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // The slab's near face: 1 m ahead of the character's middle along the throw (for the floor: at its feet).
        bool down = dy < -0.5f;
        var across = down ? Vector3.UnitY : Vector3.Normalize(new Vector3(dx, 0f, dz));
        var middle = new Vector3(0f, 1f, 0f);
        var nearFace = down ? new Vector3(0f, -0.05f, 0f) : middle + across * 1f;
        var centre = nearFace + (down ? -1f : 1f) * across * (thickness / 2f);
        var size = down ? new Vector3(8f, thickness, 8f) : new Vector3(MathF.Abs(across.X) > 0.5f ? thickness : 8f, 6f, MathF.Abs(across.Z) > 0.5f ? thickness : 8f);
        Slab(what, centre, size);
        w.Step(1);

        doll.Kinematic(false);
        var spin = Vector3.Cross(Vector3.UnitY, dir) * 10f;
        foreach (var limb in doll.limbs)
        {
            limb.velocity = dir * 25f;
            limb.angularVelocity = spin;
        }
        w.Step(120, 1f / 60f);

        foreach (var limb in doll.limbs)
        {
            // Signed distance of the part's centre past the near face, along the throw's crossing direction.
            float past = down ? nearFace.Y - limb.position.Y : Vector3.Dot(limb.position - nearFace, across);
            Assert.True(past < thickness / 2f, $"{limb.name} went through the {what}: {past:F2} m past its near face, at {limb.position}");
        }
    }
}
