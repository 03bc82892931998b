/*
 * Tests AudioSourcePool, a ring of sources that Play hands out in turn through nextIndex, with the
 * current pool held in the static instance. Since a fresh pool starts at slot 0, tests can predict
 * which entry of sourceObjects a sound lands in. They cover who owns instance, which sound gives
 * way when the ring is full, where a source is placed, and how its pitch follows Time.timeScale.
 * Pitch tests step frames, because the pool updates playing sources as frames pass.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Tests.Audio;

public sealed class AudioSourcePoolTests : IDisposable
{
    readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Plays at the origin with both placement flags off and no parent, leaving slot choice, pitch
    /// and importance as the things a test varies.
    /// </summary>
    static void PlayFlat(AudioSourcePool pool, AudioClip clip, bool important = false, bool timeScale = true, float pitch = 1f, SoundEffect? effect = null) =>
        pool.Play(clip, Vector3.Zero, 1f, pitch, false, false, null, timeScale, important, 10f, 50f, effect);

    [Fact]
    public void Creation_MakesSixteenStoppedLinearWorldSourcesUnderThePool()
    {
        var pool = rig.Pool();
        Assert.Same(pool, AudioSourcePool.instance);
        Assert.Equal(16, pool.sourceObjects.Length);
        for (int i = 0; i < 16; i++)
        {
            var s = pool.sourceObjects[i].source;
            Assert.Equal("Source_" + i, s.gameObject.name);
            Assert.Same(pool.transform, s.transform.parent);
            Assert.Equal(1f, s.spatialBlend);
            Assert.Equal(AudioRolloffMode.Linear, s.rolloffMode);
            Assert.False(s.isPlaying);
        }
    }

    [Fact]
    public void SecondPool_DestroysItsOwnObject()
    {
        var first = rig.Pool();
        var second = rig.Pool(name: "Another");
        // A frame is stepped first so that the destruction has taken effect when IsDestroyed is
        // read.
        rig.Run(1);
        Assert.Same(first, AudioSourcePool.instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void PoolOfAReloadedScene_TakesOverFromTheDestroyedOne()
    {
        var first = rig.Pool();
        EngineObject.Destroy(first.gameObject);
        rig.Run(1);
        // The destroyed pool must have given up instance; otherwise the next one would count as a
        // second pool and destroy itself, as in the test above.
        Assert.Null(AudioSourcePool.instance);
        var next = rig.Pool(name: "NextScene");
        rig.Run(1);
        Assert.Same(next, AudioSourcePool.instance);
        Assert.False(next.gameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]  // an unimportant sound never cuts off an important one
    public void SeventeenthSound_ReusesSlotZero_UnlessItHoldsAnImportantOneAndTheNewOneIsNot(bool firstImportant, bool newImportant, bool replaces)
    {
        var pool = rig.Pool();
        var first = Clips.Constant("first", 0.1f);
        PlayFlat(pool, first, firstImportant);
        // Fills slots 1 to 15, so nextIndex wraps from 15 to 0. No frame is stepped, so the 1 s
        // clip in slot 0 is still playing when the seventeenth sound arrives.
        for (int i = 1; i < 16; i++) PlayFlat(pool, Clips.Constant("filler" + i, 0.1f));
        Assert.Equal(0, pool.nextIndex);

        var seventeenth = Clips.Constant("seventeenth", 0.1f);
        PlayFlat(pool, seventeenth, newImportant);
        var slot0 = pool.sourceObjects[0].source;
        Assert.True(slot0.isPlaying);
        Assert.Same(replaces ? seventeenth : first, slot0.clip);
        Assert.Equal(1, pool.nextIndex);

        // Dropped or not, the next sound goes on to slot 1.
        var eighteenth = Clips.Constant("eighteenth", 0.1f);
        PlayFlat(pool, eighteenth);
        Assert.Same(eighteenth, pool.sourceObjects[1].source.clip);
        Assert.Equal(2, pool.nextIndex);
    }

    [Fact]
    public void Priority_IsOneHigherForImportantSounds()
    {
        var pool = rig.Pool();
        PlayFlat(pool, Clips.Constant("a", 0.1f), important: true);
        PlayFlat(pool, Clips.Constant("b", 0.1f), important: false);
        // A lower number ranks higher, so 127 puts the important sound ahead of 128.
        Assert.Equal(127, pool.sourceObjects[0].source.priority);
        Assert.Equal(128, pool.sourceObjects[1].source.priority);
    }

    [Fact]
    public void Placement_WorldSoundAtItsPosition_AttachedUnderItsParent_FlatAtTheOrigin()
    {
        var pool = rig.Pool();
        var clip = Clips.Constant("c", 0.1f);
        var parent = new GameObject("Barrel").transform;
        parent.position = new Vector3(5, 1, 5);

        pool.Play(clip, new Vector3(1, 2, 3), 1f, 1f, true, false, null, true, false, 2f, 30f, null);
        // The position (9, 9, 9) is ignored for an attached sound: the source lands on its parent
        // at (5, 1, 5).
        pool.Play(clip, new Vector3(9, 9, 9), 1f, 1f, true, true, parent, true, false, 2f, 30f, null);
        pool.Play(clip, new Vector3(7, 7, 7), 1f, 1f, false, false, null, true, false, 2f, 30f, null);

        var placed = pool.sourceObjects[0].source;
        Assert.Same(pool.transform, placed.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.transform.position);
        Assert.Equal((1f, 2f, 30f), (placed.spatialBlend, placed.minDistance, placed.maxDistance));

        var attached = pool.sourceObjects[1].source;
        Assert.Same(parent, attached.transform.parent);
        Assert.Equal(parent.position, attached.transform.position);

        var flat = pool.sourceObjects[2].source;
        // A flat sound overrides what the caller passed: minDistance becomes 15 instead of 2, and
        // the position becomes the origin instead of (7, 7, 7).
        Assert.Equal((0f, 15f), (flat.spatialBlend, flat.minDistance));
        Assert.Equal(Vector3.Zero, flat.transform.position);

        // Slot 1 still hangs under Barrel at this point; reclaiming has to bring it back under the
        // pool.
        pool.ReclaimSources();
        Assert.All(pool.sourceObjects, s => Assert.Same(pool.transform, s.source.transform.parent));
    }

    [Fact]
    public void TimeScaledSound_PlaysATenthAsHighAtTimeScaleOneTenth_AndReturnsWithIt()
    {
        var pool = rig.Pool();
        // Four seconds of tone outlast the 58 frames stepped below, just under one second, so the
        // measurements never run past its end.
        PlayFlat(pool, Clips.Sine("tone", 600f, Clips.Rate * 4), timeScale: true);

        double normal = Clips.CrossingsPerSecond(rig.Run(12));
        Time.timeScale = 0.1f;
        rig.Run(2);  // the new pitch reaches the mixer at the end of the frame it is set in
        // At a tenth of the pitch the tone is 60 Hz, or 120 crossings a second. Thirty frames hold
        // about 60 of them, so miscounting by one shifts the result by under 2%, well inside the
        // 10% band.
        double slow = Clips.CrossingsPerSecond(rig.Run(30));
        Assert.Equal(0.1f, pool.sourceObjects[0].source.pitch, 5);
        Time.timeScale = 1f;
        rig.Run(2);
        double back = Clips.CrossingsPerSecond(rig.Run(12));

        Assert.InRange(normal, 1150, 1250);            // 600 Hz crosses zero 1200 times a second
        Assert.InRange(slow, 0.09 * normal, 0.11 * normal);
        Assert.InRange(back, 0.98 * normal, 1.02 * normal);
    }

    [Fact]
    public void TimeScaledSound_StartedInSlowMotion_StartsAtTheScaledPitch()
    {
        var pool = rig.Pool();
        Time.timeScale = 0.5f;
        PlayFlat(pool, Clips.Constant("c", 0.1f), pitch: 1.2f);
        // No frame has been stepped, so Play itself must scale: 1.2 × 0.5 = 0.6. The slot keeps
        // the unscaled 1.2 beside it, from which later time scales can be applied.
        Assert.Equal(0.6f, pool.sourceObjects[0].source.pitch, 5);
        Assert.Equal(1.2f, pool.sourceObjects[0].pitch, 5);
    }

    [Fact]
    public void UnscaledSounds_KeepTheirPitchInSlowMotion_WithOrWithoutPitchVariation()
    {
        // A fixed seed makes the random pitch repeatable from run to run.
        Random.InitState(99);
        var pool = rig.Pool();
        var varied = new SoundEffect { pitchVariation = true, minPitch = 1.3f, maxPitch = 1.4f };
        // The caller's 0.5 lies outside the effect's 1.3 to 1.4, so the range check below can tell
        // which of the two was used.
        PlayFlat(pool, Clips.Constant("varied", 0.1f, Clips.Rate * 2), timeScale: false, pitch: 0.5f, effect: varied);
        PlayFlat(pool, Clips.Constant("plain", 0.1f, Clips.Rate * 2), timeScale: false, pitch: 0.8f);
        var variedSource = pool.sourceObjects[0].source;
        var plainSource = pool.sourceObjects[1].source;
        float drawn = variedSource.pitch;
        Assert.InRange(drawn, 1.3f, 1.4f);       // the caller's pitch is dropped for the random one
        Assert.True(pool.sourceObjects[0].pitchVariation);

        Time.timeScale = 0.25f;
        plainSource.pitch = 2f;                    // anything else touching it is put back every frame
        rig.Run(3);
        // Compared exactly, since the pitch is drawn once at Play and then held; a new draw each
        // frame would change it.
        Assert.Equal(drawn, variedSource.pitch);
        Assert.Equal(0.8f, plainSource.pitch, 5);
    }

    /// <summary>
    /// Each row spoils one value and keeps the other at 1, so volume and pitch are each shown to be
    /// rejected on their own.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(1f, -0.5f)]
    public void BadVolumeOrPitch_LogsAndPlaysNothing(float volume, float pitch)
    {
        var pool = rig.Pool();
        pool.Play(Clips.Constant("bad", 0.1f), Vector3.Zero, volume, pitch, false, false, null, true, false, 10f, 50f, null);
        // The pool is new, so slot 0 is where the sound would have gone.
        Assert.False(pool.sourceObjects[0].source.isPlaying);
        Assert.Contains(rig.Errors, e => e.Contains("\"bad\"") && e.Contains("stays silent"));
    }

    [Fact]
    public void NoSources_LogsTheFieldAndMakesTheDefaultRing()
    {
        // A count of zero is reported under its field name and replaced by the default of 16, so
        // the pool still has sources to hand out.
        var pool = rig.Pool(numSources: 0);
        Assert.Equal(16, pool.sourceObjects.Length);
        Assert.Contains(rig.Errors, e => e.Contains("'numSources'"));
    }
}
