/*
 * Tests the publisher services behind the static Umbrella: rewarded and interstitial ads, remote
 * settings, the connection check, the rating prompt, analytics and the player id. The constructor
 * resets and starts Umbrella in a fresh engine host, and Dispose undoes the shared state so that
 * tests do not affect each other. Time passes only through f.host.Step, which lets ads end and
 * delayed settings arrive. Stored settings are read by Umbrella.Start, so a test that needs them
 * writes them first and then calls Reset and Start again.
 */
using QXCore;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Publisher;

public sealed class PublisherTests : IDisposable
{
    readonly EngineFixture f = new();

    /// <summary>
    /// The host field is ready before this body runs, so Start finds a live engine. Reset comes
    /// first because Umbrella is static and could still hold what an earlier test left.
    /// </summary>
    public PublisherTests()
    {
        Umbrella.Reset();
        Umbrella.Start();
        // The ad mechanics, not the pacing: every interstitial asked for may show (the pacing has its own tests).
        Unpaced();
    }

    /// <summary>
    /// From play 0 with an interval of 0 s, no request is held back. Resetting and starting
    /// Umbrella brings the default pacing back, so a test that does so and needs free interstitials
    /// has to call this again.
    /// </summary>
    static void Unpaced()
    {
        Umbrella.Config.interstitialsFromPlay = 0;
        Umbrella.Config.interstitialIntervalSeconds = 0f;
    }

    /// <summary>
    /// Umbrella is reset while its host is still alive. Reachability is static and several tests
    /// take it offline, so it is set back for whatever runs next.
    /// </summary>
    public void Dispose()
    {
        Umbrella.Reset();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        f.Dispose();
    }

    /// <summary>
    /// A nested settings record. Its starting values, 3 and { 1 }, are what the tests look for when
    /// an override was refused.
    /// </summary>
    [Serializable]
    sealed class Inner : ServerObjectBase
    {
        public int count = 3;
        public float[] factors = { 1f };
        protected override void AddMappings()
        {
            AddMapping("count", () => count, false);
            AddMapping("factors", () => factors, false);
        }
    }

    /// <summary>
    /// Covers each kind of field an override can meet: flag, text, nested record and array of
    /// records. The flag starts true so that an override to false is visible. The base mappings are
    /// added first, so inherited keys keep working beside these.
    /// </summary>
    [Serializable]
    sealed class Root : GameSettings
    {
        public bool flag = true;
        public string name = "built-in";
        public Inner inner = new();
        public Inner[] list = Array.Empty<Inner>();
        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("flag", () => flag, false);
            AddMapping("name", () => name, false);
            AddMapping("inner", () => inner, false);
            AddMapping("list", () => list, false);
        }
    }

    sealed class Source : GameSettingsInterface
    {
        /// <summary>
        /// The same instance is handed out on each call, so tests can tell by reference whether
        /// they got the built-in record or a copy.
        /// </summary>
        public readonly Root root = new();
        public override GameSettings GetGameSettings() => root;
    }

    [Theory]
    [InlineData(PublisherConfig.RewardedOutcome.Finish, true, false, AdsManager.VideoResult.Finished)]
    [InlineData(PublisherConfig.RewardedOutcome.Finish, true, true, AdsManager.VideoResult.Skipped)]
    [InlineData(PublisherConfig.RewardedOutcome.Fail, true, false, AdsManager.VideoResult.Failed)]
    [InlineData(PublisherConfig.RewardedOutcome.Finish, false, false, AdsManager.VideoResult.FailedNoInternet)]
    public void RewardedVideo_GivesExactlyOneResult(PublisherConfig.RewardedOutcome outcome, bool online, bool closeEarly, AdsManager.VideoResult expected)
    {
        Umbrella.Config.rewardedOutcome = outcome;
        Application.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        int watched = 0;
        AdEvents.AdWatched += () => watched++;
        var results = new List<AdsManager.VideoResult>();
        Umbrella.Ads.ShowRewardAd("increase_cosmetic_earning", results.Add);
        // 30 frames of 1/30 s are one second, which leaves the video still running when closeEarly
        // ends it.
        f.host.Step(30, 1f / 30f);
        if (closeEarly) Umbrella.CloseOverlay();
        Time.timeScale = 0f; // the countdown is real time
        // Another 4 s of frames with the game clock stopped. A countdown that used scaled time
        // would never finish here.
        f.host.Step(120, 1f / 30f);
        // Comparing the whole list checks the count as well: a missing answer or a second one
        // fails just like a wrong one.
        Assert.Equal(new[] { expected }, results);
        Assert.False(Umbrella.Ads.IsAdShowing());
        // The watched event belongs to a finished video only; one skipped, failed or asked for
        // offline must not raise it.
        Assert.Equal(expected == AdsManager.VideoResult.Finished ? 1 : 0, watched);
    }

    /// <summary>What the ad calls gave after <paramref name="seconds"/> of real time under one stand-in answer.</summary>
    (bool canShow, List<AdsManager.VideoResult> rewarded, int interstitials, bool covered) AskForAds(PublisherConfig.AdsAnswer answer, float seconds)
    {
        Umbrella.Config.Apply(answer);
        var rewarded = new List<AdsManager.VideoResult>();
        int interstitials = 0;
        // Asked before the request, to record what the game is told when it decides whether to
        // offer the ad.
        bool canShow = Umbrella.Ads.CanShowRewardAd("increase_cosmetic_earning");
        Umbrella.Ads.ShowRewardAd("double_earnings", rewarded.Add);
        // Read before any frame runs, because an ad that ends by itself is gone after the steps.
        bool covered = Umbrella.Ads.IsAdShowing();
        // With 10 seconds this is 300 frames, enough for the rewarded ad to end before the
        // interstitial is requested.
        f.host.Step((int)(seconds * 30), 1f / 30f);
        Umbrella.Ads.ShowInterstitialAd("interstitial_gameover", () => interstitials++);
        covered |= Umbrella.Ads.IsAdShowing();
        f.host.Step((int)(seconds * 30), 1f / 30f);
        return (canShow, rewarded, interstitials, covered);
    }

    /// <summary>
    /// Offline and Fail still run the interstitial's callback, so a game waiting for it carries on
    /// although nothing was shown. Never is the odd case: the ad is said to be available, yet
    /// neither request is answered.
    /// </summary>
    [Theory]
    [InlineData(PublisherConfig.AdsAnswer.Normal, true, AdsManager.VideoResult.Finished, 1, true)]
    [InlineData(PublisherConfig.AdsAnswer.Offline, false, AdsManager.VideoResult.FailedNoInternet, 1, false)]
    [InlineData(PublisherConfig.AdsAnswer.Fail, true, AdsManager.VideoResult.Failed, 1, false)]
    [InlineData(PublisherConfig.AdsAnswer.Never, true, null, 0, false)]
    public void AdsAnswer_EachModeAnswersAsItSays(PublisherConfig.AdsAnswer answer, bool canShow, AdsManager.VideoResult? result,
        int interstitials, bool covered)
    {
        var got = AskForAds(answer, 10f);
        Assert.Equal(canShow, got.canShow);
        // A null in the row means that no answer came at all, so the list must be empty.
        Assert.Equal(result is { } r ? new[] { r } : Array.Empty<AdsManager.VideoResult>(), got.rewarded);
        Assert.Equal(interstitials, got.interstitials);
        Assert.Equal(covered, got.covered);
        Assert.Equal(answer == PublisherConfig.AdsAnswer.Offline, Application.internetReachability == NetworkReachability.NotReachable);
    }

    /// <summary>
    /// The rows cover a plain value, one in other letter case, a command-line option that overrides
    /// the stored value, and an unknown word, which falls back to Finish.
    /// </summary>
    [Theory]
    [InlineData("fail", null, PublisherConfig.RewardedOutcome.Fail)]
    [InlineData("NEVER", null, PublisherConfig.RewardedOutcome.NeverAnswer)]
    [InlineData("fail", PublisherConfig.AdsAnswer.Normal, PublisherConfig.RewardedOutcome.Finish)]
    [InlineData("sometimes", null, PublisherConfig.RewardedOutcome.Finish)]
    public void AdsAnswer_StoredSettingAppliesAtStart_TheCommandLineWins(string stored, PublisherConfig.AdsAnswer? option,
        PublisherConfig.RewardedOutcome expected)
    {
        PlayerPrefs.SetString(PublisherConfig.ADS_ANSWER_KEY, stored);
        Umbrella.Reset();
        // The option goes in after Reset, which would clear it, and before Start, which weighs it
        // against the stored value.
        Umbrella.Config.adsAnswer = option;
        Umbrella.Start();
        Assert.Equal(expected, Umbrella.Config.rewardedOutcome);
        bool known = PublisherConfig.ParseAdsAnswer(stored) is not null;
        // Checked both ways: the unknown word must be named in a warning, and a known one must not
        // produce it.
        Assert.Equal(!known, f.log.Messages(LogLevel.Warning).Any(w => w.Contains("'ads_stand_in'") && w.Contains("\"sometimes\"")));
        PlayerPrefs.DeleteKey(PublisherConfig.ADS_ANSWER_KEY);
    }

    [Fact]
    public void Interstitial_CallbackRunsOnce_ShownOrNot()
    {
        int done = 0;
        Umbrella.Ads.ShowInterstitialAd("interstitial_gameover", () => done++);
        Assert.True(Umbrella.Ads.IsAdShowing());
        // Four seconds, in which the ad has to close by itself and call back.
        f.host.Step(120, 1f / 30f);
        Assert.Equal(1, done);

        Umbrella.Config.interstitialsEnabled = false;
        Umbrella.Ads.ShowInterstitialAd("interstitial_armory", () => done++);
        // With interstitials disabled nothing covers the screen, but the callback must still come
        // within two frames, or the caller would wait forever.
        f.host.Step(2);
        Assert.Equal(2, done);
    }

    // A new player met three sponsor cards right after level 1. Two requests, some seconds apart after the first ends.
    [Theory]
    [InlineData(3, 90f, 2, 95f, false, false)]   // before the third won play: none
    [InlineData(3, 90f, 3, 80f, true, false)]    // from it: one, then none within 90 s of it
    [InlineData(3, 90f, 3, 91f, true, true)]     // and one again once 90 s have passed
    [InlineData(0, 0f, 0, 0f, true, true)]       // unpaced: every one
    public void Interstitials_FollowThePacing_AndTheCallbackRunsForEachRequest(int fromPlay, float interval, int wonPlays,
        float secondsBetween, bool firstShown, bool secondShown)
    {
        Umbrella.Config.interstitialsFromPlay = fromPlay;
        Umbrella.Config.interstitialIntervalSeconds = interval;
        for (int i = 0; i < wonPlays; i++) Umbrella.UseStats.RecordANewPlay();
        int done = 0;

        Umbrella.Ads.ShowInterstitialAd("interstitial_gameover", () => done++);
        Assert.Equal(firstShown, Umbrella.Ads.IsAdShowing());
        // A shown ad needs its few seconds to end, while a request that is held back calls back
        // after a single frame.
        f.host.Step(firstShown ? 120 : 1, 1f / 30f);
        Assert.Equal(1, done);
        // The first ad lasts less than the 4 s just stepped. An 80 s wait therefore stays under 90
        // s whether counted from its start or its end, and 91 s is past it either way. In the
        // first row 95 s would be long enough, so only the number of plays holds the ad back.
        f.host.Step((int)(secondsBetween * 30), 1f / 30f);

        Umbrella.Ads.ShowInterstitialAd("interstitial_reward_nothanks", () => done++);
        Assert.Equal(secondShown, Umbrella.Ads.IsAdShowing());
        f.host.Step(secondShown ? 120 : 1, 1f / 30f);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Zero is a valid setting for both values and means no pacing; only negative ones are refused.
    /// The last row also shows that the zeros set in the constructor do not survive the restart,
    /// since 3 and 90 come back.
    /// </summary>
    [Theory]
    [InlineData(5, 30f, 5, 30f, false)]
    [InlineData(0, 0f, 0, 0f, false)]
    [InlineData(-1, -2f, 3, 90f, true)]          // nonsense: logged, the defaults stay
    public void Pacing_StoredSettingsApplyAtStart_ABadValueIsLoggedAndIgnored(int from, float interval, int expectedFrom,
        float expectedInterval, bool warned)
    {
        PlayerPrefs.SetInt(PublisherConfig.INTERSTITIAL_FIRST_KEY, from);
        PlayerPrefs.SetFloat(PublisherConfig.INTERSTITIAL_INTERVAL_KEY, interval);
        Umbrella.Reset();
        Umbrella.Start();
        Assert.Equal((expectedFrom, expectedInterval), (Umbrella.Config.interstitialsFromPlay, Umbrella.Config.interstitialIntervalSeconds));
        var warnings = f.log.Messages(LogLevel.Warning);
        Assert.Equal(warned, warnings.Any(w => w.Contains($"'{PublisherConfig.INTERSTITIAL_FIRST_KEY}'")));
        Assert.Equal(warned, warnings.Any(w => w.Contains($"'{PublisherConfig.INTERSTITIAL_INTERVAL_KEY}'")));
    }

    [Fact]
    public void OverrideDocument_ArrivesAfterDelay_OverBuiltInCopy()
    {
        var src = new Source();
        Umbrella.GameSettings.SetInterface(src);
        File.WriteAllText(Path.Combine(AppPaths.DataDirectory, "remote_settings.json"),
            """{"game": {"flag": false, "inner": {"count": 9, "factors": [0.5, 2]}, "list": [{"count": 1}], "unknown": 1}}""");
        Umbrella.Reset();
        // Reset drops the settings source, so it is registered again before Start.
        Umbrella.GameSettings.SetInterface(src);
        int updates = 0;
        // Subscribed after Reset and before Start, so the count covers just the update caused by
        // this start.
        GameSettingsEvents.GameSettingsUpdated += () => updates++;
        Umbrella.Start();

        // Right after Start the built-in record is still the one in use; the document arrives only
        // in the frames stepped next.
        Assert.Same(src.root, Umbrella.GameSettings.GetGameSettings());
        f.host.Step(120, 1f / 60f);
        Assert.Equal(1, updates);
        var r = Assert.IsType<Root>(Umbrella.GameSettings.GetGameSettings());
        Assert.NotSame(src.root, r);
        Assert.False(r.flag);
        // The document does not mention the name, so the copy must carry the built-in value over.
        // The key "unknown" matches no field and must not disturb the others.
        Assert.Equal("built-in", r.name);
        Assert.Equal(9, r.inner.count);
        Assert.Equal(new[] { 0.5f, 2f }, r.inner.factors);
        Assert.Equal(1, Assert.Single(r.list).count);
        Assert.True(src.root.flag); // the built-in record is untouched
    }

    [Fact]
    public void OverrideValueOfWrongKind_IsLoggedWithPath_FieldKept()
    {
        var root = new Root();
        // Applied directly, without file or delay. Text for a whole number and a number for a flag
        // are each refused on their own, and the nested key is reported with its dotted path.
        root.Apply(System.Text.Json.Nodes.JsonNode.Parse("""{"inner": {"count": "many"}, "flag": 3}""")!.AsObject());
        Assert.Equal(3, root.inner.count);
        Assert.True(root.flag);
        var warnings = f.log.Messages(LogLevel.Warning).ToArray();
        Assert.Contains(warnings, w => w.Contains("\"inner.count\""));
        Assert.Contains(warnings, w => w.Contains("\"flag\""));
    }

    // Numbers the field's kind cannot hold: each is refused with one warning naming the file and the key,
    // and everything else in the document still applies.
    [Theory]
    [InlineData("\"settingsVersion\": 1e12", "game.settingsVersion")]
    [InlineData("\"settingsVersion\": -3000000000", "game.settingsVersion")]
    [InlineData("\"inner\": {\"count\": 1e300}", "game.inner.count")]
    [InlineData("\"inner\": {\"factors\": [1e39]}", "game.inner.factors")]
    [InlineData("\"inner\": {\"factors\": [0.5, -1e39]}", "game.inner.factors")]
    public void OverrideNumberBeyondItsKind_IsRefused_TheRestApplies(string entry, string key)
    {
        var src = new Source();
        Umbrella.GameSettings.SetInterface(src);
        var path = Path.Combine(AppPaths.DataDirectory, "remote_settings.json");
        // An int ends near 2.1 billion, so 1e12 and -3000000000 do not fit. A float ends near
        // 3.4e38, so 1e39 would turn into infinity. The flag beside the bad entry shows that the
        // rest is still applied.
        File.WriteAllText(path, "{\"game\": {\"flag\": false, " + entry + "}}");

        // Fetches on the spot, so no frames have to be stepped before the result is read.
        Umbrella.GameSettings.FetchNow();

        var r = Assert.IsType<Root>(Umbrella.GameSettings.GetGameSettings());
        Assert.False(r.flag);
        Assert.Equal((1, 3), (r.settingsVersion, r.inner.count));
        // An array is taken whole or not at all: in the last row the valid 0.5 must not get in
        // beside the refused -1e39.
        Assert.Equal(new[] { 1f }, r.inner.factors);
        var warning = Assert.Single(f.log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains($"\"{key}\"", warning);
    }

    [Fact]
    public void ConnectionCheck_Offline_ShowsPopUp_CallsBackOnClose()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        int closed = 0;
        // Offline, the answer is false at once, but the callback waits until the player closes the
        // pop-up.
        Assert.False(Umbrella.Core.CheckForConnectionToPlay(() => closed++));
        Assert.Equal(PublisherOverlay.Kind.PopUp, Umbrella.Overlay!.kind);
        Umbrella.CloseOverlay();
        Assert.Equal(1, closed);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Umbrella.Core.CheckForConnectionToPlay(() => closed++));
    }

    [Fact]
    public void RatingPrompt_ShowsOnceAfterEnoughPlays()
    {
        // The first four plays are too few. The fifth brings the prompt, and after that further
        // plays must not bring it back.
        for (int i = 0; i < 4; i++)
        {
            Umbrella.UseStats.RecordANewPlay();
            Assert.False(Umbrella.Rating.TryShowRatingPopUp());
        }
        Umbrella.UseStats.RecordANewPlay();
        Assert.True(Umbrella.Rating.TryShowRatingPopUp());
        Umbrella.CloseOverlay();
        Umbrella.UseStats.RecordANewPlay();
        Assert.False(Umbrella.Rating.TryShowRatingPopUp());
    }

    [Fact]
    public void AnalyticsRecord_OpenJoinClose_WritesLines()
    {
        var rec = new GameOverStatsSchema("Level_01", 0, "Level_01", 0);
        Umbrella.Analytics.AddEvent(rec);
        // An open record is found by its type, and the very same object comes back. Once closed it
        // is no longer found, hence the null further down.
        Assert.Same(rec, Umbrella.Analytics.GetOrJoinEvent<GameOverStatsSchema>());
        rec.SetOutcome(CompletedStatus.SUCCESS);
        Umbrella.Analytics.SendEvent("pubzentrystrike_game_over_stats", new Param("level_id", "Level_01"), new Param("stars", 3));
        Umbrella.Analytics.CloseEvent(rec);
        Assert.Null(Umbrella.Analytics.GetOrJoinEvent<GameOverStatsSchema>());

        var lines = File.ReadAllLines(Path.Combine(AppPaths.DataDirectory, "analytics.jsonl"));
        // Opening, the event and closing write one line each. SetOutcome writes none of its own;
        // its value goes out with the closing line.
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"record_open\"", lines[0]);
        // The number 3 is written as text, so the quotes around it are part of what is checked.
        Assert.Contains("\"stars\":\"3\"", lines[1]);
        Assert.Contains("\"outcome\":\"SUCCESS\"", lines[2]);
    }

    [Fact]
    public void PlayerId_IsStableAcrossRuns()
    {
        var id = Umbrella.Server.GetPlayerID();
        // Reloading drops what was only held in memory, and the new ServerService has nothing
        // cached, so the same id can only come from what was saved.
        PlayerPrefs.Reload();
        Assert.Equal(id, new ServerService().GetPlayerID());
        Assert.Equal(32, id.Length);
    }
}
