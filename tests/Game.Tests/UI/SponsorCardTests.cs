/*
 * Shows ads and notices raised through Umbrella on an instance of the sponsor card and checks its
 * texts, layout and results. The constructor starts the services and loads the localisation before
 * it creates the card, then steps a frame so that the card is ready. Each test raises an overlay,
 * steps frames for the card to follow it, and either waits or presses the close button; ad
 * outcomes are collected in results.
 */
using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The stand-in's ads and notices drawn as the in-game sponsor card (content "UI/SponsorCard").</summary>
public sealed class SponsorCardTests : IDisposable
{
    readonly GameFixture f = new();
    readonly SponsorCard card;
    readonly List<VideoResult> results = new();

    public SponsorCardTests()
    {
        f.WithSettings();
        Umbrella.Start();
        LocalisationTable.LoadAllInto(Umbrella.Localisation);
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("UI/SponsorCard")!);
        copy.SetActive(true);
        card = copy.GetComponent<SponsorCard>()!;
        f.Step(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Steps at 30 frames a second, rounded to whole frames so that float error cannot drop one:
    /// 1.2 s is 36 frames and 2.5 s is 75.
    /// </summary>
    void Seconds(float s) => f.Step((int)MathF.Round(s * 30f), 1f / 30f);

    static Rect Bounds(Component c)
    {
        // Corner 0 is the bottom left and corner 2 the top right, which is enough for a rectangle
        // that is not rotated.
        var corners = new Vector3[4];
        RectTransform.Of(c.gameObject).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>Screen pixels between the bottom of the text and the top of the close button.</summary>
    float GapUnderTheText() => Bounds(card.bodyText!).yMin - Bounds(card.closeButton!).yMax;

    [Fact]
    public void RewardedVideo_ShowsTheCardWithItsCountdown_WaitedOutItFinishes()
    {
        Assert.False(GameScreenRig.Shown(card.card));
        Umbrella.Ads.ShowRewardAd("double_earnings", results.Add);
        f.Step(1);
        Assert.True(GameScreenRig.Shown(card.card));
        Assert.True(GameScreenRig.Shown(card.sponsorBadge));
        Assert.Equal("A WORD FROM OUR SPONSOR", card.titleText!.text);
        Assert.Equal("3", card.countdownText!.text);
        // The countdown sits between the text and the close button, clear of both.
        var ring = Bounds(card.countdownRoot!.transform);
        Assert.True(ring.yMax <= Bounds(card.bodyText!).yMin && ring.yMin >= Bounds(card.closeButton!).yMax, $"countdown at {ring}");
        // After 1.2 of the 3 seconds about 1.8 remain and the label reads 2, so it counts up to
        // the next whole second.
        Seconds(1.2f);
        Assert.Equal("2", card.countdownText.text);
        // This brings the total to 3.7 seconds, past the end. Comparing the whole list also proves
        // that the callback ran exactly once.
        Seconds(2.5f);
        Assert.Equal(new[] { VideoResult.Finished }, results);
        Assert.False(GameScreenRig.Shown(card.card));
    }

    [Fact]
    public void RewardedVideo_TheCloseButtonEndsItEarly_AsSkipped()
    {
        Umbrella.Ads.ShowRewardAd("claim_revive_reward", results.Add);
        f.Step(2);
        Assert.Equal("CLOSE", card.closeLabel!.text);
        // Pressed long before the countdown ends, so the result has to be Skipped and not
        // Finished.
        GameScreenRig.Press(card.closeButton);
        f.Step(2);
        Assert.Equal(new[] { VideoResult.Skipped }, results);
        Assert.False(GameScreenRig.Shown(card.card));
    }

    [Fact]
    public void Notice_ShowsItsTextWithoutACountdown_AndOkClosesIt()
    {
        Umbrella.Core.ShowPopUpInfo(null, "No video is available right now.");
        f.Step(1);
        Assert.True(GameScreenRig.Shown(card.card));
        Assert.False(GameScreenRig.Shown(card.sponsorBadge));
        Assert.False(GameScreenRig.Shown(card.countdownRoot));
        Assert.Equal("No video is available right now.", card.bodyText!.text);
        Assert.Equal("OK", card.closeLabel!.text);
        // No empty band where an ad has its countdown: the button comes up under the text, inside the card.
        Assert.InRange(GapUnderTheText(), 0f, 30f);
        Assert.True(Bounds(card.closeButton!).yMin > Bounds(card.panel!).yMin, "the button inside the card");
        GameScreenRig.Press(card.closeButton);
        f.Step(1);
        Assert.Null(Umbrella.Overlay);
        Assert.False(GameScreenRig.Shown(card.card));
    }
}
