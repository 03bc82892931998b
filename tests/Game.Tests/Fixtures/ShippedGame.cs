using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>
/// The shipped game in a fresh world (<see cref="game"/>), with the statics of play reset before and after,
/// for the automatic player to play: <see cref="Start"/> boots at level 0 and makes the player.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    /// <summary>A frame's length: long frames play a level in fewer of them, as the end-to-end tests do.</summary>
    public const float DT = 1f / 20f;

    public readonly GameFixture game = new();

    public ShippedGame()
    {
        ResetPlay();
        WeaponDatabase.Link();
    }

    public AutoPlayer Start(int levels)
    {
        GameBoot.Start(skipSplash: true, level: 0);
        return AutoPlayer.Create(levels);
    }

    /// <summary>Steps until the player has won its levels (true), or a level's worth of frames each has gone by.</summary>
    public bool PlayUntilFinished(AutoPlayer player, int levels, Func<bool>? eachFrame = null) =>
        game.StepUntil(() => (eachFrame?.Invoke() ?? false) || player.finished, levels * 300 * 20, DT) && player.finished;

    static void ResetPlay()
    {
        InputController.ResetStatics();
        Gun.ResetStatics();
        AutoPlayer.ResetStatics();
        WeaponDatabase.instance = null;
    }

    public void Dispose()
    {
        ResetPlay();
        game.Dispose();
    }
}
