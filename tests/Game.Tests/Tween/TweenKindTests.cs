/*
 * Checks what each kind of tween writes to its object. Tests that set progress directly read the
 * property straight after SetProgress, while those that depend on playing call Play and step the
 * rig's host. Plain objects come from TweenRig.Make, and interface objects from UIObject, which
 * leaves them switched off so that On can add and set up the tween before it wakes. The later
 * tests cover curves that pass 1, position offsets, tweens on a physics body and a tween whose
 * target component is missing.
 */
using ZentryStrike.Game.Tests.Tween.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Tween;

public sealed class TweenKindTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test and each theory row, so every case
    /// starts with its own rig and Dispose ends it afterwards.
    /// </summary>
    readonly TweenRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A curve that is 0 at the beginning and <paramref name="end"/> at the end, in a straight line.</summary>
    static AnimationCurve LineTo(float end) => AnimationCurve.Linear(0f, 0f, 1f, end);

    /// <summary>
    /// Returns the object switched off, with a RectTransform ahead of the given components. On
    /// expects it in this state and switches it on once the tween is set up.
    /// </summary>
    static GameObject UIObject(string name, params Type[] components)
    {
        var go = new GameObject(name, components.Prepend(typeof(RectTransform)).ToArray());
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Adds the tween to an inactive object, runs configure and only then activates it, so whatever
    /// the tween does on waking already sees the test's values. With playOnAwake off, nothing moves
    /// until the test calls SetProgress or Play.
    /// </summary>
    static T On<T>(GameObject go, Action<T> configure) where T : BaseTween
    {
        var t = go.AddComponent<T>();
        t.playOnAwake = false;
        configure(t);
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// Every name here needs a case of the same name in the switch below, or its row fails with the
    /// ArgumentException of the default branch. A case without a name here is never run.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "position", "rectPosition", "rotation", "scale", "sizeDelta", "anchors", "pivot", "color", "gradient", "alpha", "fill", "layout",
    };

    /// <summary>Each kind, half way, writes the blend of its from and to into its one property.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void HalfWay_EachKindWritesTheBlendIntoItsProperty(string kind)
    {
        switch (kind)
        {
            case "position":
            {
                var t = TweenRig.Make<TweenPosition>("P", p => { p.from = new Vector3(0, 0, 0); p.to = new Vector3(2, 4, 6); });
                t.SetProgress(0.5f);
                Assert.Equal(new Vector3(1, 2, 3), t.transform.localPosition);
                break;
            }
            case "rectPosition":
            {
                // On a RectTransform the position is split: x and y go to anchoredPosition, giving
                // (20, 30), and z goes to the local position, where half way from 0 to 8 is 4.
                var t = On<TweenPosition>(UIObject("R"), p => { p.from = new Vector3(10, 20, 0); p.to = new Vector3(30, 40, 8); });
                t.SetProgress(0.5f);
                var rt = (RectTransform)t.transform;
                Assert.Equal(new Vector2(20, 30), rt.anchoredPosition);
                Assert.Equal(4f, rt.localPosition.Z);
                break;
            }
            case "rotation":
            {
                // Only the end is set, so half way to 90 degrees is 45 when the turn starts from
                // no rotation. The result is compared by angle, because quaternion parts carry
                // rounding.
                var t = TweenRig.Make<TweenRotation>("Rot", p => p.to = new Vector3(0, 90, 0));
                t.SetProgress(0.5f);
                Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), t.transform.localRotation) < 0.01f);
                break;
            }
            case "scale":
            {
                // The start is left at its default. The expected 2 is half way from 1 to 3, so
                // this also holds that default to a scale of one.
                var t = TweenRig.Make<TweenScale>("S", p => p.to = new Vector3(3, 3, 3));
                t.SetProgress(0.5f);
                Assert.Equal(new Vector3(2, 2, 2), t.transform.localScale);
                break;
            }
            case "sizeDelta":
            {
                var t = On<TweenSizeDelta>(UIObject("Size"), p => { p.from = new Vector2(100, 50); p.to = new Vector2(200, 150); });
                t.SetProgress(0.5f);
                Assert.Equal(new Vector2(150, 100), ((RectTransform)t.transform).sizeDelta);
                break;
            }
            case "anchors":
            {
                // Both corners are blended separately: min goes from (0, 0) to (0.5, 0) and gives
                // (0.25, 0), max goes from (0, 0) to (1, 1) and gives (0.5, 0.5).
                var t = On<TweenAnchors>(UIObject("A"), p => { p.fromMin = new(0, 0); p.fromMax = new(0, 0); p.toMin = new(0.5f, 0); p.toMax = new(1, 1); });
                t.SetProgress(0.5f);
                var rt = (RectTransform)t.transform;
                Assert.Equal((new Vector2(0.25f, 0), new Vector2(0.5f, 0.5f)), (rt.anchorMin, rt.anchorMax));
                break;
            }
            case "pivot":
            {
                var t = On<TweenUIPivot>(UIObject("Pv"), p => { p.fromPivot = new(0, 0); p.toPivot = new(1, 0.5f); });
                t.SetProgress(0.5f);
                Assert.Equal(new Vector2(0.5f, 0.25f), ((RectTransform)t.transform).pivot);
                break;
            }
            case "color":
            {
                var t = On<TweenColor>(UIObject("C", typeof(Image)), p => { p.from = new Color(1, 0, 0, 0); p.to = new Color(0, 0, 1, 1); });
                t.SetProgress(0.5f);
                Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), t.GetComponent<Image>()!.color);
                break;
            }
            case "gradient":
            {
                // Colour and alpha have their own keys and run opposite ways, black to white and
                // opaque to clear, yet both are 0.5 in the middle.
                var t = On<TweenGradient>(UIObject("G", typeof(Image)), p =>
                    p.gradient.SetKeys(new[] { new GradientColorKey(Color.black, 0), new GradientColorKey(Color.white, 1) },
                                       new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) }));
                t.SetProgress(0.5f);
                Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), t.GetComponent<Image>()!.color);
                break;
            }
            case "alpha":
            {
                // Compared to five decimals, since 0.8 has no exact float form.
                var t = On<TweenGroupAlpha>(UIObject("Al", typeof(CanvasGroup)), p => { p.from = 0; p.to = 0.8f; });
                t.SetProgress(0.5f);
                Assert.Equal(0.4f, t.GetComponent<CanvasGroup>()!.alpha, 5);
                break;
            }
            case "fill":
            {
                var t = On<TweenImageFill>(UIObject("F", typeof(Image)), p => { p.from = 0; p.to = 1; });
                t.SetProgress(0.5f);
                Assert.Equal(0.5f, t.GetComponent<Image>()!.fillAmount);
                break;
            }
            case "layout":
            {
                // The flexible sizes lose their fraction as the priority does: half way from zero
                // to (1, 3) is (0.5, 1.5), and the expected values are 0 and 1. The minimum and
                // preferred sizes are plain blends, such as 10 to 30 giving 20.
                var t = On<TweenLayoutElement>(UIObject("L", typeof(LayoutElement)), p =>
                {
                    p.minSizeFrom = new(0, 10); p.minSizeTo = new(100, 30);
                    p.preferredSizeFrom = new(50, 50); p.preferredSizeTo = new(150, 250);
                    p.flexibleSizeTo = new(1, 3);
                    p.layoutPriorityFrom = 1; p.layoutPriorityTo = 4; // 2.5 truncates to 2
                });
                t.SetProgress(0.5f);
                var l = t.GetComponent<LayoutElement>()!;
                Assert.Equal((50f, 20f, 100f, 150f, 0f, 1f, 2),
                    (l.minWidth, l.minHeight, l.preferredWidth, l.preferredHeight, l.flexibleWidth, l.flexibleHeight, l.layoutPriority));
                break;
            }
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Both tweens get the same curve, which ends at 1.2. The scale follows it past its end value,
    /// 2 * 1.2 = 2.4, while the pivot stops at its end value of 1.
    /// </summary>
    [Fact]
    public void ACurveAboveOne_OvershootsTheScale_ButNotThePivot()
    {
        var scale = TweenRig.Make<TweenScale>("S", p => { p.from = Vector3.Zero; p.to = new Vector3(2, 2, 2); p.curve = LineTo(1.2f); });
        var pivot = On<TweenUIPivot>(UIObject("Pv"), p => { p.fromPivot = Vector2.Zero; p.toPivot = new(1, 1); p.curve = LineTo(1.2f); });

        scale.Play();
        pivot.Play();
        // Four steps of a quarter second bring both tweens to the end of the curve, where the
        // overshoot is greatest.
        rig.host.Step(4, 0.25f);

        Assert.Equal(2.4f, scale.transform.localScale.X, 4);
        Assert.Equal(new Vector2(1, 1), ((RectTransform)pivot.transform).pivot);
    }

    /// <summary>
    /// An offset end is added to the other field as it was set, not to that field's own offset
    /// result. With from 1 and to 3, an offset start is 1 + 3 = 4 and an offset end is 3 + 1 = 4.
    /// With both flags on, the end is still 4 and not 3 + 4 = 7.
    /// </summary>
    [Theory]
    // from, to, fromIsOffset, toIsOffset, expected at the beginning, expected at the end
    [InlineData(1f, 3f, false, false, 1f, 3f)]
    [InlineData(1f, 3f, true, false, 4f, 3f)]
    [InlineData(1f, 3f, false, true, 1f, 4f)]
    [InlineData(1f, 3f, true, true, 4f, 4f)] // both offsets: it does not move
    public void PositionOffsets_AddToTheOtherFieldAsStored(float from, float to, bool fromIsOffset, bool toIsOffset, float atStart, float atEnd)
    {
        var t = TweenRig.Make<TweenPosition>("P", p => { p.from = new(from, 0, 0); p.to = new(to, 0, 0); p.fromIsOffset = fromIsOffset; p.toIsOffset = toIsOffset; });
        t.SetProgress(0f);
        Assert.Equal(atStart, t.transform.localPosition.X);
        t.SetProgress(1f);
        Assert.Equal(atEnd, t.transform.localPosition.X);
    }

    /// <summary>
    /// The tweens work in the parent's space while the body lives in world space. The parent stands
    /// at x = 10, so a local target of (0, 2, 0) must end at (10, 2, 0) in the world.
    /// </summary>
    [Fact]
    public void OnARigidBody_PositionAndRotationMoveInStepWithPhysics_InTheParentsSpace()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var go = new GameObject("Body");
        // Kept off until the body and both tweens are in place. The test never sets updateType, so
        // the checks after activation show that the tweens choose the physics step by themselves.
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var body = go.AddComponent<ZentryStrike.Platform.Physics.Rigidbody>();
        body.isKinematic = true;
        var move = go.AddComponent<TweenPosition>();
        move.playOnAwake = false;
        move.to = new Vector3(0, 2, 0);
        var turn = go.AddComponent<TweenRotation>();
        turn.playOnAwake = false;
        turn.to = new Vector3(0, 90, 0);
        go.SetActive(true);

        Assert.Equal(BaseTween.UpdateType.EachPhysicsStep, move.updateType);
        Assert.Equal(BaseTween.UpdateType.EachPhysicsStep, turn.updateType);
        move.Play();
        turn.Play();
        Assert.Equal(2, TweenRig.Playing(BaseTween.UpdateType.EachPhysicsStep).Count);
        Assert.Empty(TweenRig.Playing(BaseTween.UpdateType.EachFrame));
        // Sixty steps of 0.02 s make 1.2 s, long enough for both tweens to finish, as the next
        // check demands.
        rig.host.Step(60, 1f / 50f);

        Assert.False(move.isPlaying || turn.isPlaying);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), go.transform.position) < 0.01f, go.transform.position.ToString());
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), go.transform.rotation) < 0.5f);
    }

    [Fact]
    public void AKindWhoseTargetIsMissing_WarnsOnce_AndChangesNothing()
    {
        // The object gets no CanvasGroup, which is the component this tween writes to.
        var t = TweenRig.Make<TweenGroupAlpha>("Bare", p => p.to = 0f);
        t.Play();
        rig.host.Step(5, 0.25f);

        // Single with a value counts only the entries equal to that text, so this wants exactly
        // one such warning after a Play and five steps, rather than one for each step.
        Assert.Single(rig.log.Messages(LogLevel.Warning), "WARNING: TweenGroupAlpha on \"Bare\" finds no CanvasGroup on its object; it changes nothing.");
        Assert.Empty(rig.log.Messages(LogLevel.Error));
    }
}
