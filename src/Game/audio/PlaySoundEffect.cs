namespace ZentryStrike.Game.Audio;

/// <summary>
/// Lets scene events play a sound: wire an event to <see cref="PlaySound"/>. Plays flat, at a pitch drawn from
/// [<see cref="minPitch"/>, <see cref="maxPitch"/>].
/// </summary>
public sealed class PlaySoundEffect : Behaviour
{
    public AudioManager.SoundType soundEffect;
    public float volume = 1f;
    public float minPitch = 1f, maxPitch = 1f;

    public void PlaySound()
    {
        var manager = AudioManager.instance;
        if (manager is null) return;
        manager.PlaySoundEffect(soundEffect, Random.Range(minPitch, maxPitch), volume, false, false, null);
    }
}
