/*
 * Pins down how a sound effect chooses among its clips: a draw that repeats the last index moves
 * on to the next clip, and the chosen index is remembered for the following call. The table passes
 * the draw in by hand to check single steps, while the long run lets the effect draw for itself.
 * An audio rig is created for each test and disposed after it.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Audio.Fixtures;
using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Tests.Audio;

public sealed class SoundEffectTests : IDisposable
{
    readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each clip is a separate object, so Assert.Same tells which index was picked; a count of 0
    /// gives an empty array.
    /// </summary>
    static SoundEffect WithClips(int count) => new()
    {
        clips = Enumerable.Range(0, count).Select(i => Clips.Constant("clip" + i, 0.1f, 16)).ToArray(),
    };

    [Theory]
    [InlineData(3, 2, 2, 0)]  // the draw hits the last clip played: the next one, wrapping round
    [InlineData(3, 0, 0, 1)]
    [InlineData(3, 1, 2, 2)]  // any other draw is taken as it is
    [InlineData(2, 1, 1, 0)]
    [InlineData(4, 3, 0, 0)]
    public void GetRandomClip_DrawOfTheLastIndex_TakesTheNextClip(int count, int lastIndex, int draw, int expected)
    {
        var effect = WithClips(count);
        effect.lastIndex = lastIndex;
        Assert.Same(effect.clips[expected], effect.GetRandomClip(draw));
        // The index stored must be the one played, not the one drawn, or the next call would guard
        // against the wrong clip.
        Assert.Equal(expected, effect.lastIndex);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void GetRandomClip_NeverPlaysTheSameClipTwiceInARow_AndReachesEveryClip(int count)
    {
        // The fixed seed makes the 400 draws the same on every run, so a failure can be repeated.
        Random.InitState(1234);
        var effect = WithClips(count);
        var seen = new HashSet<AudioClip>();
        AudioClip? previous = null;
        for (int i = 0; i < 400; i++)
        {
            var clip = effect.GetRandomClip();
            Assert.NotNull(clip);
            Assert.NotSame(previous, clip);
            seen.Add(clip!);
            previous = clip;
        }
        Assert.Equal(count, seen.Count);
    }

    /// <summary>
    /// With a single clip the rule against repeats gives way and the same clip comes back; an empty
    /// array and a null one both yield null instead of throwing.
    /// </summary>
    [Fact]
    public void GetRandomClip_OneClipOrNone_GivesThatClipOrNull()
    {
        var one = WithClips(1);
        Assert.Same(one.clips[0], one.GetRandomClip());
        Assert.Same(one.clips[0], one.GetRandomClip());
        Assert.Null(WithClips(0).GetRandomClip());
        Assert.Null(new SoundEffect { clips = null! }.GetRandomClip());
    }
}
