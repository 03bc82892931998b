using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The panel after a won level in which a hostage was spawned: the camera turns to the relieved hostage, the
/// rescue sting plays, and its continue hands over to the accolade panel.
/// </summary>
public sealed class HostageSection : Behaviour
{
    public Button? hostageRescueContinueButton;

    [NonSerialized] bool setUp;

    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        hostageRescueContinueButton?.onClick.AddListener(Continue);
    }

    public void ResetState() => UIPanel.SetShown(gameObject, false);

    /// <summary>The rescue, started by the game screen after the won level's interstitial.</summary>
    public IEnumerator DelayShowHostageRescued()
    {
        var screen = GameScreen.instance;
        screen?.SetPauseInteractable(false);
        ControlTips.instance?.DisplayClearTip(false);
        bool hasIntermission = LevelLoadManager.instance is { currentLevel: { } level } && level && level.hasIntermission;
        yield return new WaitForSeconds(hasIntermission ? 0f : 2f);   // game time

        ControlTips.instance?.Hide();
        if (GameManager.instance is { currentHostage: { } hostage } && hostage)
        {
            if (CameraController.instance is { } rig && rig) rig.LookAtTarget(hostage.headBone, false, true);
            hostage.ChangeExpression(Expression.Relief);
            if (hostage.IKRig) hostage.IKRig!.ChangeAnimState(AnimationState.HOSTAGEHAPPY);
        }
        var audio = AudioManager.instance;
        if (audio) audio!.PlaySoundEffect(AudioManager.SoundType.Pop);
        UIPanel.SetShown(gameObject, true);
        if (audio) audio!.PlaySoundEffect(AudioManager.SoundType.HostageRescued);
        if (audio) audio!.SetStemIndex(3);
        screen?.SetPauseInteractable(true);
    }

    public void Continue()
    {
        UIPanel.SetShown(gameObject, false);
        if (GameScreen.instance is { accoladeSection: { } accolades } && accolades && GameManager.instance is { } gm)
            gm.StartCoroutine(accolades.DelayShowAccoladePopup(false));
    }
}
