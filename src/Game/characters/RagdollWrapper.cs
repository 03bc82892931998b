namespace ZentryStrike.Game.Characters;

/// <summary>An entry of the enemy pool: the character's top object and its <see cref="Ragdoll"/>.</summary>
public sealed class RagdollWrapper
{
    public GameObject gameObject;
    public Ragdoll ragdoll;

    public RagdollWrapper(GameObject gameObject, Ragdoll ragdoll)
    {
        this.gameObject = gameObject;
        this.ragdoll = ragdoll;
    }
}
