/*
 * Checks what concerns the physics world as a whole: its life from one host to the next, layer
 * rules, repeatability, and that Jitter2 types stay out of the public API. The static Physics
 * calls and PhysicsScene work on whichever host is current, so starting another host moves them to
 * a new world. That makes the order of disposing and creating hosts part of several tests. The API
 * check needs no simulation and walks the assembly by reflection, with Mentions looking inside
 * arrays and generics.
 */
using System.Reflection;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Physics;

using Physics = ZentryStrike.Platform.Physics.Physics;

public sealed class WorldTests : IDisposable
{
    /// <summary>
    /// Some tests dispose this host themselves and xUnit then calls Dispose again, so disposal has
    /// to tolerate a second call.
    /// </summary>
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void ABodyOutlivingItsHost_IsInert_AndTheNextHostRunsUndisturbed()
    {
        var stale = PhysicsScene.Ball(new Vector3(0, 5, 0));
        var joined = PhysicsScene.Ball(new Vector3(2, 5, 0));
        // The hinge ties the two bodies together, so the old world ends with a joint still in
        // place and not only loose bodies.
        joined.gameObject.AddComponent<HingeJoint>().connectedBody = stale;
        fx.host.StepPhysics(5);
        var staleAt = stale.transform.position;
        fx.host.Dispose();

        using var next = new EngineFixture();
        // Starts at the very place where the stale ball did. If a call on the stale body reached
        // the new world, this ball would drift in X or fail to fall.
        var ball = PhysicsScene.Ball(new Vector3(0, 5, 0));
        // A static instance in game code reaching back into the old host's objects.
        stale.isKinematic = true;
        stale.isKinematic = false;
        stale.velocity = new Vector3(0, 10, 0);
        stale.AddForce(Vector3.UnitX, ForceMode.Impulse);
        stale.interpolation = RigidbodyInterpolation.Interpolate;
        stale.GetComponent<SphereCollider>()!.radius = 1f;
        // The new ball falls for 0.6 s, well below 4.9, while the stale one must not move at all.
        next.host.StepPhysics(30);

        Assert.Equal(staleAt, stale.transform.position);
        Assert.InRange(ball.transform.position.Y, 0f, 4.9f);
        Assert.Equal(0f, ball.transform.position.X, 3);
    }

    [Theory]
    [InlineData(false, 0.5f)]   // colliding: the ball rests on the crate
    [InlineData(true, -1.5f)]   // ignored: it falls through onto the floor
    public void IgnoreLayerCollision_LetsTheLayersPassThroughEachOther(bool ignore, float restTop)
    {
        PhysicsScene.Floor(-1.5f);
        var crate = PhysicsScene.StaticBox(Vector3.Zero, Vector3.One, layer: 12, name: "crate");
        var ball = PhysicsScene.Ball(new Vector3(0, 2, 0), 0.25f, layer: 13);
        // Set after both objects exist, so the rule has to reach bodies already in the world. The
        // ball of radius 0.25 then rests at y = 0.75 on the crate, or at y = -1.25 on the floor,
        // whose layer is not part of the pair.
        Physics.IgnoreLayerCollision(12, 13, ignore);

        fx.host.StepPhysics(120);

        Assert.InRange(ball.transform.position.Y, restTop + 0.22f, restTop + 0.26f);
        // Asked with the layers swapped, because a pair has no order.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(13, 12));
        Assert.NotNull(crate);
    }

    [Fact]
    public void IgnoreLayerCollision_CanBeUndone_AndOtherPairsAreUntouched()
    {
        Physics.IgnoreLayerCollision(3, 4);
        Assert.True(Physics.GetIgnoreLayerCollision(3, 4));
        Assert.False(Physics.GetIgnoreLayerCollision(3, 5));
        // Ignoring 3 against 4 must not make layer 4 ignore itself.
        Assert.False(Physics.GetIgnoreLayerCollision(4, 4));
        Physics.IgnoreLayerCollision(4, 3, false);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
    }

    /// <summary>
    /// Layers run from 0 to 31. Each row breaks one end of the range, in a different argument.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void IgnoreLayerCollision_LayerOutOfRange_Throws(int a, int b)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.GetIgnoreLayerCollision(a, b));
    }

    [Fact]
    public void ChangingAnObjectsLayer_TakesEffectForCollisionsAndQueries()
    {
        var wall = PhysicsScene.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 0));
        // No step runs between the change and the rays, so queries must see the new layer at once.
        wall.gameObject.layer = 9;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 0));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 9));
    }

    /// <summary>
    /// Builds the same scene in a host of its own and returns each body's final position and
    /// velocity. The last ToList reads them before the using disposes the host; a lazy sequence
    /// would read them too late.
    /// </summary>
    static List<Vector3> RunScene()
    {
        using var f = new EngineFixture();
        PhysicsScene.Floor();
        var parts = RagdollBuilder.Build(new Vector3(0, 1.5f, 0));
        // ToList is needed here as well: without it, each pass over the sequence would create six
        // more crates.
        var crates = Enumerable.Range(0, 6).Select(i => PhysicsScene.Crate(new Vector3(i * 0.3f - 0.8f, 3 + i, 0.2f * i), 0.4f)).ToList();
        crates[0].AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        f.host.StepPhysics(150);
        return parts.Concat(crates).SelectMany(rb => new[] { rb.transform.position, rb.velocity }).ToList();
    }

    [Fact]
    public void SameInputs_RepeatExactly()
    {
        // Ends the fixture's host so that both runs start with no other host alive.
        fx.Dispose();
        var first = RunScene();
        var second = RunScene();
        // Compares floats exactly, without tolerance. Any order or timing that varied between runs
        // would show here.
        Assert.Equal(first, second);
        // Two runs that blew up to infinity in the same way would also be equal, so the values
        // must be finite too.
        Assert.All(first, v => Assert.True(PhysicsScene.IsFinite(v)));
    }

    [Fact]
    public void Shutdown_ReleasesTheWorld_AndANewHostStartsEmpty()
    {
        PhysicsScene.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        using var next = new EngineHost();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void NoLibraryTypeAppearsInAPublicSignature()
    {
        var library = typeof(Jitter2.World).Assembly;
        var offenders = new List<string>();
        // NonPublic is there to reach protected members; the filter below drops the rest.
        // DeclaredOnly leaves inherited members to the type that declares them.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in typeof(Collider).Assembly.GetExportedTypes())
        {
            var exposed = new List<(string where, Type type)>();
            if (t.BaseType is { } bt) exposed.Add(("base", bt));
            exposed.AddRange(t.GetInterfaces().Select(i => ("interface", i)));
            foreach (var m in t.GetMembers(all))
            {
                // Visible means reachable from another assembly, by use or by deriving: public,
                // protected or protected internal. Nested types fall to the default, since
                // GetExportedTypes already lists the public ones.
                bool visible = m switch
                {
                    FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
                    MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
                    PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
                    EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily),
                    _ => false,
                };
                if (!visible) continue;
                switch (m)
                {
                    case FieldInfo f: exposed.Add((f.Name, f.FieldType)); break;
                    case PropertyInfo p: exposed.Add((p.Name, p.PropertyType)); break;
                    case EventInfo e: exposed.Add((e.Name, e.EventHandlerType!)); break;
                    case MethodInfo mi:
                        exposed.Add((mi.Name, mi.ReturnType));
                        exposed.AddRange(mi.GetParameters().Select(p => (mi.Name, p.ParameterType)));
                        break;
                    case ConstructorInfo c: exposed.AddRange(c.GetParameters().Select(p => (".ctor", p.ParameterType))); break;
                }
            }
            foreach (var (where, type) in exposed)
                if (Mentions(type, library)) offenders.Add($"{t.FullName}.{where}: {type}");
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Tells whether a type is built from a library type at any depth. For a List of World arrays,
    /// the list belongs to the core library, so its argument is examined, the array is unwrapped,
    /// and World's assembly matches.
    /// </summary>
    static bool Mentions(Type t, Assembly library)
    {
        if (t.IsByRef || t.IsArray || t.IsPointer) return Mentions(t.GetElementType()!, library);
        if (t.Assembly == library) return true;
        return t.IsGenericType && t.GetGenericArguments().Any(a => Mentions(a, library));
    }
}
