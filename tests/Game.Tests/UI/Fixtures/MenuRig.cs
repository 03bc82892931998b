using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI.Fixtures;

/// <summary>
/// The shipped main scene, opened as the game opens it without a level asked for (on the title screen), in a
/// 540 x 960 window, driven by taps through the real input path. <paramref name="progress"/> shapes the save record
/// before the scene starts (levels won, weapons unlocked). Time moves at 30 frames a second.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public const float DT = 1f / 30f;
    public readonly GameFixture f = new();

    public MenuRig(Action? progress = null, int width = 540, int height = 960)
    {
        UIScreenManager.ResetStatics();
        Screen.SetSize(width, height);
        if (progress is not null)
        {
            GameData.Load();
            progress();
        }
        GameBoot.Start(skipSplash: true, level: null);
    }

    /// <summary>The scene's first frames, until the title's fade in from white has ended.</summary>
    public MenuRig Opened()
    {
        f.Step(2, DT);
        Settle();
        return this;
    }

    public void Dispose()
    {
        UIScreenManager.ResetStatics();
        f.Dispose();
    }

    public TitleScreen title => UIScreenManager.Get<TitleScreen>()!;
    public PauseScreen pause => UIScreenManager.Get<PauseScreen>()!;
    public LevelSelectScreen levels => UIScreenManager.Get<LevelSelectScreen>()!;
    public WeaponSelectScreen weapons => UIScreenManager.Get<WeaponSelectScreen>()!;
    public StatisticsScreen statistics => UIScreenManager.Get<StatisticsScreen>()!;

    public static bool Shown(Component? c) => c is not null && c && c.gameObject.activeInHierarchy;

    public static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;

    /// <summary>Steps until no fade runs (the menus change screens behind white fades).</summary>
    public void Settle() => Assert.True(f.StepUntil(() => Fader.instance is not { } fd || !fd.fadeInProgress, 120, DT), "the fade ended");

    /// <summary>A finger down on the middle of <paramref name="button"/> and up a frame later, then the fades run out.</summary>
    public void Tap(Selectable? button)
    {
        Assert.True(Shown(button) && button!.IsInteractable(), $"\"{button?.name}\" is there to tap (shown {Shown(button)}, interactable {button?.interactable}, screen {UIScreenManager.instance?.current})");
        var rt = button!.rectTransform;
        var r = rt.rect;
        var p = rt.TransformPoint(new Vector3(r.center.X, r.center.Y, 0f));
        f.input.TouchDown(0, new Vector2(p.X, p.Y));
        f.Step(1, DT);
        f.input.TouchUp(0);
        f.Step(1, DT);
        Settle();
    }

    /// <summary>One press of a key, then the fades run out.</summary>
    public void Press(KeyCode key)
    {
        f.input.TapKey(key);
        f.Step(2, DT);
        Settle();
    }

    public bool On<T>() where T : UIScreen => UIScreenManager.IsOnScreen<T>();
}
