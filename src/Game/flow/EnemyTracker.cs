using System.Globalization;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The enemy counter of the game screen: a head icon (a zombie's on levels that dress every enemy as one, an
/// agent's otherwise) and the number of enemies left. It slides in a moment after the level starts, pulses its
/// head at every kill, and the game manager slides it out when the level is cleared. The game screen calls it.
/// </summary>
public sealed class EnemyTracker : Behaviour
{
    public Text? enemiesText;
    /// <summary>Slides the counter in (forward) and out (backward).</summary>
    public TweenPosition? enemyCountPosTween;
    public TweenColor? enemyHeadColorTween;
    public TweenScale? enemyHeadscaleTween;
    public Image? enemyHeadImage;
    public Sprite? zombieHeadImage, agentHeadImage;
    /// <summary>Game seconds after the level start before the counter slides in.</summary>
    public float enemyCountDelay = 1f;

    [NonSerialized] Coroutine? slideIn;
    [NonSerialized] Behaviour? slideInHost;

    /// <summary>At level start: the level's head icon and enemy count, hidden, sliding in after <see cref="enemyCountDelay"/>.</summary>
    public void InitialiseEnemyCount()
    {
        var gm = GameManager.instance;
        if (enemyHeadImage.IsAlive())
            enemyHeadImage.sprite = ZombieLevel() ? zombieHeadImage : agentHeadImage;
        SetCount(gm.IsAlive() ? gm.numberOfEnemies : 0);
        if (enemyCountPosTween.IsAlive()) enemyCountPosTween.Reset(true);

        // The routine runs on the screen the counter sits on, as the screen outlives the counter's own switching.
        StopSlideIn();
        Behaviour host = GetComponentInParent<UIScreen>() is { } screen && screen.IsAlive() && screen.isActiveAndEnabled ? screen : this;
        if (!host.isActiveAndEnabled) return;
        slideInHost = host;
        slideIn = host.StartCoroutine(SlideIn());
    }

    /// <summary>At every kill: the count of enemies left, with a pulse of the head, once the first has fallen.</summary>
    public void UpdateEnemyCount()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || gm.remainingEnemies >= gm.numberOfEnemies) return;
        SetCount(gm.remainingEnemies);
        if (enemyHeadColorTween.IsAlive()) enemyHeadColorTween.ResetAndPlay(true);
        if (enemyHeadscaleTween.IsAlive()) enemyHeadscaleTween.ResetAndPlay(true);
    }

    /// <summary>Between levels: the counter back out of view.</summary>
    public void ResetState()
    {
        if (enemyCountPosTween.IsAlive()) enemyCountPosTween.Reset(true);
    }

    IEnumerator SlideIn()
    {
        yield return new WaitForSeconds(enemyCountDelay);   // game time
        slideIn = null;
        if (enemyCountPosTween.IsAlive()) enemyCountPosTween.ResetAndPlay(true);
    }

    void StopSlideIn()
    {
        if (slideIn is not null && slideInHost.IsAlive()) slideInHost.StopCoroutine(slideIn);
        slideIn = null;
        slideInHost = null;
    }

    static bool ZombieLevel() =>
        LevelLoadManager.instance?.currentLevel is { } level && level.IsAlive()
        && level.forceCostumeType && level.costumeType == CostumeType.NormalZombie;

    void SetCount(int count)
    {
        if (enemiesText.IsAlive()) enemiesText.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
