/*
 * Plays through the title and pause screens with taps and key presses and checks the outcome in
 * the screens, the stored preferences, the cameras and the time scale. Most tests work through r,
 * which builds a MenuRig on first use; a test that needs stored progress or another window size
 * assigns rig before it touches r. Tests that boot straight into a level use a GameFixture of
 * their own and reset the screen manager's static state around it. Waiting is done by stepping
 * frames up to a limit, so a missing transition fails instead of hanging.
 */
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The shipped title and pause screens, headless, tapped as a player taps them.</summary>
public sealed class TitleAndPauseTests : IDisposable
{
    MenuRig? rig;
    /// <summary>
    /// Builds a rig without prior progress the first time it is read. Assigning rig after that
    /// would leave the first one undisposed, so tests with their own setup assign it first.
    /// </summary>
    MenuRig r => rig ??= new MenuRig();

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AFirstRun_OpensOnTheTitle_WithoutTheLevelWeaponAndStatisticsButtons_AndChoosesTheWeaponToEarnAsItsFadeEnds()
    {
        Assert.True(r.On<TitleScreen>());
        // The queue's length and head are noted before the fade ends, because the choice takes the
        // head off this same object's queue.
        var unlock = GameData.GetCurrentUnlockData();
        int queued = unlock.unlockOrderIndices.Count;
        int first = unlock.unlockOrderIndices.Peek();
        // The fade may already be running or may begin within the next three frames; either is
        // accepted.
        Assert.True(Fader.instance!.fadeInProgress || r.f.StepUntil(() => Fader.instance.fadeInProgress, 3, MenuRig.DT));
        r.Opened();

        // Exactly one entry is gone, and the weapon that stood at the head is now the one to earn.
        Assert.Equal(queued - 1, unlock.unlockOrderIndices.Count);
        Assert.Equal(first, unlock.index);
        Assert.True(MenuRig.Shown(r.title.playButton));
        Assert.False(MenuRig.Shown(r.title.levelsButton));
        Assert.False(MenuRig.Shown(r.title.weaponButton));
        Assert.False(MenuRig.Shown(r.title.statsButton));
        Assert.Equal("LEVEL 1", r.title.levelText!.text);
        Assert.True(r.title.cam!.isActiveAndEnabled, "the title camera draws the set");
        Assert.False(CameraController.instance!.cam!.enabled, "the game camera is off");
    }

    [Fact]
    public void ALevelAskedForAtStart_IsSeenThroughTheGameCamera_NotCoveredByTheTitleCamera()
    {
        using var f = new GameFixture();
        // Screens are kept in static state, so it is cleared before booting and again at the end
        // to keep one test's screens out of the next.
        UIScreenManager.ResetStatics();
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 300, MenuRig.DT));
        // Further frames pass after the start, so a title camera switched on late would be caught
        // as well.
        f.Step(10, MenuRig.DT);
        // The title camera draws after the game's and clears to its own background.
        Assert.False(UIScreenManager.Get<TitleScreen>()!.cam!.isActiveAndEnabled, "the title camera is off");
        Assert.True(CameraController.instance!.cam!.isActiveAndEnabled, "the game camera draws the level");
        UIScreenManager.ResetStatics();
    }

    [Fact]
    public void WithASecondLevelUnlocked_TheMenusShow_AndPlayStartsTheNextLevelToWin()
    {
        rig = new MenuRig(() => GameData.SetLevelStars(0, 2));
        r.Opened();
        Assert.True(MenuRig.Shown(r.title.levelsButton));
        Assert.True(MenuRig.Shown(r.title.weaponButton));
        // Level index 0 is completed, so the next to win is index 1, which the title shows counted
        // from 1.
        Assert.Equal("LEVEL 2", r.title.levelText!.text);

        r.Tap(r.title.playButton);
        var gm = GameManager.instance!;
        Assert.True(r.f.StepUntil(() => gm.gameStarted, 300, MenuRig.DT));
        Assert.Equal(1, gm.levelIndex);
        Assert.True(r.On<GameScreen>());
        Assert.False(MenuRig.Shown(r.title.sceneObjects), "the title set is put away");
        Assert.True(CameraController.instance!.cam!.enabled);
    }

    [Fact]
    public void AStartStraightIntoALevel_NeverShowsTheTitleSet_SoOnlyTheGameCameraDraws()
    {
        using var f = new ZentryStrike.Game.Tests.Fixtures.GameFixture();
        UIScreenManager.ResetStatics();
        GameBoot.Start(skipSplash: true, level: 0);
        var gm = GameManager.instance!;
        Assert.True(f.StepUntil(() => gm.gameStarted, 300, MenuRig.DT));
        // Both sides are checked: the game camera draws, and no active title camera is left among
        // the registered ones to draw over it.
        Assert.True(CameraController.instance!.cam!.isActiveAndEnabled);
        // The title camera clears the screen after the game's: up, it would hide the whole level.
        Assert.DoesNotContain(ZentryStrike.Platform.Rendering.Camera.allCameras, c => c.isActiveAndEnabled && c.gameObject.name == "TitleCamera");
    }

    [Fact]
    public void TheAutomaticPlayer_StartsFromTheTitle_ByPressingPlay()
    {
        rig = new MenuRig(() => GameData.SetLevelStars(0, 1));
        // The player is created before the title has opened, so it has to wait for the play button
        // itself.
        var player = ZentryStrike.Game.Autoplay.AutoPlayer.Create(1);
        var gm = GameManager.instance!;
        Assert.True(r.f.StepUntil(() => gm.gameStarted, 600, MenuRig.DT), "a level started");
        Assert.Equal(1, gm.levelIndex);
        Assert.True(r.On<GameScreen>());
        // One tap means that it pressed play once and did not open another panel on its way.
        Assert.Equal(1, player.panelTaps);
    }

    // Alone, "WEAPONS" fitted smaller than "LEVELS" and "STATS" on buttons of one size.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheTitlesMenuLabels_ShareOneSize_TheOneTheLongestFitsAt(int width, int height)
    {
        rig = new MenuRig(() => ZentryStrike.Game.Save.GameData.SetLevelStars(0, 3), width, height).Opened();
        r.f.Step(2, MenuRig.DT);
        var labels = new[] { r.title.levelsButton, r.title.weaponButton, r.title.statsButton }
            .Select(b => b!.GetComponentInChildren<Text>()!).ToArray();
        // The sizes are compared with each other and not with a number, so a change of font or
        // label does not break the test as long as they agree. Both window shapes are tried
        // because the room for the text differs.
        var sizes = labels.Select(t => t.fontSizeUsed).ToArray();
        Assert.All(sizes, s => Assert.Equal(sizes[0], s));
    }

    [Fact]
    public void TheSettings_OpenOverTheTitle_StopTime_AndResumeGoesBackToTheTitle_ByTapOrByEscape()
    {
        r.Opened();
        r.Tap(r.title.pauseButton);
        Assert.True(r.On<PauseScreen>());
        // Opening the panel stops game time, and closing it has to set the scale back to 1, or the
        // title would stay frozen.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(MenuRig.Shown(r.pause.retryButton), "no level to restart over the title");
        Assert.False(MenuRig.Shown(r.pause.homeButton));

        r.Tap(r.pause.resumeButton);
        Assert.True(r.On<TitleScreen>());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameManager.instance!.paused);

        // Escape works both ways: it opens the panel from the title and closes it again.
        r.Press(KeyCode.Escape);
        Assert.True(r.On<PauseScreen>());
        r.Press(KeyCode.Escape);
        Assert.True(r.On<TitleScreen>());
    }

    [Fact]
    public void BloodToggledTwice_StoresOneThenZero_AndTheSwitchShowsItsState()
    {
        // The key stores the switch inverted: 0 means blood is shown and 1 means it is off.
        rig = new MenuRig(() => PlayerPrefs.SetInt(GameManager.BLOOD_OFF, 0));
        r.Opened();
        r.Tap(r.title.pauseButton);
        Assert.Equal("BLOOD ON", r.pause.bloodText!.text);

        r.Tap(r.pause.bloodButton);
        // The default of -1 tells a stored value from a missing one; with a default of 0 the
        // second check below would pass even if nothing had been written.
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.BLOOD_OFF, -1));
        Assert.False(GameManager.instance!.bloodEnabled);
        Assert.Equal("BLOOD OFF", r.pause.bloodText.text);
        Assert.True(MenuRig.Shown(r.pause.bloodOffObject));
        Assert.False(MenuRig.Shown(r.pause.bloodOnObject));

        r.Tap(r.pause.bloodButton);
        Assert.Equal(0, PlayerPrefs.GetInt(GameManager.BLOOD_OFF, -1));
        Assert.True(GameManager.instance.bloodEnabled);
    }

    [Fact]
    public void Vibration_WithNothingStored_ReadsOn_AndItsSwitchStoresTheChoiceAndTellsThePublisher()
    {
        // With no key stored, the setting has to fall back to on.
        Assert.False(PlayerPrefs.HasKey(PauseScreen.HAPTICS_ENABLED));
        r.Opened();
        r.Tap(r.title.pauseButton);
        Assert.True(PauseScreen.hapticsEnabled);
        Assert.Equal("VIBRATION ON", r.pause.hapticsText!.text);

        r.Tap(r.pause.hapticsButton);
        // Unlike the blood key, this one stores the setting directly, so 0 means off. The switch
        // also passes the choice on to Umbrella.Haptics.
        Assert.Equal(0, PlayerPrefs.GetInt(PauseScreen.HAPTICS_ENABLED, -1));
        Assert.False(Umbrella.Haptics.enabled);
        Assert.Equal("VIBRATION OFF", r.pause.hapticsText.text);
    }

    [Fact]
    public void SoundMusicAndStatisticsSwitches_StoreTheirChoices_AndShowThemWhenThePanelOpensAgain()
    {
        r.Opened();
        r.Tap(r.title.pauseButton);
        r.Tap(r.pause.soundButton);
        r.Tap(r.pause.musicButton);
        r.Tap(r.pause.analyticsButton);
        // A missing key would read as 0, so a 1 proves that the tap was stored.
        Assert.Equal(1, PlayerPrefs.GetInt("sound_off"));
        Assert.Equal(1, PlayerPrefs.GetInt("music_off"));
        Assert.False(Umbrella.Analytics.recording);

        // Closing and opening the panel makes it read the stored choices again, so the labels
        // cannot simply be left over from the taps.
        r.Tap(r.pause.resumeButton);
        r.Tap(r.title.pauseButton);
        Assert.Equal("SOUND OFF", r.pause.soundText!.text);
        Assert.Equal("MUSIC OFF", r.pause.musicText!.text);
        Assert.Equal("STATISTICS OFF", r.pause.analyticsText!.text);
        Assert.True(MenuRig.Shown(r.pause.soundButton), "the switches come back with the panel");
        Assert.True(MenuRig.Shown(r.pause.hapticsButton));
    }

    /// <summary>
    /// The value is multiplied by 100 and shown with one decimal, also for whole numbers: 1 becomes
    /// 100.0 and 0.333 becomes 33.3.
    /// </summary>
    [Theory]
    [InlineData(0.85f, "SENSITIVITY 85.0")]
    [InlineData(1f, "SENSITIVITY 100.0")]
    [InlineData(0.333f, "SENSITIVITY 33.3")]
    public void Sensitivity_ShowsAsAPercentageWithOneDecimal(float value, string shown)
    {
        r.Opened();
        Assert.Equal(shown, PauseScreen.SensitivityText(value));
    }

    [Fact]
    public void TheSensitivitySlider_StoresTheAim_AndResetPutsItBackToOne()
    {
        r.Opened();
        r.Tap(r.title.pauseButton);
        var slider = r.pause.sensitivitySlider!;
        Assert.Equal(1f, slider.value);

        // Moving the slider has to reach three places: the stored preference, the camera settings
        // in use, and the label.
        slider.value = 0.85f;
        Assert.Equal(0.85f, PlayerPrefs.GetFloat(CameraSettings.INPUT_MULTIPLIER_KEY), 4);
        Assert.Equal(0.85f, CameraController.instance!.settings!.inputRotationMultiplier, 4);
        Assert.Equal("SENSITIVITY 85.0", r.pause.aimSensitivityText!.text);

        // Reset writes 1 to the preference as well, so the default also holds at the next start.
        r.Tap(r.pause.resetSensitivityButton);
        Assert.Equal(1f, PlayerPrefs.GetFloat(CameraSettings.INPUT_MULTIPLIER_KEY), 4);
        Assert.Equal("SENSITIVITY 100.0", r.pause.aimSensitivityText.text);
    }

    [Fact]
    public void ASensitivityStoredBeyondTheSlider_IsLeftAsItIs_WhenThePanelOpens()
    {
        rig = new MenuRig(() => PlayerPrefs.SetFloat(CameraSettings.INPUT_MULTIPLIER_KEY, 4f));
        r.Opened();
        r.Tap(r.title.pauseButton);
        // The slider stores its value when it changes. Opening the panel must therefore not write
        // back a value cut to the slider's range; the 4 stays and the label shows 400.0.
        Assert.Equal(4f, PlayerPrefs.GetFloat(CameraSettings.INPUT_MULTIPLIER_KEY));
        Assert.Equal("SENSITIVITY 400.0", r.pause.aimSensitivityText!.text);
    }

    [Fact]
    public void InALevel_ThePauseButtonStopsTheGame_TheLevelCanRestart_AndHomeGoesBackToTheTitle()
    {
        r.Opened();
        r.Tap(r.title.playButton);
        var gm = GameManager.instance!;
        // Waits until the level has started and the player has stopped moving, since enemies and
        // the pause button depend on it.
        Assert.True(r.f.StepUntil(() => gm is { gameStarted: true, movingInSegment: false }, 600, MenuRig.DT));
        // The enemies shoot while the test looks at the panels: the player must still be standing for the second pause.
        gm.playerInvincible = true;
        var game = UIScreenManager.Get<GameScreen>()!;

        // The button waits while the player walks between stops.
        Assert.True(r.f.StepUntil(() => game.pauseButton!.interactable, 600, MenuRig.DT));
        r.Tap(game.pauseButton);
        Assert.True(r.On<PauseScreen>());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(CameraController.instance!.cam!.enabled, "the level stays in view behind the panel");
        Assert.True(MenuRig.Shown(r.pause.retryButton));

        // Over a level Escape returns to the game screen, not to the title, and lets time run
        // again.
        r.Press(KeyCode.Escape);
        Assert.True(r.On<GameScreen>());
        Assert.Equal(1f, Time.timeScale);

        int starts = 0;
        // Subscribed after the first start, so only the restart is counted.
        GameManager.onLevelStart += () => starts++;
        Assert.True(r.f.StepUntil(() => game.pauseButton!.interactable, 600, MenuRig.DT));
        r.Tap(game.pauseButton);
        // Retry is tapped while time is stopped, so the restart must also bring the time scale
        // back to 1.
        r.Tap(r.pause.retryButton);
        Assert.True(r.f.StepUntil(() => starts == 1, 600, MenuRig.DT), "the level started again");
        Assert.True(r.On<GameScreen>());
        Assert.Equal(1f, Time.timeScale);

        Assert.True(r.f.StepUntil(() => game.pauseButton!.interactable, 600, MenuRig.DT));
        r.Tap(game.pauseButton);
        r.Tap(r.pause.homeButton);
        // Going home replaces the GameManager, so a new instance is part of the condition; gm
        // still refers to the old one.
        Assert.True(r.f.StepUntil(() => UIScreenManager.IsOnScreen<TitleScreen>() && GameManager.instance != gm, 60, MenuRig.DT));
        Assert.False(GameManager.instance!.gameStarted);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheFeedbackMail_GoesToTheFixedAddress_WithItsSubjectAndThePlayersIdEscaped()
    {
        r.Opened();
        var opened = new List<string>();
        var before = Application.urlOpener;
        // The opener is static and shared, so it is swapped only for the call and put back in
        // finally even if the call throws.
        Application.urlOpener = opened.Add;
        try { r.title.OpenMail(); }
        finally { Application.urlOpener = before; }

        string link = Assert.Single(opened);
        Assert.StartsWith("mailto:" + Links.SUPPORT_MAIL + "?subject=Zentry%20Strike%20feedback&body=", link);
        // The body ends with three line breaks (%0A) and "Player id: ", with the colon as %3A and
        // the spaces as %20. The id is compared as it stands, so it must hold no character that
        // needs escaping.
        Assert.EndsWith("%0A%0A%0APlayer%20id%3A%20" + Umbrella.Server.GetPlayerID(), link);
        // The link was handed over, so no pop-up with the address may appear.
        Assert.Null(Umbrella.Overlay);
    }

    [Fact]
    public void WithoutAHandlerForLinks_TheAddressIsShownInstead()
    {
        r.Opened();
        var before = Application.urlOpener;
        // Win32Exception is what starting a process throws when the system finds no program for
        // it, so this imitates a machine without a browser.
        Application.urlOpener = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        try
        {
            r.Tap(r.title.pauseButton);
            r.Tap(r.pause.privacyButton);
        }
        finally { Application.urlOpener = before; }
        var shown = Umbrella.Overlay!;
        Assert.Equal(PublisherOverlay.Kind.PopUp, shown.kind);
        // The exception must not reach the player: the address that could not be opened becomes
        // the text of a pop-up.
        Assert.Equal(Links.PRIVACY_POLICY, shown.body);
        Assert.Equal("Open this address in your browser or mail program:", shown.title);
    }

    /// <summary>
    /// A plus sign has to become %2B because queries may read it as a space. Other characters are
    /// escaped byte by byte in UTF-8, so ü turns into %C3%BC, while - _ . ~ and * stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Zentry Strike feedback", "Zentry%20Strike%20feedback")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("Rückmeldung", "R%C3%BCckmeldung")]
    [InlineData("line\nid: x", "line%0Aid%3A%20x")]
    [InlineData("a-b_c.d~e*", "a-b_c.d~e*")]
    public void MyEscapeURL_PercentEncodesForAQuery_WithSpacesAsPercentTwenty(string text, string escaped) =>
        Assert.Equal(escaped, TitleScreen.MyEscapeURL(text));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheBannerPlaceholder_MarksTheBannersTopEdge_AndTheScreensKeepAbove(int width, int height)
    {
        rig = new MenuRig(width: width, height: height);
        r.Opened();
        var marker = TarvoCanvasObject.instance!;
        Assert.Equal(QXCore.AdsManager.BannerHeight, marker.GetAdBannerPositon().Y, 1);
        // The reserve is one pixel more than the banner's height, so the screens start just above
        // its top edge instead of touching it.
        Assert.Equal(QXCore.AdsManager.BannerHeight + 1f, AdjustCanvasSafeArea.BannerReservePixels());
        var screens = UIScreenManager.instance!.transform as ZentryStrike.Platform.UI.RectTransform;
        var corners = new Vector3[4];
        screens!.GetWorldCorners(corners);
        // Corner 0 is the bottom left, so its Y is the lower edge of the area the screens are laid
        // out in. It has to match the reserve in both orientations.
        Assert.Equal(QXCore.AdsManager.BannerHeight + 1f, corners[0].Y, 1);
    }
}
