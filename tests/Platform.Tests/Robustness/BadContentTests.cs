/*
 * Feeds broken content files to the loader and checks that it returns null and logs an exact,
 * helpful error instead of throwing. Tests write JSON through ContentFixture, load it with
 * Resources and compare the log with the expected text. Messages lead with the file, then the node
 * path and field where there is one. The large table covers faults inside a single file; the two
 * facts after it cover faults that spread between files through templates and references. An
 * engine host is created before the content in each test.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Robustness;

public class BadContentTests
{
    /// <summary>
    /// The path as messages show it, with the content folder and extension; Load takes the same
    /// path without either.
    /// </summary>
    const string File = "content/Levels/Level_01.json";

    /// <summary>
    /// Wraps component JSON in a node called Root, which is why those cases expect "node 'Root'".
    /// The doubled dollar sign makes single braces plain text, so only the double braces are filled
    /// in.
    /// </summary>
    static string Node(string components) => $$"""{ "name": "Root", "components": [ {{components}} ] }""";

    /// <summary>
    /// Pairs of file text and the message expected after the file name. A bad component value is
    /// reported at the node that owns it, but a child with a missing or unusable name is reported
    /// from its parent, as children[0].name. Ranges in messages follow the data: a mesh with one
    /// vertex allows indices 0..0, so the 1 at triangles[2] is refused. Lines and columns count
    /// from 1: in the last case the closing brace is the 12th character of the second line, after
    /// two spaces, "layer", a colon and a space.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Templates: values of the wrong shape name the node path and the field.
        { """{ "name": "Root", "children": [ { "name": "Door", "children": [ { "name": "Trigger", "components": [ { "$type": "FieldProbe", "v3": [1, 2] } ] } ] } ] }""",
          "node 'Root/Door/Trigger', field 'v3': expected 3 numbers" },
        { Node("""{ "$type": "FieldProbe", "numbers": [1, "x"] }"""), "node 'Root', field 'numbers[1]': expected a whole number" },
        { Node("""{ "$type": "FieldProbe", "settings": { "speed": "fast" } }"""), "node 'Root', field 'settings.speed': expected a number" },
        { Node("""{ "$type": "FieldProbe", "mode": "Walk" }"""), "node 'Root', field 'mode': 'Walk' is not a ProbeMode (one of Idle, Run, Fly)" },
        { Node("""{ "$type": "FieldProbe", "count": 2.5 }"""), "node 'Root', field 'count': expected a whole number" },
        { Node("""{ "$type": "FieldProbe", "small": 300 }"""), "node 'Root', field 'small': 300 does not fit a Byte" },
        { Node("""{ "$type": "FieldProbe", "flag": 1 }"""), "node 'Root', field 'flag': expected true or false" },
        { Node("""{ "$type": "FieldProbe", "tint": "#GG0000" }"""),
          "node 'Root', field 'tint': expected [r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"" },
        { Node("""{ "$type": "FieldProbe", "shape": { "size": 1 } }"""), "node 'Root', field 'shape': ProbeShape is abstract; say which class in \"$type\"" },
        { Node("""{ "$type": "FieldProbe", "cont": 1 }"""), "node 'Root', field 'cont': FieldProbe has no authored field 'cont'" },
        { Node("""{ "$type": "FieldProbe", "notAuthored": 1 }"""), "node 'Root', field 'notAuthored': FieldProbe has no authored field 'notAuthored'" },
        // Component types.
        { Node("""{ "$type": "NoSuchThing" }"""), "node 'Root', field 'components[0].$type': unknown component type 'NoSuchThing'" },
        { Node("""{ "$type": "Twin" }"""),
          "node 'Root', field 'components[0].$type': ambiguous component type 'Twin': ZentryStrike.Platform.Tests.Fixtures.TwinA.Twin, ZentryStrike.Platform.Tests.Fixtures.TwinB.Twin (use the full name)" },
        { Node("""{ "$type": "ProbeDatabase" }"""), "node 'Root', field 'components[0].$type': unknown component type 'ProbeDatabase'" },
        { Node("""{ "$type": "ThrowingProbe" }"""), "node 'Root', field 'components[0].$type': creating ThrowingProbe failed: boom" },
        { Node("""{ "$type": "MeshFilter", "$enabled": false }"""), "node 'Root', field 'components[0].$enabled': MeshFilter has no enabled switch" },
        // Nodes.
        { """{ "name": "Root", "layer": 40 }""", "node 'Root', field 'layer': expected a layer 0..31" },
        { """{ "name": "Root", "childs": [] }""",
          "node 'Root', field 'childs': not a node key (name, layer, active, transform, components, children, template, overrides, mesh, material)" },
        { """{ "name": "Root", "children": [ { "layer": 1 } ] }""", "node 'Root', field 'children[0].name': a node needs a name" },
        { """{ "name": "Root", "children": [ { "name": "A/B" } ] }""", "node 'Root', field 'children[0].name': expected a node name without '/'" },
        { """{ "name": "Root", "overrides": [] }""", "node 'Root', field 'overrides': overrides belong to nodes made from a \"template\"" },
        { """{ "name": "Root", "material": "Materials/Wood" }""", "node 'Root', field 'material': a material needs a \"mesh\" (or a renderer) on the node" },
        { """{ "name": "Root", "transform": { "position": [0, 0, 0], "spin": 1 } }""", "node 'Root', field 'spin': Transform has no authored field 'spin'" },
        { """{ "name": "Root", "mesh": { "$primitive": "cone" } }""", "node 'Root', field 'mesh.$primitive': 'cone' is not a primitive (box, wedge, cylinder, capsule, sphere)" },
        { """{ "name": "Root", "mesh": { "$primitive": "box", "size": [1, 0, 1] } }""", "node 'Root', field 'mesh.size': every side must be above 0" },
        { """{ "name": "Root", "mesh": { "$primitive": "sphere", "size": [1, 1, 1] } }""", "node 'Root', field 'mesh.size': a sphere has only radius, segments, rings, center, color" },
        { """{ "name": "Root", "mesh": { "$primitive": "capsule", "radius": 1, "height": 1 } }""", "node 'Root', field 'mesh.height': a capsule is at least 2 × radius tall" },
        // References.
        { Node("""{ "$type": "LinkProbe", "node": { "$node": "Nope" } }"""), "node 'Root', field 'node': no node 'Nope' in this template" },
        { Node("""{ "$type": "LinkProbe", "probe": { "$node": "." } }"""), "node 'Root', field 'probe': node '.' has no FieldProbe" },
        { Node("""{ "$type": "LinkProbe", "material": "Materials/Nope" }"""), "node 'Root', field 'material': no Material at 'Materials/Nope' (missing, broken or another kind of asset)" },
        { Node("""{ "$type": "LinkProbe", "text": "../secret" }"""), "node 'Root', field 'text': refused '../secret' (a '..' segment): resource paths stay inside the content folder" },
        { Node("""{ "$type": "LinkProbe", "node": 5 }"""), "node 'Root', field 'node': expected a resource path, {\"$asset\": path} or {\"$node\": path} for a GameObject" },
        { """{ "name": "Root", "children": [ { "template": "Props/Nope" } ] }""",
          "node 'Root', field 'children[0].template': no template at 'Props/Nope' (missing, broken or another kind of asset)" },
        // Scene events.
        { Node("""{ "$type": "LinkProbe", "onHit": [ { "target": "." } ] }"""), "node 'Root', field 'onHit[0].method': expected a method name" },
        { Node("""{ "$type": "LinkProbe", "onHit": [ { "target": "Nope", "method": "Open" } ] }"""), "node 'Root', field 'onHit[0].target': no node 'Nope' in this template" },
        { Node("""{ "$type": "LinkProbe", "onHit": [ { "target": ".", "method": "Open", "args": 1 } ] }"""),
          "node 'Root', field 'onHit[0].args': a call has only target, component, method and argument" },
        // Data assets and whole files.
        { """{ "$class": "ProbeDatabase", "entries": [ { "id": "x", "price": "free" } ] }""", "field 'entries[0].price': expected a whole number" },
        { """{ "$class": "NoSuchData" }""", "field '$class': unknown data class 'NoSuchData'" },
        { """{ "$class": "ProbeDatabase", "other": { "$node": "." } }""", "field 'other': node references work only inside templates" },
        { """{ "$kind": "data" }""", "field '$class': a data asset names its class in \"$class\"" },
        { """{ "$kind": "teapot" }""", "field '$kind': unknown kind 'teapot'" },
        { """{ "$kind": 3 }""", "field '$kind': expected a kind name" },
        { """{ "$kind": "material", "colour": "#FFFFFF" }""", "field 'colour': Material has no authored field 'colour'" },
        { """{ "$kind": "mesh", "vertices": [[0, 0, 0]], "triangles": [0, 0, 1] }""", "field 'triangles[2]': 1 is not a vertex index 0..0" },
        { "[1, 2]", "a content file holds one JSON object" },
        { "{ \"name\": \"Root\",\n  \"layer\": }", "line 2, column 12: not valid JSON" },
    };

    /// <summary>
    /// Runs the same checks on each pair: both loads give null, and the log holds one error whose
    /// text matches in full. Changing the wording of a loader message therefore means changing the
    /// table too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Load_BadFile_LogsOneErrorNamingFileNodeAndField_ReturnsNull(string json, string expected)
    {
        // Using locals are disposed in reverse order, so the content fixture goes first and the
        // host after it.
        using var host = new EngineHost();
        using var content = ContentFixture.Temp().Write("Levels/Level_01.json", json);
        // The case with a material but no mesh names this file. It has to exist, or the fault
        // would be a missing material and not the missing mesh.
        content.Write("Materials/Wood.json", """{ "$kind": "material" }""");

        // The untyped load comes first and meets the fault; the typed one after it must also give
        // null without adding to the log.
        Assert.Null(Resources.Load("Levels/Level_01"));
        Assert.Null(Resources.Load<GameObject>("Levels/Level_01")); // reported once, not on every load

        // Counts log lines of any level, so a stray warning beside the error would fail the test
        // as well. The level is checked separately below.
        Assert.Equal($"{File}: {expected}", Assert.Single(content.Log.Lines).message);
        Assert.Equal(LogLevel.Error, content.Log.Lines[0].level);
    }

    /// <summary>
    /// A holds B and B holds A. Without a check for templates still being loaded, each would go on
    /// loading the other until the stack ran out.
    /// </summary>
    [Fact]
    public void Load_NestedTemplatesContainingEachOther_IsAnErrorNotARecursion()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write("A.json", """{ "name": "A", "children": [ { "name": "B", "template": "B" } ] }""")
            .Write("B.json", """{ "name": "B", "children": [ { "name": "A", "template": "A" } ] }""");

        // Only A is asked for; B is loaded on the way, as the template of A's child.
        Assert.Null(Resources.Load<GameObject>("A"));

        // The order is part of the check. B fails first, on finding A still in progress, and A
        // then fails because B gave no template. The innermost cause is therefore the first line
        // in the log.
        Assert.Equal(new[]
        {
            "content/B.json: node 'B', field 'children[0].template': 'A' contains itself (through nested templates)",
            "content/A.json: node 'A', field 'children[0].template': no template at 'B' (missing, broken or another kind of asset)",
        }, content.Errors);
    }

    /// <summary>
    /// A broken file spoils whatever refers to it, but not its neighbours. Both the cause and the
    /// file that depends on it are reported, so an author can trace one to the other.
    /// </summary>
    [Fact]
    public void Load_ReferenceToBrokenFile_ReportsBothFilesAndKeepsGoodOnesLoadable()
    {
        using var host = new EngineHost();
        // User.json gives its root no name, and the expected message calls the node 'User' after
        // the file. Broken.json differs from Good.json only in its colour value.
        using var content = ContentFixture.Temp()
            .Write("Broken.json", """{ "$kind": "material", "color": "red" }""")
            .Write("Good.json", """{ "$kind": "material", "color": "#FF0000" }""")
            .Write("User.json", """{ "components": [ { "$type": "LinkProbe", "material": "Broken" } ] }""");

        Assert.Null(Resources.Load<GameObject>("User"));
        // Loaded after the failure, to show that the earlier errors do not stop a sound file from
        // loading.
        Assert.NotNull(Resources.Load<ZentryStrike.Platform.Rendering.Material>("Good"));

        // Exactly two, so loading Good.json must have logged no error.
        Assert.Equal(2, content.Errors.Count());
        // Broken.json comes first because it is loaded while User.json is being read. Only the
        // start of the message is compared, leaving the list of accepted colour forms free to
        // change.
        Assert.StartsWith("content/Broken.json: field 'color': expected", content.Errors.First());
        Assert.Equal("content/User.json: node 'User', field 'material': no Material at 'Broken' (missing, broken or another kind of asset)", content.Errors.Last());
    }
}
