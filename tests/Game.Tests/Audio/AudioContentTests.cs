/*
 * Loads the game's sound resources through an audio rig and checks that they load without logged
 * errors and sound as their use demands. The first tests cover whole folders and the manager
 * template; the later ones measure single clips for level, loudest moment, crossings or pitch with
 * the Listen helpers. Resources are unloaded before and after a test, so that no test leans on
 * clips another one loaded. The rig has to exist before anything loads, because its error list is
 * what shows a failed recipe.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Audio;

/// <summary>The game's own sound content: every recipe loads, the scene's effect list covers every sound, the stems fit.</summary>
public sealed class AudioContentTests : IDisposable
{
    readonly AudioRig rig = new();

    /// <summary>
    /// Field initialisers run before this body, so the rig already exists when the resources are
    /// dropped.
    /// </summary>
    public AudioContentTests() => Resources.UnloadAll();

    public void Dispose()
    {
        // Drops the loaded clips while the rig is still there, then takes the rig down.
        Resources.UnloadAll();
        rig.Dispose();
    }

    [Theory]
    [InlineData("Sounds")]
    [InlineData("Ambience")]
    public void EveryRecipe_LoadsWithoutErrors(string folder)
    {
        var clips = Resources.LoadAll<AudioClip>(folder);
        // Needed because Assert.All passes on an empty collection: a misspelt folder would
        // otherwise look like success.
        Assert.NotEmpty(clips);
        Assert.Empty(rig.Errors);
        Assert.All(clips, c => Assert.True(c.samples > 0, c.name));
    }

    [Fact]
    public void AudioManagerTemplate_GivesEverySoundTypeClips_AndKeepsInterfaceSoundsOutOfSlowMotion()
    {
        var template = Resources.Load<GameObject>("Sounds/AudioManager");
        Assert.NotNull(template);
        // Works on an instance, so that the manager is set up as in a scene and the loaded
        // template is left alone.
        var m = EngineObject.Instantiate(template!).GetComponent<AudioManager>()!;
        Assert.Empty(rig.Errors);

        // Equal counts mean that no type is configured twice. A second entry would replace the
        // first in the manager's lookup.
        Assert.Equal(m.soundEffects.Length, m.soundEffects.Select(e => e.type).Distinct().Count());
        // Walks the enum rather than the effect list, so a newly added sound type fails here until
        // the template has clips for it.
        foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.None))
        {
            var effect = m.GetEffect(type);
            Assert.True(effect is not null, $"{type} has no effect");
            Assert.NotEmpty(effect!.clips);
            Assert.All(effect.clips, c => Assert.NotNull(c));
            // Types numbered below 64 are treated as interface sounds: UI_Click is 4 and is
            // checked, Shoot is 71 and is not.
            if ((int)type < 64) Assert.False(effect.timeScalePitch, $"{type} would slow down with the game");
        }
        Assert.NotNull(AudioSourcePool.instance);
        Assert.NotNull(m.musicMainSource);
        Assert.NotNull(m.ambientMainSource);
        // The layers start silent because the manager fades them in over the base.
        Assert.Equal(0f, m.music_STEM_02!.volume);
        Assert.Equal(0f, m.music_STEM_03!.volume);
        Assert.True(m.musicMainSource!.loop && m.music_STEM_02.loop && m.music_STEM_03.loop && m.ambientMainSource!.loop);
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("Office")]
    [InlineData("Shipyard")]
    [InlineData("Sewer")]
    [InlineData("Alley")]
    public void ThemeStems_LayersRunFrameForFrameWithTheBase_AndTogetherStayUnderTheLimiter(string folder)
    {
        // The order matters, as the array is unpacked by position below.
        var stems = new[] { "STEM_01", "STEM_02", "STEM_03", "STEM_END" }.Select(s => Resources.Load<AudioClip>($"Music/{folder}/{s}")!).ToArray();
        Assert.All(stems, Assert.NotNull);
        Assert.Empty(rig.Errors);
        var (base01, clear, accolade, end) = (stems[0], stems[1], stems[2], stems[3]);
        // Each layer is measured alone with the base, since the accolade layer takes over from the
        // clear layer rather than joining it.
        foreach (var layer in new[] { clear, accolade })
        {
            // Looping layers stay in step only when they are equally long; a difference of one
            // sample would grow with each pass.
            Assert.Equal(base01.samples, layer.samples);
            Assert.Equal((base01.frequency, base01.channels), (layer.frequency, layer.channels));
            // At the volumes the manager plays them, base and layer together never reach the limiter's knee.
            var a = new float[base01.samples * base01.channels];
            // Samples are interleaved, so both buffers hold frames times channels.
            var b = new float[a.Length];
            base01.GetData(a, 0);
            layer.GetData(b, 0);
            float peak = 0f;
            // Adds the two signals before taking the absolute value, as the mixer's sum would: 0.5
            // and 0.4 give 0.75 * 0.9 = 0.675, while opposite signs cancel.
            for (int i = 0; i < a.Length; i++) peak = MathF.Max(peak, MathF.Abs(0.75f * (a[i] + b[i])));
            // The lower bound catches stems that loaded but are nearly silent.
            Assert.InRange(peak, 0.2f, 0.8f);
        }
        // The sting lasts at least a second and at most half the base loop.
        Assert.InRange(end.length, 1f, base01.length / 2f);
    }

    [Theory]
    [InlineData("OfficeHum")]
    [InlineData("Harbour")]
    [InlineData("Drips")]
    [InlineData("CityNight")]
    [InlineData("ServerFans")]
    public void Ambience_PerTheme_LoopsWithoutAJumpInLevel(string theme)
    {
        var loop = Resources.Load<AudioClip>("Ambience/" + theme);
        Assert.NotNull(loop);
        // Compares the last 0.2 s with the first 0.2 s, the two stretches that meet when the clip
        // loops.
        double end = Listen.Rms(loop!, loop!.length - 0.2, 0.2), start = Listen.Rms(loop, 0, 0.2);
        // In decibels, so ±3 allows a ratio between about 0.71 and 1.41.
        Assert.InRange(20 * Math.Log10(end / start), -3, 3);
        // Two nearly silent ends would also match in level, so the start must be audible too.
        Assert.True(start > 0.01);
    }

    [Theory]
    [InlineData("Sounds/Weapons/Shot_Pistol")]
    [InlineData("Sounds/Weapons/Shot_Revolver")]
    [InlineData("Sounds/Weapons/Shot_SMG")]
    [InlineData("Sounds/Weapons/Shot_Rifle")]
    [InlineData("Sounds/Weapons/Shot_Shotgun")]
    [InlineData("Sounds/Game/EnemyShot_01")]
    [InlineData("Sounds/Game/Impact_01")]
    [InlineData("Sounds/Game/RagdollImpact_01")]
    [InlineData("Sounds/Game/GlassShatter")]
    [InlineData("Sounds/UI/Click")]
    public void Hits_AreLoudestInTheirFirstMoments(string path)
    {
        var clip = Resources.Load<AudioClip>(path)!;
        // The peak has to fall within the first 20 ms, so a slow attack or leading silence fails.
        Assert.InRange(Listen.LoudestAt(clip), 0, 0.02);
    }

    [Theory]
    [InlineData("Sounds/Game/Ricochet_01")]
    [InlineData("Sounds/Game/Ricochet_02")]
    [InlineData("Sounds/Game/Ricochet_03")]
    [InlineData("Sounds/UI/WooshOut")]
    [InlineData("Sounds/Game/LostBall")]
    public void Whines_FallInPitchAsTheyFade(string path)
    {
        var clip = Resources.Load<AudioClip>(path)!;
        // Counts crossings in a 50 ms window near the start and another from 55% of the clip, as a
        // rough measure of pitch. With 1000 a second early, the late window must stay below 700.
        double early = Listen.Crossings(clip, 0.03, 0.05), late = Listen.Crossings(clip, clip.length * 0.55, 0.05);
        Assert.True(late < 0.7 * early, $"{early:F0} then {late:F0} crossings a second");
    }

    [Theory]
    [InlineData("Sounds/Voices/HurtMan_01", 85, 165)]
    [InlineData("Sounds/Voices/HurtMan_02", 85, 165)]
    [InlineData("Sounds/Voices/HurtMan_03", 85, 165)]
    [InlineData("Sounds/Voices/HurtWoman_01", 165, 300)]
    [InlineData("Sounds/Voices/HurtWoman_02", 165, 300)]
    [InlineData("Sounds/Voices/HurtWoman_03", 165, 300)]
    [InlineData("Sounds/Voices/ScreamMan_01", 130, 260)]
    [InlineData("Sounds/Voices/ScreamWoman_01", 280, 520)]
    public void Voices_SpeakInTheirRange(string path, double lowHz, double highHz)
    {
        var clip = Resources.Load<AudioClip>(path)!;
        // The bounds are inclusive and come with each row; screams are expected higher than the
        // hurt sounds of the same voice.
        Assert.InRange(Listen.Pitch(clip, 0.08), lowHz, highHz);
    }
}
