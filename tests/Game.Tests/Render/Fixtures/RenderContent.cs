using ZentryStrike.Game.Services;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Render.Fixtures;

/// <summary>
/// A throwaway content folder for one rendering test, with a fresh engine host and a captured log; the rules
/// cache and the filters go with the host, the resources are forgotten on both ends, so nothing leaks between tests.
/// </summary>
public sealed class RenderContent : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "zs-render-content-" + Guid.NewGuid().ToString("N"));
    public readonly EngineHost host = new();
    public readonly CaptureLogSink log = new();

    public RenderContent()
    {
        Directory.CreateDirectory(root);
        ContentRoot.Override(root);
        Debug.SetSinks(log);
        Resources.UnloadAll();
    }

    /// <summary>Writes <paramref name="text"/> as the file of <paramref name="resourcePath"/> with <paramref name="extension"/>.</summary>
    public RenderContent Write(string resourcePath, string text, string extension = ".json")
    {
        var path = Path.Combine(root, resourcePath + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Resources.UnloadAll();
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

    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        Resources.UnloadAll();
        ContentRoot.Override(null);
        Debug.SetSinks(new ConsoleLogSink());
        // The rules cache and the resource root go with the host.
        host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
