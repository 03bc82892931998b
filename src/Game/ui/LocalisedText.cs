using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Puts the text of <see cref="key"/> in the current language into the <see cref="Text"/> on its object each
/// time the object shows, so screens in content name keys, never words.
/// </summary>
public sealed class LocalisedText : Behaviour
{
    /// <summary>Scene: the localisation key ("tips.aim").</summary>
    public string key = "";

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } text) text.text = Translation.Get(key);
        else Debug.LogWarning($"WARNING: LocalisedText on \"{name}\" has no Text to fill with \"{key}\".");
    }
}
