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
        legAnimator = leg ? leg!.GetComponent<Animator>() : null;
    }

    public void KickAnimation()
    {
        if (legMesh) legMesh!.enabled = true;
        if (!legAnimator) return;
        legAnimator!.enabled = true;
        legAnimator.SetTrigger("Kick");
    }

    /// <summary>Raised by the kick clip's end event.</summary>
    public void KickEnded()
    {
        if (legMesh) legMesh!.enabled = false;
        if (legAnimator) legAnimator!.enabled = false;
    }
}
