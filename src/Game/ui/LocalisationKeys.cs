/*
 * Names translation keys as string constants, so that a misspelt key in code fails to compile
 * instead of surfacing on screen. Screens such as PauseScreen and PlayScreen pass a constant to
 * Translation.Get for plain text, or to Translation.Format when the text carries a value. The
 * class holds no state and looks nothing up itself. Objects in content name their keys as raw
 * strings through LocalisedText, so changing a value here does not change them.
 */
namespace ZentryStrike.Game.UI;

/// <summary>The localisation keys the game shows; each constant is its key with "." written as "_".</summary>
public static class LocalisationKeys
{
    /// <summary>
    /// Goes through Translation.Format with levelIndex + 1, so the level at index 0 reads as 1.
    /// </summary>
    public const string game_level = "game.level";
    public const string game_paused = "game.paused";
    public const string game_paused_title = "game.paused.title";
    public const string game_resume = "game.resume";
    public const string caption_enemy_fire = "caption.enemy.fire";
    public const string caption_reload = "caption.reload";
    public const string caption_hostage = "caption.hostage";
    public const string caption_hit = "caption.hit";
    public const string access_title = "access.title";
    public const string access_scale = "access.scale";
    public const string access_motion = "access.motion";
    public const string access_colors = "access.colors";
    public const string access_captions = "access.captions";
    public const string game_over_excellent = "game.over.excellent";
    public const string game_over_great = "game.over.great";
    public const string game_over_good = "game.over.good";
    public const string game_over_accuracy = "game.over.accuracy";
    public const string game_over_headshot = "game.over.headshot";
    public const string game_over_oneshot = "game.over.oneshot";
    public const string game_over_sharp = "game.over.sharp";
    public const string game_headshot = "game.headshot";
    public const string game_boom = "game.boom";
    public const string game_rebound = "game.rebound";
    public const string game_kill_double = "game.kill.double";
    public const string game_kill_triple = "game.kill.triple";
    public const string game_kill_quadra = "game.kill.quadra";
    public const string game_kill_monster = "game.kill.monster";
    public const string common_max = "common.max";
    public const string common_ready = "common.ready";
    /// <summary>
    /// The switch keys come in on/off pairs: PauseScreen.ShowSwitch picks one by the current state,
    /// so a label tells what is set now, not what a press will do.
    /// </summary>
    public const string pause_sound_on = "pause.sound.on";
    public const string pause_sound_off = "pause.sound.off";
    public const string pause_music_on = "pause.music.on";
    public const string pause_music_off = "pause.music.off";
    public const string pause_blood_on = "pause.blood.on";
    public const string pause_blood_off = "pause.blood.off";
    public const string pause_vibration_on = "pause.vibration.on";
    public const string pause_vibration_off = "pause.vibration.off";
    /// <summary>
    /// Formatted with the multiplier as a percentage rounded to one decimal: 0.85 is passed as 85.
    /// </summary>
    public const string pause_sensitivity = "pause.sensitivity";
    /// <summary>
    /// Capitals belong to the key itself; only the dot is replaced in the constant's name.
    /// </summary>
    public const string PopupNoConnection_NoConnection = "PopupNoConnection.NoConnection";
    public const string PopupNoConnection_NoAdToShow = "PopupNoConnection.NoAdToShow";
    public const string Feedback_EmailSubject = "Feedback.EmailSubject";
    public const string SettingsScreen_EmailBody = "SettingsScreen.EmailBody";
    /// <summary>
    /// LocalisedText can name this same key from content, so its value has to change in both places
    /// together.
    /// </summary>
    public const string tips_aim = "tips.aim";
    public const string tips_fire = "tips.fire";
    public const string tips_clear = "tips.clear";
    public const string sponsor_title = "sponsor.title";
    public const string sponsor_rewarded = "sponsor.rewarded";
    public const string sponsor_break = "sponsor.break";
    public const string sponsor_close = "sponsor.close";
    public const string sponsor_ok = "sponsor.ok";
}
