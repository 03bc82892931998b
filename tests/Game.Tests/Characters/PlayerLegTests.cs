/*
 * Checks that a kick shows the player's leg and switches its animator on, and that both go off
 * again once the clip has run out.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

public class PlayerLegTests
{
    [Fact]
    public void Kick_ShowsTheLegAndItsClipsEndHidesItAgain()
    {
        using var game = new GameFixture();
        var leg = EngineObject.Instantiate(Resources.Load<GameObject>("Characters/PlayerLeg")!).GetComponent<Player>()!;
        game.Step(1);
        Assert.Same(leg, Player.instance);
        Assert.False(leg.legMesh!.enabled);
        Assert.False(leg.legAnimator!.enabled);

        leg.KickAnimation();
        Assert.True(leg.legMesh.enabled);
        Assert.True(leg.legAnimator.enabled);
        game.Step(15); // 0.25 s: the foot is out
        Assert.True(leg.legAnimator.GetCurrentAnimatorStateInfo(0).IsName("Kick"));
        Assert.True(leg.legMesh.enabled);

        // 15 and 30 steps make 45, which is 0.75 s at 60 steps a second.
        game.Step(30); // past the clip's 0.6 s
        Assert.False(leg.legMesh.enabled);
        Assert.False(leg.legAnimator.enabled);
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }
}
