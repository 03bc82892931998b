/*
 * Checks the Fader frame by frame: how much of the screen it covers, when a fade ends, which
 * callbacks run, its colour and the master volume. A test builds its Fader through MakeFader,
 * steps the fixture with a chosen frame length, and reads the outcome through Cover or lets
 * FramesUntilDone count the frames to the end. FadeOut takes its first step inside the call
 * itself, so covers recorded after the call begin at step two.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

public sealed class FaderTests : IDisposable
{
    readonly GameFixture f = new();
    readonly Canvas canvas;

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture already exists when the
    /// canvas is built.
    /// </summary>
    public FaderTests() => canvas = CanvasBuilder.Canvas();

    public void Dispose() => f.Dispose();

    Fader MakeFader(bool fadeInOnStart = false)
    {
        var go = CanvasBuilder.Stretch(canvas, "Fader", typeof(Image));
        // The object stays inactive while the component is added, so fadeInOnStart is set before
        // activation lets the fader start up.
        go.SetActive(false);
        var fader = go.AddComponent<Fader>();
        fader.fadeInOnStart = fadeInOnStart;
        go.SetActive(true);
        return fader;
    }

    /// <summary>
    /// A disabled image draws nothing whatever its alpha, so it counts as no cover.
    /// </summary>
    static float Cover(Fader fader) => fader.image!.enabled ? fader.image.color.a : 0f;

    /// <summary>Steps one frame of <paramref name="dt"/> real seconds at a time until the fade ends; the frames it took.</summary>
    int FramesUntilDone(Fader fader, float dt, List<float>? covers = null)
    {
        for (int frame = 1; frame <= 200; frame++)
        {
            f.Step(1, dt);
            // Recorded before the end check, so the last entry is the cover in the very frame the
            // fade ended.
            covers?.Add(Cover(fader));
            if (!fader.fadeInProgress) return frame;
        }
        // No expected count is -1, so a fade still running after 200 frames fails the tests that
        // compare the number.
        return -1;
    }

    /// <summary>
    /// A 0.1 s frame counts as only 1/30 s, so each step moves the cover by 1/30 / 0.15 = 0.222.
    /// The steps reach 0.222, 0.444, 0.667, 0.889 and then 1.111, which is clamped to 1.
    /// </summary>
    [Fact]
    public void AShortFadeAt10Fps_StillTakesFiveSteps_OneAFrame_PlusItsWaitingFrames()
    {
        var fader = MakeFader();
        f.Step(1, 0.1f);
        int done = 0;
        fader.FadeOut(0.15f, false, true, () => done++);

        // The first step is taken in the frame of the call; four more follow, then three covered frames.
        Assert.Equal(1f / 30f / 0.15f, Cover(fader), 4);
        var covers = new List<float>();
        Assert.Equal(8, FramesUntilDone(fader, 0.1f, covers));
        Assert.Equal(new[] { 2, 3, 4, 5 }.Select(n => MathF.Min(1f, n / 30f / 0.15f)), covers.Take(4), new Tolerance());
        Assert.All(covers.Skip(3), c => Assert.Equal(1f, c));
        Assert.Equal(1, done);

        fader.FadeIn(0.15f, false, true, () => done++);
        covers.Clear();
        // Held covered in the frame of the call and two more, five steps, and the frame after the last step ends it.
        Assert.Equal(8, FramesUntilDone(fader, 0.1f, covers));
        Assert.All(covers.Take(2), c => Assert.Equal(1f, c));
        Assert.Equal(0f, covers[^1]);
        Assert.False(fader.image!.enabled);
        Assert.Equal(2, done);
    }

    [Fact]
    public void FadeOutDuringAFadeIn_UncoversAtOnce_RunsTheFadeInsCallback_ThenCoversFromNothing()
    {
        var fader = MakeFader();
        var calls = new List<string>();
        fader.FadeIn(0.5f, false, false, () => calls.Add("in"));
        // Two frames held covered and three steps of 1/30 leave the cover near 0.9, so the fade in
        // is well short of its end when it is cut.
        f.Step(5, 1f / 60f);
        Assert.True(Cover(fader) > 0.5f);

        fader.FadeOut(0.5f, false, true, () => calls.Add("out"));
        // No frame has been stepped since FadeOut, so the cut fade's callback must have run inside
        // that call.
        Assert.Equal(new[] { "in" }, calls);
        Assert.Equal((1f / 60f) / 0.5f, Cover(fader), 3);   // one step from uncovered
        Assert.Equal(1f, fader.image!.color.r);               // in white now

        FramesUntilDone(fader, 1f / 60f);
        Assert.Equal(new[] { "in", "out" }, calls);
    }

    [Fact]
    public void ACutFadesCallbackThatStartsAFade_IsCutToo_SoOnlyTheNewFadeRuns()
    {
        var fader = MakeFader();
        var calls = new List<string>();
        // Cutting this fade runs its callback, which starts a fade in while the next FadeOut is
        // still being set up; that inner fade has to be ended as well, or two routines would write
        // the same cover.
        fader.FadeOut(0.5f, false, true, () => fader.FadeIn(0.5f, false, true, () => calls.Add("nested")));
        f.Step(3, 1f / 60f);

        fader.FadeOut(0.2f, false, false, () => calls.Add("last"));
        Assert.Equal(new[] { "nested" }, calls);
        var covers = new List<float>();
        FramesUntilDone(fader, 1f / 60f, covers);

        // One step of 1/12 a frame from the call on, never pulled back by a second routine.
        Assert.Equal(Enumerable.Range(2, 11).Select(n => MathF.Min(1f, n / 12f)), covers.Take(11), new Tolerance());
        Assert.Equal(new[] { "nested", "last" }, calls);
    }

    [Fact]
    public void Fades_RunOnRealTime_AndALongFrameTakesOnlyOneThirtiethOfASecond()
    {
        var fader = MakeFader();
        Time.timeScale = 0f;
        // The fade's first step sees this frame's real length. Uncapped, one second of a
        // one-second fade would cover the screen at once, and with timeScale at 0 scaled time
        // would not move it at all.
        f.Step(1, 1f);   // a second-long frame, as a loading frame might be
        fader.FadeOut(1f, false, false, null);

        Assert.Equal(1f / 30f, Cover(fader), 4);
        f.Step(15, 1f / 30f);
        Assert.Equal(16f / 30f, Cover(fader), 3);
    }

    [Fact]
    public void ASecondFader_DestroysItself_AndTheFirstStaysTheOne()
    {
        var first = MakeFader();
        var second = MakeFader();
        f.Step(1);

        Assert.Same(first, Fader.instance);
        // A destroyed engine object converts to false although the reference itself is not null.
        Assert.False(second);
        EngineObject.Destroy(first.gameObject);
        f.Step(1);
        Assert.Null(Fader.instance);
    }

    [Fact]
    public void FadeInOnStart_UncoversFromBlackInAQuarterSecond()
    {
        var fader = MakeFader(fadeInOnStart: true);
        // This frame gets the fade going and is not part of the 18 counted below.
        f.Step(1, 1f / 60f);
        Assert.True(fader.fadeInProgress);
        Assert.Equal(0f, fader.image!.color.r);

        // Two more covered frames, 15 steps of 1/60 s, one more frame.
        Assert.Equal(18, FramesUntilDone(fader, 1f / 60f));
    }

    [Fact]
    public void WithTheSoundFade_TheMasterVolumeFollowsTheCover_UnlessSoundIsSwitchedOff()
    {
        var audio = EngineObject.Instantiate(Resources.Load<GameObject>("Sounds/AudioManager")!).GetComponentInChildren<AudioManager>()!;
        var fader = MakeFader();
        f.Step(1, 1f / 60f);

        fader.FadeOut(0.5f, true, true, null);
        // One step in the call and 14 here make 15 of the fade's 30, so the volume is halfway down
        // at 0.5.
        f.Step(14, 1f / 60f);
        Assert.Equal(1f - 15f / 30f, AudioListener.volume, 3);
        FramesUntilDone(fader, 1f / 60f);
        Assert.Equal(0f, AudioListener.volume);

        fader.FadeIn(0.5f, true, true, null);
        FramesUntilDone(fader, 1f / 60f);
        Assert.Equal(1f, AudioListener.volume);

        // Sound off: a fade never brings the volume back.
        audio.EnableSound(false);
        fader.FadeIn(0.5f, true, true, null);
        FramesUntilDone(fader, 1f / 60f);
        Assert.Equal(0f, AudioListener.volume);
    }

    sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Equal values must share a hash code, and values within a tolerance cannot be sorted into
        /// buckets reliably, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
