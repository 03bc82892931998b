/*
 * Boots the first level without a splash screen and plays it through scripted controller and
 * keyboard input. Every test first runs to the first stop, then feeds the device and steps frames
 * so that the game reads it. The checks cover aiming and firing with the trigger and stick, and
 * pausing with Escape or Start.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Game.Tests.Shooting;

/// <summary>The shipped first level, headless, played with a controller and the keyboard through the scripted device.</summary>
public sealed class PadAndKeysTests : IDisposable
{
    const float DT = 1f / 60f;
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns once the level has started, the player stands in a segment and the gun is not
    /// reloading, so input can act at once. The limit of 3000 frames is 50 seconds of game time.
    /// </summary>
    GameManager AtFirstStop()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm
                                      && gm.currentActionSegment is not null && Gun.instance is { } g && g && !g.reloading, 3000, DT));
        f.Step(30, DT);
        return GameManager.instance!;
    }

    [Fact]
    public void RightTrigger_StartsTheAim_RightStickTurnsIt_ReleaseFires()
    {
        var gm = AtFirstStop();
        var input = InputController.instance!;
        // The test compares against this count rather than zero.
        int fired = gm.currentLevelStatistics.NumberOfTimesFired;

        f.input.PadAxis(GamepadAxis.RightTrigger, 1f);
        f.Step(2, DT);
        Assert.True(input.touching);
        // A trigger has no screen position, so the touch begins at the point FreeTouchPoint gives.
        Assert.Equal(InputController.FreeTouchPoint(), input.touchInputPosition);

        f.input.PadAxis(GamepadAxis.RightX, 0.8f);
        f.input.PadAxis(GamepadAxis.RightY, 0.5f);
        // The offset builds up while the stick is held; 15 frames are a quarter of a second.
        f.Step(15, DT);
        Assert.True(input.relativeInputPositionOffset.X > 20f, $"drag {input.relativeInputPositionOffset}");
        Assert.True(input.relativeInputPositionOffset.Y > 10f, $"drag {input.relativeInputPositionOffset}");

        Assert.Equal(fired, gm.currentLevelStatistics.NumberOfTimesFired);

        // The release fires (the starting gun shoots a short burst).
        f.input.PadAxis(GamepadAxis.RightTrigger, 0f);
        Assert.True(f.StepUntil(() => !input.touching, 120, DT));
        Assert.True(gm.currentLevelStatistics.NumberOfTimesFired > fired);
    }

    /// <summary>
    /// Each row pairs a press with its release. A tapped key needs no release, but the Start button
    /// must come up before it can be pressed again.
    /// </summary>
    public static TheoryData<Action<ScriptedInputDevice>, Action<ScriptedInputDevice>> PauseKeys => new()
    {
        { d => d.TapKey(KeyCode.Escape), d => { } },
        { d => d.PadButtonDown(GamepadButton.Start), d => d.PadButtonUp(GamepadButton.Start) },
    };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void PauseKey_StopsTheLevel_AndTheSameKeyGoesOn(Action<ScriptedInputDevice> press, Action<ScriptedInputDevice> release)
    {
        var gm = AtFirstStop();
        press(f.input);
        f.Step(1, DT);
        release(f.input);
        Assert.True(gm.paused);
        Assert.Equal(0f, Time.timeScale);
        float levelTime = gm.levelTime;
        f.Step(30, DT);
        Assert.Equal(levelTime, gm.levelTime);

        press(f.input);
        f.Step(1, DT);
        release(f.input);
        // One more frame lets the level time move on before it is compared.
        f.Step(1, DT);
        Assert.False(gm.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gm.levelTime > levelTime);
    }

    [Fact]
    public void PauseKey_LeavesAPauseItDidNotMake()
    {
        var gm = AtFirstStop();
        // This pause comes from code, not from the key, so Escape must not lift it.
        gm.Pause();
        f.input.TapKey(KeyCode.Escape);
        f.Step(1, DT);
        Assert.True(gm.paused);
    }
}
