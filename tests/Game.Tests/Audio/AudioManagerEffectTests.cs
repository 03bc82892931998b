/*
 * Checks how the audio manager finds an effect by sound type and what it hands to the pooled audio
 * source that plays it. A test builds effects, passes them to the rig, which creates the manager,
 * and then plays by type. Results are read from the first pool slot, from the pool's next index or
 * from the mixed output. The pool is reached through a static instance, so the rig has to be
 * disposed after each test.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;
using static ZentryStrike.Game.Audio.AudioManager;

namespace ZentryStrike.Game.Tests.Audio;

public sealed class AudioManagerEffectTests : IDisposable
{
    readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The tests read slot 0 because a new pool starts there and the first sound takes it.
    /// </summary>
    AudioSource Slot(int i) => AudioSourcePool.instance!.sourceObjects[i].source;

    [Fact]
    public void Lookup_EffectsForTypes4And71_Has68SlotsWithEmptyOnesBetween()
    {
        var click = Clips.Constant("click", 0.2f);
        var shot = Clips.Constant("shot", 0.2f);
        // Shoot comes first although its number is higher, so the checks below show that the
        // lookup is ordered by type and not by configuration.
        var m = rig.Manager(AudioRig.Effect(SoundType.Shoot, shot), AudioRig.Effect(SoundType.UI_Click, click));

        Assert.Equal(4, m.effectMin);
        Assert.Equal(71, m.effectMax);
        // One slot for each number from 4 to 71, both included: 71 - 4 + 1 = 68.
        Assert.Equal(68, m.sortedEffects.Length);
        Assert.Equal(2, m.sortedEffects.Count(e => e is not null));
        // The index is the type minus effectMin: 4 - 4 = 0 for the click and 71 - 4 = 67 for the
        // shot.
        Assert.Same(m.soundEffects[1], m.sortedEffects[0]);
        Assert.Same(m.soundEffects[0], m.sortedEffects[67]);

        // Inside the range but unconfigured, and below it: nothing plays, no slot is used.
        m.PlaySoundEffect(SoundType.Pop);
        m.PlaySoundEffect(SoundType.None);
        // An unchanged index shows that the failed lookups did not use up a source.
        Assert.Equal(0, AudioSourcePool.instance!.nextIndex);
        Assert.False(Slot(0).isPlaying);

        m.PlaySoundEffect(SoundType.UI_Click);
        Assert.True(Slot(0).isPlaying);
        Assert.Same(click, Slot(0).clip);
        var heard = rig.Run(3);
        // The constant clip makes the level readable: 0.2 must reach the output unscaled, to three
        // decimals.
        Assert.Equal(0.2f, Clips.Peak(heard, 0), 3);
    }

    [Fact]
    public void Lookup_LaterEffectOfTheSameType_ReplacesTheEarlier()
    {
        var first = AudioRig.Effect(SoundType.Pop, Clips.Constant("a", 0.1f));
        var second = AudioRig.Effect(SoundType.Pop, Clips.Constant("b", 0.1f));
        var m = rig.Manager(first, second);
        // With one type the lowest and highest numbers are equal, leaving a table of one slot,
        // which the later effect overwrites.
        Assert.Single(m.sortedEffects);
        Assert.Same(second, m.GetEffect(SoundType.Pop));
    }

    [Fact]
    public void Lookup_NoEffects_LogsTheEmptyFieldAndPlaysNothing()
    {
        var m = rig.Manager();
        // The message is logged while the manager is being set up, before anything is played.
        Assert.Contains(rig.Errors, e => e.Contains("'soundEffects' is empty"));
        m.PlaySoundEffect(SoundType.UI_Click);
        m.PlaySoundEffect(SoundType.None);
        // Searches the whole pool, since a sound could have started in a slot other than the
        // first.
        Assert.DoesNotContain(AudioSourcePool.instance!.sourceObjects, s => s.source.isPlaying);
    }

    [Fact]
    public void PlaySoundEffect_EffectWithoutClips_PlaysNothingAndKeepsTheSlot()
    {
        var m = rig.Manager(AudioRig.Effect(SoundType.Impact));
        m.PlaySoundEffect(SoundType.Impact, new Vector3(1, 2, 3), spatial3D: true);
        // The missing clip has to be noticed before a slot is taken, or the index would have moved
        // on.
        Assert.Equal(0, AudioSourcePool.instance!.nextIndex);
        Assert.False(Slot(0).isPlaying);
    }

    [Fact]
    public void PlaySoundEffect_WorldSound_TakesTheEffectsVolumePitchAndRangeAtThePosition()
    {
        var effect = AudioRig.Effect(SoundType.Ricochet, Clips.Constant("whine", 0.1f));
        effect.volume = 0.5f;
        effect.pitch = 1.5f;
        effect.minDistance = 3f;
        effect.maxDistance = 40f;
        effect.important = true;
        var m = rig.Manager(effect);

        m.PlaySoundEffect(SoundType.Ricochet, new Vector3(4, 0, 2), pitch: 1.2f, volume: 0.8f, spatial3D: true);

        var s = Slot(0);
        // Effect and call values multiply: 0.5 * 0.8 = 0.4 for volume, and 1.5 * 1.2 = 1.8 for
        // pitch below.
        Assert.Equal(0.4f, s.volume, 5);
        Assert.Equal(1.8f, s.pitch, 5);
        Assert.Equal(1f, s.spatialBlend);
        Assert.Equal(3f, s.minDistance);
        Assert.Equal(40f, s.maxDistance);
        Assert.Equal(new Vector3(4, 0, 2), s.transform.position);
        // The effect's important flag shows up twice, in the source's priority and on the pool
        // slot.
        Assert.Equal(127, s.priority);
        Assert.True(AudioSourcePool.instance!.sourceObjects[0].important);
    }

    [Fact]
    public void SetClipArrayAndVolume_ChangeTheFirstEffectOfTheType()
    {
        var shoot = AudioRig.Effect(SoundType.Shoot, Clips.Constant("pistol", 0.1f));
        var reload = AudioRig.Effect(SoundType.Reload, Clips.Constant("mag", 0.1f));
        var m = rig.Manager(shoot, reload);
        var shotgun = Clips.Constant("shotgun", 0.1f);

        m.SetClipArray(new[] { shotgun }, SoundType.Shoot);
        m.SetEffectMaxVolume(0.3f, SoundType.Shoot);
        m.SetClipArray(new[] { shotgun }, SoundType.Pop);  // not configured: nothing to change

        // The change lands in the configured effect object itself, so the next play picks it up
        // without rebuilding the lookup.
        Assert.Equal(new[] { shotgun }, shoot.clips);
        Assert.Equal(0.3f, shoot.volume);
        // The other type keeps its clip, which shows that neither call touched it.
        Assert.Equal("mag", reload.clips[0].name);
        m.PlaySoundEffect(SoundType.Shoot);
        Assert.Same(shotgun, Slot(0).clip);
        Assert.Equal(0.3f, Slot(0).volume);
    }

    [Fact]
    public void PlaySoundEffectComponent_PlaysFlatAtAPitchInItsRange()
    {
        // A fixed seed makes the random pitch the same on each run.
        Random.InitState(7);
        var m = rig.Manager(AudioRig.Effect(SoundType.UI_Select, Clips.Constant("select", 0.1f)));
        var button = new GameObject("Button").AddComponent<PlaySoundEffect>();
        button.soundEffect = SoundType.UI_Select;
        button.volume = 0.6f;
        button.minPitch = 0.8f;
        button.maxPitch = 0.9f;

        button.PlaySound();

        var s = Slot(0);
        Assert.True(s.isPlaying);
        // A blend of 0 means that the button's place in the world has no effect on the sound.
        Assert.Equal(0f, s.spatialBlend);
        Assert.Equal(0.6f, s.volume, 5);
        Assert.InRange(s.pitch, 0.8f, 0.9f);
    }
}
