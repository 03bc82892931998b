/*
 * Covers the accessibility settings from storage to effect: interface size, captions, colour-blind
 * safe markers and reduced motion. The simpler tests set a value on AccessibilitySettings and read
 * what changes in a hand-built scene, while others start the shipped level through GameBoot and
 * step it until play has reached the wanted state. Settings are static and kept in PlayerPrefs, so
 * each test works through a GameFixture that is disposed afterwards. The panel tests drive real
 * key and mouse input, and the last ones check how captions and the pause screen get along with
 * Escape.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The accessibility settings: how they are kept, and what each one changes.</summary>
public sealed class AccessibilityTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second. Frame counts below turn into seconds with it: 60 steps are 1 s
    /// and a limit of 3000 steps is 50 s.
    /// </summary>
    const float DT = 1f / 60f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    // The texts the interface shows, as the game loads them at start.
    void Texts()
    {
        LocalisationTable.LoadAllInto(QXCore.Umbrella.Localisation);
        f.WithSettings();
    }

    /// <summary>
    /// The size is held between 75 and 150 percent: 125 stays as it is, 40 rises to 75 and 400
    /// falls to 150.
    /// </summary>
    [Theory]
    [InlineData(125, 125)]
    [InlineData(40, 75)]
    [InlineData(400, 150)]
    public void Settings_AreStoredClampedAndReadBack_TheSizeReachingEveryCanvas(int asked, int kept)
    {
        _ = AccessibilitySettings.captions;   // read once, as the game does at start
        int heard = 0;
        AccessibilitySettings.onChanged += () => heard++;
        AccessibilitySettings.interfaceScalePercent = asked;
        AccessibilitySettings.captions = true;
        Assert.Equal(kept, AccessibilitySettings.interfaceScalePercent);
        Assert.Equal(kept / 100f, CanvasScaler.interfaceScale, 4);
        // One notice for each of the two settings changed, also when the size was clamped.
        Assert.Equal(2, heard);

        // Another run reads the store.
        PlayerPrefs.Reload();
        AccessibilitySettings.ResetStatics();
        // Put back to 1 so that the last check can pass only if reading the stored settings sets
        // the canvas scale again.
        CanvasScaler.interfaceScale = 1f;
        Assert.Equal(kept, AccessibilitySettings.interfaceScalePercent);
        Assert.True(AccessibilitySettings.captions);
        Assert.False(AccessibilitySettings.reducedMotion);
        Assert.Equal(kept / 100f, CanvasScaler.interfaceScale, 4);
    }

    [Fact]
    public void StoredValueOutOfRange_ReadsAsTheNearestAllowed()
    {
        // Written straight to the store, past the clamping setter, so Load itself has to limit
        // 9000 to 150 and take any non-zero number, here 7, as on.
        PlayerPrefs.SetInt(AccessibilitySettings.INTERFACE_SCALE, 9000);
        PlayerPrefs.SetInt(AccessibilitySettings.REDUCED_MOTION, 7);
        AccessibilitySettings.Load();
        Assert.Equal(150, AccessibilitySettings.interfaceScalePercent);
        Assert.True(AccessibilitySettings.reducedMotion);
    }

    [Fact]
    public void ColorBlindSafe_SwapsTheColourAndSpriteWhileOn_AndGivesTheAuthoredOnesBack()
    {
        var go = new GameObject("Marker", typeof(RectTransform), typeof(Image));
        var image = go.GetComponent<Image>()!;
        using var content = ContentFixture.Shipped();
        var authored = Resources.Load<Sprite>("Characters/Alerts/MarkerHumanoid")!;
        var safeSprite = Resources.Load<Sprite>("Characters/Alerts/MarkerZombie")!;
        // Colour and sprite are set before ColorBlindSafe is added, so these are the authored
        // values it finds and must give back.
        image.color = new Color(0.88f, 0.25f, 0.17f, 1f);
        image.sprite = authored;
        var safe = go.AddComponent<ColorBlindSafe>();
        safe.safeColor = new Color(0.9f, 0.62f, 0f, 1f);
        safe.safeSprite = safeSprite;

        AccessibilitySettings.colorBlindSafe = true;
        Assert.Equal((safe.safeColor, safeSprite), (image.color, image.sprite));
        AccessibilitySettings.colorBlindSafe = false;
        Assert.Equal((new Color(0.88f, 0.25f, 0.17f, 1f), authored), (image.color, image.sprite));

        // Switched while the marker was hidden: it shows the right colour when it comes back.
        go.SetActive(false);
        // The component is on an inactive object at this moment, so it has to look at the setting
        // again when it is switched on.
        AccessibilitySettings.colorBlindSafe = true;
        go.SetActive(true);
        Assert.Equal(safe.safeColor, image.color);
    }

    [Fact]
    public void ReducedMotion_MakesTimeDipsGoHalfAsDeep()
    {
        AccessibilitySettings.reducedMotion = true;
        // The curve rises from 0.2 to 1 over one second, so its value after t seconds is 0.2 +
        // 0.8t. Reduced motion halves the distance of that value from 1.
        var gm = f.MakeGameManager(g => g.timeCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f));
        gm.TimeDip(0f);
        f.Step(1, DT);
        // After one frame the curve is at about 0.213, a dip of 0.787. Half of it is 0.393, which
        // leaves a time scale of about 0.607.
        Assert.Equal(1f - (1f - 0.2f - 0.8f * DT) * 0.5f, Time.timeScale, 3);
        // Thirty frames make half a second, where the curve is at 0.6 and the halved dip gives
        // 0.8. The dip must run in real time for this, since slowed game time would not have got
        // that far.
        f.Step(29, DT);
        Assert.Equal(0.8f, Time.timeScale, 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReducedMotion_LeavesOutTheLookAtAKill(bool reduced, bool looks)
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => CameraController.instance is { } r && r && GameManager.instance is { gameStarted: true }, 3000, DT));
        // Changed with the level already running, so the camera has to follow the setting as it is
        // when the kill happens.
        AccessibilitySettings.reducedMotion = reduced;
        var rig = CameraController.instance!;
        var victim = new GameObject("Victim").transform;
        rig.LookAtKill(victim, true, true);
        Assert.Equal(looks, rig.lookingAtTarget);
    }

    /// <summary>A canvas with the shipped captions rows, listening.</summary>
    static Captions CaptionRows()
    {
        var canvas = new GameObject("CaptionCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var template = Resources.Load<GameObject>("UI/Captions")!;
        var copy = EngineObject.Instantiate(template);
        return copy.GetComponentInChildren<Captions>()!;
    }

    [Fact]
    public void Captions_ShowTheNewestFirst_RenewARepeat_AndGoAfterTheirTimeInRealTime()
    {
        using var content = ContentFixture.Shipped();
        Texts();
        var captions = CaptionRows();
        f.Step(1, DT);

        captions.Show(LocalisationKeys.caption_reload, null);
        // The list has one entry for each row, with null for an empty one. A caption asked for
        // while captions are off is dropped and does not appear when they are switched on.
        Assert.Equal(new string?[] { null, null, null }, captions.showing);   // captions are off

        AccessibilitySettings.captions = true;
        captions.Show(LocalisationKeys.caption_reload, null);
        // Lets the first caption use up a second of its time, so that renewing it later makes a
        // difference.
        f.Step(60, DT);
        captions.Show(LocalisationKeys.caption_enemy_fire, null);
        captions.Show(LocalisationKeys.caption_hit, null);
        Assert.Equal(new[] { "caption.hit", "caption.enemy.fire", "caption.reload" }, captions.showing);
        Assert.Equal("YOU ARE HIT", captions.lines[0].text);
        Assert.True(captions.lines[2].transform.parent!.gameObject.activeSelf);

        // A repeat comes back to the first line and gets its full time again.
        Time.timeScale = 0f;
        captions.Show(LocalisationKeys.caption_reload, null);
        Assert.Equal(new[] { "caption.reload", "caption.hit", "caption.enemy.fire" }, captions.showing);
        f.Step(100, DT);  // 1.7 s: paused game time, but real time passes
        Assert.Equal(new[] { "caption.reload", "caption.hit", "caption.enemy.fire" }, captions.showing);
        // The reload caption was first shown 160 frames before the check above and was still
        // there. Now 160 frames have passed since its repeat, and it is gone. The same span with
        // two results shows that the repeat gave it its full time again.
        f.Step(60, DT);
        Assert.Equal(new string?[] { null, null, null }, captions.showing);
        Assert.False(captions.lines[0].transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void Captions_OfTheShippedLevel_NameTheEnemyFiringAndTheSideItFiresFrom()
    {
        AccessibilitySettings.captions = true;
        GameBoot.Start(skipSplash: true, level: 0);
        var shown = new List<string>();
        // Subscribed before any frame is stepped, so captions from the very start of the level are
        // caught as well.
        AudioManager.onCaption += (key, _) => shown.Add(key);
        Assert.True(f.StepUntil(() => shown.Contains(LocalisationKeys.caption_enemy_fire), 3000, DT), string.Join(", ", shown));
        var captions = Captions.instance!;
        Assert.Contains(LocalisationKeys.caption_enemy_fire, captions.showing);
        // Entries of showing and lines run in the same order, so the place of the key is also the
        // row holding its text.
        int line = captions.showing.ToList().IndexOf(LocalisationKeys.caption_enemy_fire);
        // An arrow before or after the text tells the side. Which one appears, if any, depends on
        // where the enemy stands, so the pattern accepts each form.
        Assert.Matches("^(< )?ENEMY FIRING( >)?$", captions.lines[line].text);
    }

    /// <summary>
    /// Run upright and on its side, because the room between the captions and the controls changes
    /// with the shape of the screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Captions_InTheShippedScene_SitLowAndClearOfTheBottomControlsAndTheTips(int width, int height)
    {
        try
        {
            // Set before the game starts, so the interface is laid out for this size from the
            // first frame.
            Screen.SetSize(width, height);
            LocalisationTable.LoadAllInto(QXCore.Umbrella.Localisation);
            AccessibilitySettings.captions = true;
            GameBoot.Start(skipSplash: true, level: 0);
            // Waits until the player has stopped at an action segment, past the opening walk.
            Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm && gm.currentActionSegment is not null, 3000, DT));
            var captions = Captions.instance!;
            // Every row showing, and every control that can share the bottom of the view.
            captions.Show(LocalisationKeys.caption_reload, null);
            captions.Show(LocalisationKeys.caption_enemy_fire, null);
            captions.Show(LocalisationKeys.caption_hit, null);
            var screen = UIScreenManager.Get<GameScreen>()!.transform;
            var controls = new[] { "Bottom/Health", "Bottom/Armour", "Bottom/Ammo", "Bottom/Reload" }
                .Select(path => screen.Find(path)!.gameObject).Append(ControlTips.instance!.aimTip!).ToList();
            // Forced on together, even if play would not show them all at this moment, so the rows
            // are tested against the fullest bottom edge.
            foreach (var control in controls) control.SetActive(true);
            f.Step(30, DT);   // the tip's pop-in done

            foreach (var line in captions.lines)
            {
                var row = UIFixtureRect((RectTransform)line.transform.parent!);
                Assert.True(row.yMin >= 0f && row.xMin >= 0f && row.xMax <= width, $"{line.text} at {row}, off the {width}x{height} screen");
                // Measured upward from the bottom edge: the top of a row may reach 384 of 960
                // pixels, or 216 of 540.
                Assert.True(row.yMax <= 0.4f * height, $"{line.text} at {row}, up in the view");
                foreach (var control in controls)
                {
                    var other = UIFixtureRect(RectTransform.Of(control));
                    Assert.False(row.Overlaps(other), $"{line.text} at {row} covers {control.name} at {other}");
                }
            }
        }
        finally { Screen.SetSize(540, 960); }
    }

    /// <summary>The shipped accessibility panel on a canvas of the game's reference size, with an event system, at 100 %.</summary>
    AccessibilityPanel ShippedPanel()
    {
        Texts();
        // Fixes the starting size that the panel tests count from, both for the slider's value and
        // for the pixel positions of the drag.
        AccessibilitySettings.interfaceScalePercent = 100;
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1080, 1920);
        // Without it no control can be selected by key or dragged by mouse.
        new GameObject("EventSystem", typeof(EventSystem));
        return EngineObject.Instantiate(Resources.Load<GameObject>("UI/Panels/AccessibilityPanel")!, canvas.transform).GetComponent<AccessibilityPanel>()!;
    }

    [Fact]
    public void AccessibilityPanel_ShowsTheStoredValues_AndKeysChangeThem()
    {
        using var content = ContentFixture.Shipped();
        var panel = ShippedPanel();
        f.Step(1, DT);
        Assert.Equal("INTERFACE SIZE 100%", panel.scaleText!.text);
        // The slider counts in steps of 5 percent, so 100 is 20 and one press to the right gives
        // 21, which is 105.
        Assert.Equal(20f, panel.scaleSlider!.value);

        // The first press selects the slider (the highest control); the right arrow then steps it by 5 %.
        Tap(KeyCode.DownArrow);
        Assert.Same(panel.scaleSlider, EventSystem.current!.currentSelected);
        Tap(KeyCode.RightArrow);
        Assert.Equal(105, AccessibilitySettings.interfaceScalePercent);
        Assert.Equal("INTERFACE SIZE 105%", panel.scaleText.text);

        // Down to the reduced motion switch; Enter flips it and stores it.
        Tap(KeyCode.DownArrow);
        Assert.Same(panel.motionToggle, EventSystem.current.currentSelected);
        Tap(KeyCode.Return);
        Assert.True(AccessibilitySettings.reducedMotion);
        Assert.Equal(1, PlayerPrefs.GetInt(AccessibilitySettings.REDUCED_MOTION));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two calls in a row with the
    /// same key count as two presses.
    /// </summary>
    void Tap(KeyCode key)
    {
        f.input.KeyDown(key);
        f.Step(1, DT);
        f.input.KeyUp(key);
        f.Step(1, DT);
    }

    [Fact]
    public void DraggedSizeSlider_AppliesTheSizeOnlyOnRelease()
    {
        using var content = ContentFixture.Shipped();
        var panel = ShippedPanel();
        f.Step(1, DT);
        var slider = panel.scaleSlider!;
        var track = UIFixtureRect(slider.rectTransform);
        // Two pixels inside the right end, so the pointer is still on the track while asking for
        // the largest size.
        var right = new Vector2(track.xMax - 2f, track.center.Y);

        f.input.MouseDown(new Vector2(track.center.X, track.center.Y));
        f.Step(1, DT);
        f.input.MouseMove(right);
        f.Step(2, DT);
        Assert.Equal("INTERFACE SIZE 150%", panel.scaleText!.text);
        // The label already follows the drag, but the setting keeps its old value until the button
        // is released. Since the setting scales every canvas, applying it earlier would resize the
        // slider during the drag.
        Assert.Equal(100, AccessibilitySettings.interfaceScalePercent);

        f.input.MouseUp();
        f.Step(2, DT);
        Assert.Equal(150, AccessibilitySettings.interfaceScalePercent);
    }

    /// <summary>
    /// Corners 0 and 2 are the lower left and the upper right, which is enough for a rectangle that
    /// is not rotated. Callers compare the result with screen pixels and use it for mouse
    /// positions, so it fits only canvases whose world units are pixels.
    /// </summary>
    static Rect UIFixtureRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void EscapeInALevel_OpensThePauseScreen_WhoseAccessibilityCardEscapeClosesBeforeTheGameGoesOn()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm && gm.currentActionSegment is not null, 3000, DT));
        var gm = GameManager.instance!;

        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.True(gm.paused);
        Assert.True(UIScreenManager.IsOnScreen<PauseScreen>());
        var pause = UIScreenManager.Get<PauseScreen>()!;
        // The button's event is raised directly, so this test does not depend on where the button
        // lies on the screen.
        pause.accessibilityButton!.onClick.Invoke();
        Assert.True(pause.accessibilityCover!.activeInHierarchy);
        Assert.NotNull(pause.accessibilityCover.GetComponentInChildren<AccessibilityPanel>());
        Assert.False(pause.settingsCard!.activeInHierarchy, "the settings card showed around the accessibility card");

        // The first Escape closes only the accessibility card and leaves the pause screen up. A
        // second one is needed to go back to the game, so one key press never closes two layers.
        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.False(pause.accessibilityCover.activeInHierarchy);
        Assert.True(pause.settingsCard.activeInHierarchy);
        Assert.True(UIScreenManager.IsOnScreen<PauseScreen>());
        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.True(UIScreenManager.IsOnScreen<GameScreen>());
        // Neither the pause nor the key overlay may be left behind, and the time scale must be
        // back at 1, or the level would stay frozen.
        Assert.False(gm.paused || KeyPauseOverlay.showing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Captions_MakeWayForThePauseScreen_AndNewOnesShowAgainAfterIt()
    {
        LocalisationTable.LoadAllInto(QXCore.Umbrella.Localisation);
        AccessibilitySettings.captions = true;
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm && gm.currentActionSegment is not null, 3000, DT));
        var gm = GameManager.instance!;
        var captions = Captions.instance!;
        // Shown just before pausing, so its time is not over yet and only the pause can be what
        // removes it.
        captions.Show(LocalisationKeys.caption_hit, null);
        f.Step(1, DT);
        Assert.True(captions.lines[0].transform.parent!.gameObject.activeSelf);

        f.input.TapKey(KeyCode.Escape);
        f.Step(2, DT);
        Assert.True(gm.paused && UIScreenManager.IsOnScreen<PauseScreen>());
        // The rows are emptied and not merely hidden, so the old caption does not return after the
        // pause.
        Assert.Equal(new string?[] { null, null, null }, captions.showing);
        Assert.False(captions.lines[0].transform.parent!.gameObject.activeSelf);

        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.False(gm.paused);
        captions.Show(LocalisationKeys.caption_reload, null);
        f.Step(1, DT);
        Assert.Equal("RELOADING", captions.lines[0].text);
        Assert.True(captions.lines[0].transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void EscapeWhileThePlayerWalks_StillOpensThePauseScreen()
    {
        // Switched on before the start, because the Space key used below to fell enemies is a
        // developer key.
        GameManager.developerKeys = true;
        GameBoot.Start(skipSplash: true, level: 0);
        var gm = GameManager.instance!;
        Assert.True(f.StepUntil(() => gm is { gameStarted: true, movingInSegment: false }, 3000, DT));
        // The walk may take up to 20 s to begin, and the player must not be shot down while the
        // test waits for it.
        gm.playerInvincible = true;
        // The first stop's enemies fall as they show (the developer key), and the walk to the next stop starts.
        int frame = 0;
        Assert.True(f.StepUntil(() =>
        {
            // Pressed again every tenth frame, since enemies show up one after another and a
            // single press would miss the later ones.
            if (frame++ % 10 == 0) f.input.TapKey(KeyCode.Space);
            return gm.movingInSegment;
        }, 1200, DT));
        // Makes sure the case is the intended one: the on-screen pause button cannot be used now,
        // so Escape has to work without it.
        Assert.True(f.StepUntil(() => !UIScreenManager.Get<GameScreen>()!.pauseButton!.interactable, 5, DT), "the pause button waits during the walk");

        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.True(gm.paused);
        Assert.True(UIScreenManager.IsOnScreen<PauseScreen>());
        // Escape must bring up the full pause screen here, not the simpler key overlay.
        Assert.False(KeyPauseOverlay.showing);
    }
}
