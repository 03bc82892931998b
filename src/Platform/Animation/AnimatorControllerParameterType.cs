/*
 * Tells which kind of value an AnimatorControllerParameter holds.
 */
namespace ZentryStrike.Platform.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
