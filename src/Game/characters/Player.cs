using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The player's visible leg, shown only while it kicks a door open (a door trigger asks for it). One per
/// main scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class Player : Behaviour
{
    public static Player? instance;

    public GameObject? leg;
    public SkinnedMeshRenderer? legMesh;
    [NonSerialized] public Animator? legAnimator;

    protected override void Awake()
    {
        instance = this;
        legAnimator = leg.IsAlive() ? leg.GetComponent<Animator>() : null;
    }

    public void KickAnimation()
    {
        if (legMesh.IsAlive()) legMesh.enabled = true;
        if (!legAnimator.IsAlive()) return;
        legAnimator.enabled = true;
        legAnimator.SetTrigger("Kick");
    }

    /// <summary>Raised by the kick clip's end event.</summary>
    public void KickEnded()
    {
        if (legMesh.IsAlive()) legMesh.enabled = false;
        if (legAnimator.IsAlive()) legAnimator.enabled = false;
    }
}
