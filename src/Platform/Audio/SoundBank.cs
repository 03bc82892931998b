using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using ZentryStrike.Platform.Audio.Recipes;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// Where a sound recipe's samples come from. Each recipe is synthesised once and kept in the cache directory
/// ("Sounds/", one file per recipe, named by a digest of the recipe's text and the synthesiser's version), so
/// later runs read it instead; a damaged file is synthesised again and rewritten. <see cref="Prepare"/> does
/// this ahead, on background threads, for a folder of content: a load of a prepared sound then only takes the
/// samples (waiting for them just when their turn has come but they are not done yet, or making them itself
/// when no worker has started on them). The samples are the same whichever way they were made.
/// <para>Threads: <see cref="Prepare"/> and loads on the main thread; the workers read files, synthesise and write
/// the cache, and touch nothing else.</para>
/// </summary>
public static class SoundBank
{
    /// <summary>The cache directory's folder for synthesised sounds.</summary>
    public const string CACHE_FOLDER = "Sounds";

    /// <summary>Part of every recipe's key: raise it when synthesis changes what a recipe sounds like.</summary>
    internal const int SYNTH_VERSION = 1;

    const int QUEUED = 0, RUNNING = 1, DONE = 2;

    /// <summary>One content file being prepared.</summary>
    sealed class Job(string file, string cacheDir)
    {
        public readonly string file = file, cacheDir = cacheDir;
        public int state;
        public string? key;
        public float[]? samples;
        public SoundCacheFile.Outcome found;
        public readonly ManualResetEventSlim done = new(false);
    }

    static readonly object gate = new();
    static readonly Dictionary<string, Job> jobs = new(StringComparer.Ordinal);
    static readonly Queue<Job> queue = new();
    static int workers, unfinished;

    /// <summary>
    /// Keep and read the files in the cache directory. Off until the program turns it on, so tests and tools that
    /// load sounds leave no files behind; off, every load synthesises (prepared ones still on the workers).
    /// </summary>
    public static bool useCacheDirectory;

    /// <summary>How the clips loaded so far got their samples (tests and benchmarks read it).</summary>
    internal static int fromCache, synthesised, rebuilt, preparedTaken;

    // A few threads below the main thread's priority: enough to be done long before the first level, without taking the frame's cores.
    static int MaxWorkers => System.Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>
    /// Queues every not yet loaded sound recipe under <paramref name="folder"/> (a resource path, "" for all
    /// content) for background synthesis, in path order, behind what is already queued; the number queued.
    /// Files of other kinds are passed over. Main thread.
    /// </summary>
    public static int Prepare(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var files = Resources.UnloadedJsonFiles(folder);
        if (files.Count == 0) return 0;
        string dir = CacheDirectory();
        int queued = 0;
        lock (gate)
        {
            foreach (var f in files)
            {
                if (jobs.ContainsKey(f)) continue;
                var job = new Job(f, dir);
                jobs[f] = job;
                queue.Enqueue(job);
                unfinished++;
                queued++;
            }
            while (workers < MaxWorkers && workers < queue.Count)
            {
                workers++;
                var thread = new Thread(Work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound synthesis" };
                thread.Start();
            }
        }
        return queued;
    }

    /// <summary>Blocks until every prepared sound is done or the time-out passes; true when none is left. For tests and measurements.</summary>
    public static bool WaitForPrepared(int millisecondsTimeout)
    {
        var until = Environment.TickCount64 + millisecondsTimeout;
        lock (gate)
        {
            while (unfinished > 0)
            {
                long left = until - Environment.TickCount64;
                if (millisecondsTimeout >= 0 && left <= 0) return false;
                Monitor.Wait(gate, millisecondsTimeout < 0 ? Timeout.Infinite : (int)left);
            }
            return true;
        }
    }

    /// <summary>Drops what was prepared and not taken, and what is still queued (with the content's assets, on an unload).</summary>
    internal static void Forget()
    {
        lock (gate)
        {
            while (queue.Count > 0)
            {
                var job = queue.Dequeue();
                if (Interlocked.CompareExchange(ref job.state, DONE, QUEUED) == QUEUED) Finish(job);
            }
            jobs.Clear();
        }
    }

    /// <summary>
    /// The samples of a recipe being loaded from <paramref name="file"/> (its full path), whose JSON object is
    /// <paramref name="root"/>: prepared ones, else the cache file, else synthesised now (and stored). Main thread.
    /// </summary>
    internal static float[] Samples(SoundRecipe recipe, JsonElement root, string? file)
    {
        string key = KeyOf(root);
        Job? job = null;
        if (file is not null)
            lock (gate) jobs.Remove(file, out job);
        if (job is not null)
        {
            // Not started yet: nobody is making it, so this load does, rather than wait behind the queue.
            if (Interlocked.CompareExchange(ref job.state, DONE, QUEUED) == QUEUED)
            {
                lock (gate) Finish(job);
                job = null;
            }
            else job.done.Wait();
        }
        float[] samples;
        SoundCacheFile.Outcome found;
        if (job is { samples: { } ready } && job.key == key)
        {
            samples = ready;
            found = job.found;
            Interlocked.Increment(ref preparedTaken);
        }
        else samples = Produce(recipe, key, CacheDirectory(), out found);
        if (found == SoundCacheFile.Outcome.Damaged)
            Debug.Log($"Sound cache: the file for {recipe.SourceName} was damaged; synthesised again.");
        return samples;
    }

    static void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    workers--;
                    return;
                }
                job = queue.Dequeue();
            }
            if (Interlocked.CompareExchange(ref job.state, RUNNING, QUEUED) != QUEUED) continue;
            try { RunPrepared(job); }
            catch (Exception)
            {
                // A file that cannot be read or a bad recipe: the load reads it itself and reports it as content errors are.
                job.samples = null;
            }
            finally
            {
                Volatile.Write(ref job.state, DONE);
                lock (gate) Finish(job);
            }
        }
    }

    // Under the gate.
    static void Finish(Job job)
    {
        job.done.Set();
        unfinished--;
        Monitor.PulseAll(gate);
    }

    static void RunPrepared(Job job)
    {
        var bytes = File.ReadAllBytes(job.file);
        using var json = JsonDocument.Parse(bytes, Resources.jsonOptions);
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("$kind", out var kind)
            || kind.ValueKind != JsonValueKind.String || kind.GetString() != "sound") return;
        var recipe = SoundRecipe.Parse(root, job.file);
        job.key = KeyOf(root);
        job.samples = Produce(recipe, job.key, job.cacheDir, out job.found);
    }

    /// <summary>The cache file's samples when it is whole, else the recipe synthesised and written to the cache. Any thread.</summary>
    static float[] Produce(SoundRecipe recipe, string key, string cacheDir, out SoundCacheFile.Outcome found)
    {
        found = SoundCacheFile.Outcome.Missing;
        if (cacheDir.Length == 0)
        {
            Interlocked.Increment(ref synthesised);
            return recipe.Render();
        }
        var path = Path.Combine(cacheDir, key + ".pcm");
        var samples = SoundCacheFile.Read(path, recipe.Channels, recipe.SampleRate, recipe.Frames, out found);
        if (samples is not null)
        {
            Interlocked.Increment(ref fromCache);
            return samples;
        }
        samples = recipe.Render();
        Interlocked.Increment(ref found == SoundCacheFile.Outcome.Damaged ? ref rebuilt : ref synthesised);
        SoundCacheFile.Write(path, samples, recipe.Channels, recipe.SampleRate, recipe.Frames);
        return samples;
    }

    /// <summary>The recipe's key: a digest of its JSON text as written and of the synthesiser's version.</summary>
    internal static string KeyOf(JsonElement root)
    {
        var text = Encoding.UTF8.GetBytes("sound " + SYNTH_VERSION + "\n" + root.GetRawText());
        return Convert.ToHexStringLower(SHA256.HashData(text), 0, 16);
    }

    // Empty when the cache directory is not used.
    static string CacheDirectory() => useCacheDirectory ? Path.Combine(AppPaths.CacheDirectory, CACHE_FOLDER) : "";
}
