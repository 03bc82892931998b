using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>Base of the physics shapes attached to game objects.</summary>
public abstract class Collider : Component
{
    [SerializeField] bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            RefreshEnabled();
        }
    }

    public bool isTrigger;

    internal override bool WantsEnabled => enabledSelf;
}
