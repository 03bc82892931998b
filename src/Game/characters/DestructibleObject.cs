using ZentryStrike.Game.Audio;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A breakable prop (glass pane, monitor, bottle) that changes its look hit by hit: stage 0 is intact, each
/// hit shows the next stage, and the hit that would show the last stage breaks it instead (with n stages it
/// breaks on hit n − 1; the last stage is never shown). Bullets and floating objects call
/// <see cref="OnProjectileHit"/>. Placed in levels; main thread only.
/// </summary>
public sealed class DestructibleObject : Behaviour
{
    /// <summary>One renderer per damage stage, stage 0 intact.</summary>
    public List<MeshRenderer> meshStages = new();
    public int currentDamagedState;
    /// <summary>Played where it breaks; None for silence.</summary>
    public AudioManager.SoundType destructSound = AudioManager.SoundType.None;
    public SceneEvent OnHit = new();
    public SceneEvent OnDestroyed = new();
    /// <summary>Bullets bounce off it.</summary>
    public bool reflectProjectiles = true;
    public bool destroyed;

    protected override void OnEnable()
    {
        destroyed = false;
        currentDamagedState = 0;
        for (int i = 0; i < meshStages.Count; i++)
            if (meshStages[i]) meshStages[i].enabled = i == 0;
    }

    /// <summary>One hit: the next stage, or the break. Ignored once broken.</summary>
    public void OnProjectileHit(Vector3 localVelocity)
    {
        if (destroyed) return;
        ShowStage(currentDamagedState, false);
        currentDamagedState++;
        if (currentDamagedState < meshStages.Count - 1)
        {
            ShowStage(currentDamagedState, true);
            OnHit.Invoke();
            return;
        }
        if (destructSound != AudioManager.SoundType.None && AudioManager.instance is { } audio && audio)
            audio.PlaySoundEffect(destructSound, transform.position, 1f, 1f, true);
        destroyed = true;
        gameObject.SetActive(false);
        OnDestroyed.Invoke();
    }

    /// <summary>Plays <paramref name="particleSystem"/>; for scene events (shards when a pane breaks).</summary>
    public void PlayParticleSystem(ParticleSystem particleSystem)
    {
        if (particleSystem) particleSystem.Play();
    }

    void ShowStage(int index, bool show)
    {
        if (index >= 0 && index < meshStages.Count && meshStages[index]) meshStages[index].enabled = show;
    }
}
