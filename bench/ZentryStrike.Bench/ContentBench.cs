/*
 * Compares three costs under BenchmarkDotNet: parsing a generated JSON template, loading it as a
 * GameObject, and fetching it again once loaded. Setup writes the file to a temporary folder and
 * points ContentRoot there; Cleanup undoes both. BenchPart is the component that the file's
 * "$type" entries name.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Bench;

/// <summary>A component with the usual mix of authored fields.</summary>
public sealed class BenchPart : Behaviour
{
    /// <summary>
    /// The JSON keys written in Setup match these field names, so a rename here has to be repeated
    /// there.
    /// </summary>
    public float speed;
    public int count;
    public System.Numerics.Vector3 offset;
    public string label = "";
    public GameObject? target;
}

/// <summary>
/// Loading a 40-node template with 5 components per node from disk (index, parse, build, fields, node
/// references), against only parsing the same file with System.Text.Json.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    string root = "";
    /// <summary>
    /// The same bytes as on disk, held in memory so that ParseOnly reads no file.
    /// </summary>
    byte[] file = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "zs-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var sb = new StringBuilder("{ \"name\": \"Root\", \"children\": [\n");
        for (int n = 0; n < 40; n++)
        {
            sb.Append(n == 0 ? "" : ",\n").Append($"{{ \"name\": \"N{n}\", \"transform\": {{ \"position\": [{n}, 0, 1], \"rotation\": [0, {n * 9}, 0] }}, \"components\": [");
            // Each target names the next node, and N39 wraps to N0, so most references point to
            // nodes that come later in the file.
            for (int c = 0; c < 5; c++)
                sb.Append(c == 0 ? "" : ", ").Append($"{{ \"$type\": \"BenchPart\", \"speed\": {c}.5, \"count\": {c}, \"offset\": [1, 2, 3], \"label\": \"p{c}\", \"target\": {{ \"$node\": \"N{(n + 1) % 40}\" }} }}");
            sb.Append("] }");
        }
        sb.Append("] }");
        file = Encoding.UTF8.GetBytes(sb.ToString());
        File.WriteAllBytes(Path.Combine(root, "Big.json"), file);
        ContentRoot.Override(root);
        _ = new EngineHost();
        Resources.Load<GameObject>("Big"); // first use builds the type index once
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The override is lifted before its folder disappears.
        ContentRoot.Override(null);
        Directory.Delete(root, true);
    }

    [Benchmark(Baseline = true)]
    public int ParseOnly()
    {
        using var doc = JsonDocument.Parse(file);
        // Returning the count, 40, uses the result, so the parse cannot be optimised away.
        return doc.RootElement.GetProperty("children").GetArrayLength();
    }

    [Benchmark]
    public GameObject? LoadTemplate()
    {
        // Without this the load would find "Big" already loaded and measure the same as
        // LoadCached.
        Resources.UnloadAll();
        return Resources.Load<GameObject>("Big");
    }

    [Benchmark]
    public GameObject? LoadCached() => Resources.Load<GameObject>("Big");
}
