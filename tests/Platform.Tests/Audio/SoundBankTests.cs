/*
 * Follows a recipe from its content file to a loaded clip and checks which route produced the
 * samples: fresh synthesis, a cache file, or a worker that prepared it. The expected samples come
 * from rendering the recipe directly, without SoundBank, while its static counters show the route.
 * Those counters and the cache switch are shared state, so the constructor sets them for each
 * test. Workers may still be busy when a test ends, and Dispose waits for them before tearing the
 * fixtures down.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Audio.Recipes;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>Synthesised sounds are made once: kept in the cache directory by their recipe, and ahead of the load on workers.</summary>
public sealed class SoundBankTests : IDisposable
{
    /// <summary>
    /// The two recipes render to different samples, so a cache file used for the wrong one would
    /// show up.
    /// </summary>
    const string Recipe = """{ "$kind": "sound", "layers": [ { "wave": "saw", "frequency": 220, "duration": 0.2, "filter": { "type": "lowpass", "cutoff": 900 } } ] }""";
    const string Other = """{ "$kind": "sound", "layers": [ { "wave": "square", "frequency": 330, "duration": 0.2 } ] }""";

    readonly EngineFixture engine = new();
    readonly ContentFixture content = ContentFixture.Temp();

    public SoundBankTests()
    {
        SoundBank.useCacheDirectory = true;
        SoundBank.fromCache = SoundBank.synthesised = SoundBank.rebuilt = SoundBank.preparedTaken = 0;
        // Radio.json has no $kind and is no sound; it checks that preparing a folder copes with
        // other content.
        content.Write("Sfx/Hum.json", Recipe).Write("Sfx/Radio.json", """{ "name": "Radio" }""");
    }

    public void Dispose()
    {
        // Has to come first: a worker may still be using the content or cache folder that the
        // fixtures own.
        SoundBank.WaitForPrepared(10_000);
        SoundBank.useCacheDirectory = false;
        content.Dispose();
        engine.Dispose();
    }

    string CacheFolder => Path.Combine(AppPaths.CacheDirectory, SoundBank.CACHE_FOLDER);

    static float[] Samples(AudioClip clip)
    {
        // The samples property counts frames per channel, so the interleaved buffer needs that
        // times the channels.
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    static float[] Rendered(string json) => SoundRecipe.Parse(json, "test").Render();

    float[] LoadAfresh(string path = "Sfx/Hum")
    {
        // Without unloading, Load could hand back the clip already in memory and never reach the
        // cache.
        Resources.UnloadAll();
        return Samples(Resources.Load<AudioClip>(path)!);
    }

    [Fact]
    public void ALaterLoad_ReadsTheCacheFile_AndAChangedRecipeGetsAFileOfItsOwn()
    {
        var first = LoadAfresh();
        Assert.Equal(Rendered(Recipe), first);
        Assert.Single(Directory.GetFiles(CacheFolder, "*.pcm"));

        Assert.Equal(first, LoadAfresh());
        // One synthesis for the first load and one cache read for the second.
        Assert.Equal((1, 1), (SoundBank.synthesised, SoundBank.fromCache));

        content.Write("Sfx/Hum.json", Other);
        Assert.Equal(Rendered(Other), LoadAfresh());
        Assert.Equal(2, SoundBank.synthesised);
        // The old recipe's file stays beside the new one, as the changed recipe is stored under a
        // different name.
        Assert.Equal(2, Directory.GetFiles(CacheFolder, "*.pcm").Length);
        Assert.Empty(content.Errors);
    }

    /// <summary>
    /// Ways to spoil a cache file: some alter its length, others leave the length alone and can be
    /// noticed by content alone.
    /// </summary>
    public enum Damage { CutShort, SampleChanged, HeaderChanged, Emptied, Longer }

    [Theory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.SampleChanged)]
    [InlineData(Damage.HeaderChanged)]
    [InlineData(Damage.Emptied)]
    [InlineData(Damage.Longer)]
    public void ADamagedCacheFile_IsSynthesisedAgainAndRewritten(Damage damage)
    {
        LoadAfresh();
        var file = Assert.Single(Directory.GetFiles(CacheFolder, "*.pcm"));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case Damage.CutShort: bytes = bytes[..(bytes.Length - 6)]; break;
            // Flips a single bit in the middle, so the file keeps its size and differs in one
            // byte.
            case Damage.SampleChanged: bytes[bytes.Length / 2] ^= 0x10; break;
            case Damage.HeaderChanged: bytes[8] = 2; break;
            case Damage.Emptied: bytes = Array.Empty<byte>(); break;
            // All the earlier bytes stay intact; four surplus ones at the end must be enough to
            // reject the file.
            case Damage.Longer: bytes = bytes.Concat(new byte[4]).ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);

        Assert.Equal(Rendered(Recipe), LoadAfresh());
        Assert.Equal(1, SoundBank.rebuilt);
        Assert.Contains(content.Log.Messages(LogLevel.Information), m => m.Contains("content/Sfx/Hum.json was damaged; synthesised again", StringComparison.Ordinal));

        // A second fresh load proves that the file was rewritten. The count of 1 also shows that
        // the damaged read was not counted as a cache hit.
        Assert.Equal(Rendered(Recipe), LoadAfresh());
        Assert.Equal(1, SoundBank.fromCache);
    }

    [Fact]
    public void APreparedSound_IsMadeOnAWorkerBeforeTheLoad_WhichTakesIt()
    {
        Resources.UnloadAll();
        // The count takes in both files of the folder, Hum and Radio, although one of them yields
        // no sound.
        Assert.Equal(2, SoundBank.Prepare("Sfx"));
        Assert.True(SoundBank.WaitForPrepared(10_000));
        Assert.Single(Directory.GetFiles(CacheFolder, "*.pcm")); // the template beside it is passed over

        Assert.Equal(Rendered(Recipe), Samples(Resources.Load<AudioClip>("Sfx/Hum")!));
        // The single synthesis was the worker's; the load took that result and made none of its
        // own.
        Assert.Equal((1, 1), (SoundBank.preparedTaken, SoundBank.synthesised));
        Assert.Equal(0, SoundBank.Prepare("Sfx/Hum")); // loaded: nothing left to prepare
    }

    [Fact]
    public void APreparedSoundLoadedBeforeAnyWorkerReachesIt_IsMadeByTheLoad()
    {
        // The tones run from 100 to 330 Hz in steps of 10, which makes them separate recipes and
        // keeps the workers busy. Two-digit numbers keep the names in order, with Zz after them.
        for (int i = 0; i < 24; i++) content.Write($"Sfx/Queue/Tone{i:D2}.json", Recipe.Replace("220", (100 + i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        content.Write("Sfx/Queue/Zz.json", Other);
        Resources.UnloadAll();
        SoundBank.Prepare("Sfx/Queue");

        // The last of the queue, asked for at once: nobody has started it yet, so the load makes it rather than wait.
        Assert.Equal(Rendered(Other), Samples(Resources.Load<AudioClip>("Sfx/Queue/Zz")!));
        Assert.True(SoundBank.WaitForPrepared(10_000));
        // Tone00 is the recipe at 100 Hz. Loading Zz out of turn must not have disturbed the rest
        // of the queue.
        Assert.Equal(Rendered(Recipe.Replace("220", "100")), Samples(Resources.Load<AudioClip>("Sfx/Queue/Tone00")!));
    }

    [Fact]
    public void APreparedBadRecipe_IsStillReportedByTheLoad_AsContentErrorsAre()
    {
        content.Write("Sfx/Bad.json", """{ "$kind": "sound", "layer": [] }""");
        SoundBank.Prepare("Sfx");
        // The bad recipe has already been through a worker by now, and its failure must neither
        // escape there nor get lost.
        Assert.True(SoundBank.WaitForPrepared(10_000));
        Assert.Null(Resources.Load("Sfx/Bad"));
        // Single also proves that the error is reported once, not by both the worker and the load.
        Assert.Equal("content/Sfx/Bad.json: field 'layer': unknown field; the fields here are sampleRate, channels, length, loop, volume, normalize, seed, layers, sequence.",
            Assert.Single(content.Errors));
    }

    [Fact]
    public void WithoutTheCacheDirectory_SoundsAreSynthesisedAndNoFileIsWritten()
    {
        // Overrides the constructor, which switched the cache on.
        SoundBank.useCacheDirectory = false;
        Assert.Equal(Rendered(Recipe), LoadAfresh());
        Assert.Equal(Rendered(Recipe), LoadAfresh());
        Assert.Equal((2, 0), (SoundBank.synthesised, SoundBank.fromCache));
        // Not even an empty cache folder may be created.
        Assert.False(Directory.Exists(CacheFolder));
    }
}
