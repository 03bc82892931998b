using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Render;

namespace ZentryStrike.Game.Tests.Render.Fixtures;

/// <summary>
/// A throwaway content folder for one rendering test, in a game fixture (fresh host, captured log); the rules
/// cache and the filters go with the host, the resources are forgotten on both ends, so nothing leaks between tests.
/// </summary>
public sealed class RenderContent : IDisposable
{
    readonly ContentFixture folder = ContentFixture.Throwaway("render-content");
    readonly GameFixture game;

    public RenderContent() => game = new GameFixture(folder);

    public string root => folder.root!;
    public EngineHost host => game.host;
    public CaptureLogSink log => game.log;

    /// <summary>Writes <paramref name="text"/> as the file of <paramref name="resourcePath"/> with <paramref name="extension"/>.</summary>
    public RenderContent Write(string resourcePath, string text, string extension = ".json")
    {
        folder.Write(resourcePath, text, extension);
        return this;
    }

    public RenderContent Text(string resourcePath, string text) => Write(resourcePath, text, ".txt");

    /// <summary>The filter rules text the vertex filters read.</summary>
    public RenderContent Rules(string text) => Text(VertexFilter.RULES_PATH, text);

    /// <summary>
    /// A filter asset "&lt;name&gt;Filter" whose box is everything unless <paramref name="box"/> gives other
    /// fields; <paramref name="change"/> is the rest of its fields as JSON ("\"hueAdd\": 0.1").
    /// </summary>
    public RenderContent Filter(string name, string change, string box = "\"hueMin\": 0, \"hueMax\": 1, \"satMin\": 0, \"satMax\": 1, \"valMin\": 0, \"valMax\": 1")
    {
        var fields = string.Join(", ", new[] { box, change }.Where(x => x.Length > 0));
        return Write($"{VertexFilter.FILTERS_FOLDER}/{name}Filter", $"{{ \"$class\": \"VertexFilterSettings\", {fields} }}");
    }

    public IEnumerable<string> Errors => game.Errors;
    public IEnumerable<string> Warnings => game.Warnings;

    // The rules cache and the resource root go with the host.
    public void Dispose() => game.Dispose();
}
