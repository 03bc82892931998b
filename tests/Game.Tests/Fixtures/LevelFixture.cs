using System.Globalization;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>
/// A small content folder of level JSON for one test: themes, straight levels along +Z (one nested segment per
/// stop, each with its own spline), intermissions (a stop and an exit piece) and level databases. Points content
/// loading at it; disposing points it back and removes the folder.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    readonly ContentFixture folder = ContentFixture.Throwaway("levels");

    public string root => folder.root!;

    /// <summary>One stop of a level: its spline length, its enemies, and what else its node says.</summary>
    public sealed record Seg(float length, int enemies, string extra = "");

    public LevelFixture Write(string relativeFile, string json)
    {
        folder.Write(Path.ChangeExtension(relativeFile, null), json, Path.GetExtension(relativeFile));
        return this;
    }

    public LevelFixture Theme(string name, LevelType type, string extra = "") =>
        Write($"Data/Themes/{name}.json", $$"""{ "$class": "LevelThemeSettings", "levelType": "{{type}}" {{Comma(extra)}} }""");

    /// <summary>
    /// A level: nested segments along +Z from its StartNode; the last one ends at an "End" node where the
    /// intermission attaches (left out with <paramref name="withEndNode"/> false).
    /// </summary>
    public LevelFixture Level(string name, string theme, Seg[] segments, bool hasIntermission = true,
        bool withEndNode = true, bool withStartNode = true, string rootExtra = "")
    {
        var children = new List<string>();
        if (withStartNode) children.Add("""{ "name": "StartNode" }""");
        string lastPath = string.Join("/", Enumerable.Range(1, segments.Length).Select(i => "Seg" + i));
        float z = 0f;
        if (segments.Length > 0) children.Add(SegmentJson(segments, 0, ref z, withEndNode, lastPath));
        string json = $$"""
            { "name": "{{name}}",
              "components": [ { "$type": "Level", "hasIntermission": {{Bool(hasIntermission)}},
                                "levelThemeSettings": "Data/Themes/{{theme}}" {{Comma(rootExtra)}} } ],
              "children": [ {{string.Join(", ", children)}} ] }
            """;
        return Write($"Levels/{name}.json", json);
    }

    static string SegmentJson(Seg[] segments, int i, ref float z, bool withEndNode, string lastPath)
    {
        var s = segments[i];
        float from = z, to = z + s.length;
        z = to;
        var kids = new List<string> { SplineJson(from, to) };
        bool last = i == segments.Length - 1;
        if (last && withEndNode) kids.Add($$"""{ "name": "End", "transform": { "position": [0, 0, {{F(to)}}] } }""");
        if (!last) kids.Add(SegmentJson(segments, i + 1, ref z, withEndNode, lastPath));
        string end = last && withEndNode ? $$""", "endNode": { "$node": "{{lastPath}}/End" }""" : "";
        return $$"""
            { "name": "Seg{{i + 1}}",
              "components": [ { "$type": "ActionSegment", "totalNumberOfSpawns": {{s.enemies}}, "simultaneousSpawns": 0 {{end}} {{Comma(s.extra)}} } ],
              "children": [ {{string.Join(", ", kids)}} ] }
            """;
    }

    static string SplineJson(float from, float to) => $$"""
        { "name": "Spline", "components": [ { "$type": "SplineComputer",
            "points": [ { "position": [0, 0, {{F(from)}}] }, { "position": [0, 0, {{F((from + to) / 2)}}] }, { "position": [0, 0, {{F(to)}}] } ] } ] }
        """;

    /// <summary>An intermission: a stop 6 units in, then the exit piece (its lastIntermissionSegment) to its EndNode at <paramref name="length"/>.</summary>
    public LevelFixture Intermission(string name, string theme, float length = 12f, bool withEndNode = true)
    {
        string end = withEndNode ? $$""", { "name": "EndNode", "transform": { "position": [0, 0, {{F(length)}}] } }""" : "";
        string json = $$"""
            { "name": "{{name}}",
              "components": [ { "$type": "Level", "levelThemeSettings": "Data/Themes/{{theme}}",
                                "lastIntermissionSegment": { "$node": "Exit" } } ],
              "children": [
                { "name": "Stop", "components": [ { "$type": "ActionSegment", "isIntermission": true, "totalNumberOfSpawns": 0 } ],
                  "children": [ {{SplineJson(0f, 6f)}} ] },
                { "name": "Exit", "components": [ { "$type": "ActionSegment", "isIntermission": true, "totalNumberOfSpawns": 0 } ],
                  "children": [ {{SplineJson(6f, length)}} ] } {{end}} ] }
            """;
        return Write($"Levels/Intermissions/{name}.json", json);
    }

    /// <summary>A level database: its levels by template name and theme, bonus levels, and intermissions (prefab, from, to).</summary>
    public LevelFixture Database(string name, (string prefab, string theme)[] levels, (string prefab, string theme)[]? bonus = null,
        (string prefab, LevelType from, LevelType to)[]? intermissions = null)
    {
        string Entry((string prefab, string theme) l, int i) =>
            $$"""{ "name": "LEVEL {{i + 1}}", "id": "{{l.prefab}}", "prefabName": "{{l.prefab}}", "themeSettings": "Data/Themes/{{l.theme}}" }""";
        string json = $$"""
            { "$class": "LevelDatabase",
              "data": [ {{string.Join(", ", levels.Select(Entry))}} ],
              "bonusLevels": [ {{string.Join(", ", (bonus ?? Array.Empty<(string, string)>()).Select(Entry))}} ],
              "intermissions": [ {{string.Join(", ", (intermissions ?? Array.Empty<(string, LevelType, LevelType)>())
                  .Select(x => $$"""{ "name": "{{x.prefab}}", "prefabName": "{{x.prefab}}", "startLevelType": "{{x.from}}", "endLevelType": "{{x.to}}" }"""))}} ] }
            """;
        return Write($"Data/{name}.json", json);
    }

    static string Comma(string extra) => extra.Length == 0 ? "" : ", " + extra;
    static string Bool(bool b) => b ? "true" : "false";
    static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => folder.Dispose();
}
