using ZentryStrike.Game.Audio;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>A click sound on the button of its object, played flat at pitch and volume 1.</summary>
public sealed class ButtonSound : Behaviour
{
    /// <summary>Scene: the sound of a click.</summary>
    public AudioManager.SoundType sound = AudioManager.SoundType.UI_Click;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(Play);
        else Debug.LogWarning($"WARNING: ButtonSound on \"{name}\" has no Button to sound for.");
    }

    public void Play()
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(sound, 1f, 1f, false);
    }
}
