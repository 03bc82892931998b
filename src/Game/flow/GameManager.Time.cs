using ZentryStrike.Game.Audio;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

// Pause, the ad mute, slow-motion dips and the developer keys.
public sealed partial class GameManager
{
    /// <summary>Scene: the time-scale curve of a dip over 0..1 (a killing hit).</summary>
    public AnimationCurve timeCurve = new();
    /// <summary>Scene: the dip of barrel blasts and water splashes.</summary>
    public AnimationCurve specialCurve = new();
    [NonSerialized] public AnimationCurve? currentTimeCurve;
    public bool timeScaling;
    public float timeLerp;

    public void Pause()
    {
        paused = true;
        Time.timeScale = 0f;
    }

    public void Unpause()
    {
        paused = false;
        Time.timeScale = 1f;
    }

    public void Pause(bool value)
    {
        paused = value;
        Time.timeScale = value ? 0f : 1f;
    }

    /// <summary>True while the game stands paused by <see cref="PauseKeys"/> rather than by a screen.</summary>
    [NonSerialized] public bool pausedByKey;

    // After every Update (the interface's action buttons have had their turn): Escape or the controller's Start
    // that no pause button took (the game screen's waits while the player walks) still stops a level, on the pause
    // screen where the scene has one, else under the key pause cover, whose resume button the same keys press;
    // without that cover the same key starts the level again here. A pause made by a screen or an ad is left to
    // whoever made it.
    protected override void LateUpdate() => PauseKeys();

    void PauseKeys()
    {
        const InputAction KEYS = InputAction.Pause | InputAction.Back;
        if (!paused && pausedByKey)
        {
            // Unpaused by something else (a level load): the cover goes too.
            pausedByKey = false;
            UI.KeyPauseOverlay.Show(false);
        }
        if (!InputActions.GetDown(KEYS)) return;
        if (paused && pausedByKey)
        {
            InputActions.Consume(KEYS);
            pausedByKey = false;
            Unpause();
            UI.KeyPauseOverlay.Show(false);
        }
        else if (!paused && inGame && gameStarted && !levelClear && InputActions.Consume(InputAction.Pause))
        {
            InputActions.Consume(KEYS);
            Pause();
            // The pause screen, where the scene has one (its button waits while the player walks; the key does not).
            if (UI.UIScreenManager.Get<UI.PauseScreen>() is not null)
            {
                UI.UIScreenManager.Open<UI.PauseScreen>();
                return;
            }
            pausedByKey = true;
            UI.KeyPauseOverlay.Show(true);
        }
    }

    /// <summary>Quiet and slow while an ad covers the game. Nested calls keep the values of the first.</summary>
    public static void MuteGame()
    {
        if (!muted)
        {
            unmutedFrameRate = Application.targetFrameRate;
            unmutedVolume = AudioListener.volume;
        }
        muted = true;
        Application.targetFrameRate = 10;
        AudioListener.volume = 0f;
    }

    public static void UnmuteGame()
    {
        if (!muted) return;
        muted = false;
        Application.targetFrameRate = unmutedFrameRate;
        // Sound switched off in the audio manager stays off; without one the saved volume comes back.
        if (AudioManager.instance is not { soundEnabled: false }) AudioListener.volume = unmutedVolume;
    }

    /// <summary>Starts a one-second real-time dip of the time scale along <paramref name="alternateCurve"/> (or <see cref="timeCurve"/>).</summary>
    public void TimeDip(float delay, AnimationCurve? alternateCurve = null)
    {
        currentTimeCurve = alternateCurve ?? timeCurve;
        if (delay > 0f)
        {
            StartCoroutine(TimeDipDelay(delay));
            return;
        }
        timeLerp = 0f;
        timeScaling = true;
        if (!manualTimescale) Time.timeScale = 1f;
    }

    IEnumerator TimeDipDelay(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);   // real time: the dip is not slowed by itself
        timeLerp = 0f;
        timeScaling = true;
    }

    void AdvanceTimeDip()
    {
        if (paused) return;
        timeLerp = MathF.Min(timeLerp + Time.unscaledDeltaTime, 1f);
        float scale = currentTimeCurve?.Evaluate(timeLerp) ?? 1f;
        // Reduced camera motion: the dip goes only part of the way down.
        if (Services.AccessibilitySettings.reducedMotion) scale = 1f - (1f - scale) * Services.AccessibilitySettings.REDUCED_DIP_DEPTH;
        // A curve authored below zero would stop time for good; zero is the slowest a dip goes.
        Time.timeScale = float.IsFinite(scale) ? MathF.Max(0f, scale) : 1f;
        if (timeLerp >= 1f) timeScaling = false;
    }

    /// <summary>
    /// Whether the developer keys answer (the desktop's "--dev"); off, a player's Space is only "continue" and
    /// never wins a fight. Set before the game starts; a fresh process has them off.
    /// </summary>
    public static bool developerKeys;

    // Read from a hardware keyboard, in every build started with them.
    void DeveloperKeys()
    {
        if (Input.GetKeyDown(KeyCode.A))
        {
            MuteGame();
            paused = true;
            Time.timeScale = 0f;
        }
        if (Input.GetKeyDown(KeyCode.S))
        {
            UnmuteGame();
            paused = false;
            Time.timeScale = 1f;
        }
        if (Input.GetKeyDown(KeyCode.R)) RepeatLevel();
        if (Input.GetKeyDown(KeyCode.Q) && Shooting.WeaponDatabase.instance is { } weapons && weapons.data.Length > 0)
        {
            Save.GameData.SetCurrentWeapon(Random.Range(0, weapons.data.Length));
            if (Shooting.Gun.instance is { } gun && gun) gun.UpdateGun();
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            manualTimescale = !manualTimescale;
            Time.timeScale = Time.timeScale == 1f ? 0.1f : 1f;
        }
        if (Input.GetKeyDown(KeyCode.Space)) DropCurrentSegmentsEnemies();
    }

    // Space: every living enemy of the current stop falls as a ragdoll and counts as a normal kill, one
    // shot fired and one hit each, so a level is completable before the player's gun exists.
    void DropCurrentSegmentsEnemies()
    {
        var seg = currentActionSegment;
        if (!seg.IsAlive()) return;
        foreach (var point in seg.enemySpawnPoints.ToArray())
        {
            // Hostages are not enemies: shots cannot hurt them, nor can this.
            if (!point || point.currentEnemyRagdoll is not { } doll || !doll || doll.dead || !doll.isActive || doll.invincible) continue;
            doll.Kinematic(false);
            AddKill(KillType.Normal, false, false);
            currentLevelStatistics.NumberOfTimesFired++;
            currentLevelStatistics.NumberOfObjectsHit++;
        }
    }
}
