/*
 * Checks that sounds, mixer groups and audio sources load from content files through Resources,
 * and that bad files are reported. The tests open an engine host, then a content fixture whose
 * Errors list collects what loading logs. Good files must leave that list empty, and a bad one
 * must add exactly one entry.
 */
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Audio.Recipes;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>Sounds, mixer groups and sources come out of content files.</summary>
public sealed class AudioContentTests
{
    [Fact]
    public void LoadingASoundFile_SynthesisesItsRecipe()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();
        var clip = Resources.Load<AudioClip>("Audio/Blip")!;
        // 2400 frames at 24000 a second make a clip of 0.1 s.
        Assert.Equal(("Blip", 1, 24000, 2400), (clip.name, clip.channels, clip.frequency, clip.samples));
        // One float per frame is enough because the clip has one channel.
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        var recipe = SoundRecipe.Parse(File.ReadAllText(Path.Combine(ContentFixture.FixtureRoot, "Audio", "Blip.json")), "Blip.json");
        // Rendering the same recipe again must give identical samples, so the synthesis has to be
        // repeatable, seed included.
        Assert.Equal(recipe.Render(), data);
        Assert.Same(clip, Resources.Load<AudioClip>("Audio/Blip")); // synthesised once
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void ATemplatesSource_GetsItsClipGroupAndSettingsFromContent()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();
        var template = Resources.Load<GameObject>("Audio/Radio")!;
        var source = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        // The source points to the cached clip that Load returns, not to a second rendering.
        Assert.Same(Resources.Load<AudioClip>("Audio/Blip"), source.clip);
        Assert.Equal(("Effects", 0.5f), (source.outputAudioMixerGroup!.name, source.outputAudioMixerGroup.volume));
        Assert.Equal((true, 0.8f, false, 1f, AudioRolloffMode.Linear, 20f),
            (source.loop, source.volume, source.playOnAwake, source.spatialBlend, source.rolloffMode, source.maxDistance));
        Assert.Empty(content.Errors);
    }

    /// <summary>
    /// The message starts with the file and the path of the field, with an index inside lists, as
    /// in layers[0].frequency. These texts are compared whole, so rewording an error means editing
    /// its row.
    /// </summary>
    [Theory]
    [InlineData("""{ "$kind": "sound", "layers": [ { "wave": "saw", "frequency": 30000 } ] }""",
        "content/Sounds/Bad.json: field 'layers[0].frequency': 30000 is out of range: it must be above 0 and below 24000.")]
    [InlineData("""{ "$kind": "sound", "layer": [] }""",
        "content/Sounds/Bad.json: field 'layer': unknown field; the fields here are sampleRate, channels, length, loop, volume, normalize, seed, layers, sequence.")]
    [InlineData("""{ "$kind": "mixerGroup", "volume": 2 }""", "content/Sounds/Bad.json: field 'volume': expected a number from 0 to 1")]
    [InlineData("""{ "$kind": "mixerGroup", "gain": 1 }""", "content/Sounds/Bad.json: field 'gain': a mixer group has only a volume")]
    public void ABadFile_LogsOneErrorNamingFileAndField_AndLoadsNothing(string json, string error)
    {
        // Using declarations are disposed in reverse order, so the content fixture goes before the
        // host.
        using var host = new EngineHost();
        using var content = ContentFixture.Temp().Write("Sounds/Bad.json", json);
        Assert.Null(Resources.Load("Sounds/Bad"));
        Assert.Equal(error, Assert.Single(content.Errors));
    }

    [Fact]
    public void TheGamesExampleSounds_AllLoad()
    {
        using var host = new EngineHost();
        ContentRoot.Override(ContentFolder.Path);
        // The override outlasts the host, so it's undone even when an assertion fails; otherwise
        // later tests would load from the wrong folder.
        try
        {
            var clips = Resources.LoadAll<AudioClip>("Sounds/Examples");
            // The list is exact and ordered, so adding an example sound means adding its name
            // here.
            Assert.Equal(new[] { "CoinTick", "DrumLoop", "Gunshot" }, clips.Select(c => c.name));
        }
        finally { ContentRoot.Override(null); }
    }
}
