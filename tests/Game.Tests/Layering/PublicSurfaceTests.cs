using System.Reflection;
using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Tests.Layering;

/// <summary>
/// The engine layer and the game show only their own types: nothing a caller of Platform or Game can see names
/// a type of the window library or of the physics library (the build keeps Game from naming them; this keeps
/// Platform from handing one out).
/// </summary>
public class PublicSurfaceTests
{
    static readonly string[] ForeignAssemblies = { "Jitter2", "Raylib-cs" };

    const BindingFlags Visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData(typeof(EngineHost))]
    [InlineData(typeof(GameManager))]
    public void PublicTypes_NameNoWindowOrPhysicsLibraryType(Type inAssembly)
    {
        var found = new SortedSet<string>();
        foreach (var t in inAssembly.Assembly.GetExportedTypes())
            foreach (var (where, used) in Surface(t))
                if (Foreign(used) is { } foreign) found.Add($"{t.FullName}{where}: {foreign.FullName}");
        Assert.True(found.Count == 0, "library types on the public surface:\n" + string.Join("\n", found));
    }

    [Fact]
    public void SurfaceWalk_FindsALibraryTypeInAMemberSignature()
    {
        // The walk itself must see through arrays, by-ref parameters and generic arguments.
        var physicsType = typeof(ZentryStrike.Platform.Physics.Rigidbody).Assembly.GetReferencedAssemblies()
            .Select(Assembly.Load).First(a => a.GetName().Name == "Jitter2").GetExportedTypes().First(t => !t.IsGenericTypeDefinition);
        var list = typeof(List<>).MakeGenericType(physicsType.MakeArrayType());
        Assert.Same(physicsType, Foreign(list));
        Assert.Same(physicsType, Foreign(physicsType.MakeByRefType()));
        Assert.Null(Foreign(typeof(Dictionary<string, Vector3[]>)));
    }

    /// <summary>Every type a caller outside the assembly meets through <paramref name="t"/>, with where it stands.</summary>
    static IEnumerable<(string where, Type type)> Surface(Type t)
    {
        if (t.BaseType is { } b) yield return (" (base)", b);
        foreach (var i in t.GetInterfaces()) yield return (" (interface)", i);
        foreach (var g in t.IsGenericTypeDefinition ? t.GetGenericArguments() : Type.EmptyTypes)
            foreach (var c in g.GetGenericParameterConstraints()) yield return ($" (constraint on {g.Name})", c);
        foreach (var m in t.GetMembers(Visible))
        {
            switch (m)
            {
                case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                    yield return ("." + f.Name, f.FieldType);
                    break;
                case PropertyInfo p when p.GetAccessors(true).Any(Seen):
                    yield return ("." + p.Name, p.PropertyType);
                    foreach (var ip in p.GetIndexParameters()) yield return ($".{p.Name}[{ip.Name}]", ip.ParameterType);
                    break;
                case EventInfo e when e.AddMethod is { } add && Seen(add):
                    yield return ("." + e.Name, e.EventHandlerType!);
                    break;
                case MethodBase mb when Seen(mb) && !mb.IsSpecialName || mb is ConstructorInfo && Seen(mb):
                    if (mb is MethodInfo mi) yield return ($".{mb.Name}()", mi.ReturnType);
                    foreach (var p in mb.GetParameters()) yield return ($".{mb.Name}({p.Name})", p.ParameterType);
                    break;
            }
        }
    }

    static bool Seen(MethodBase m) => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly;

    /// <summary>The first window or physics library type inside <paramref name="t"/> (its element and generic arguments included), or null.</summary>
    static Type? Foreign(Type t)
    {
        if (t.HasElementType) return Foreign(t.GetElementType()!);
        if (t.IsGenericParameter) return null;
        if (Array.IndexOf(ForeignAssemblies, t.Assembly.GetName().Name) >= 0) return t;
        foreach (var a in t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes)
            if (Foreign(a) is { } f) return f;
        return null;
    }
}
