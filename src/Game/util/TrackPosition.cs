using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Util;

/// <summary>Keeps its object at the player's position (or <see cref="target"/>'s), its rotation left alone. Runs after every update.</summary>
public sealed class TrackPosition : Behaviour
{
    public Transform? target;

    protected override void OnEnable()
    {
        if (GameManager.instance is { } gm && gm && gm.PlayerNode is { } player) target = player;
        else if (!target) enabled = false;
    }

    protected override void LateUpdate()
    {
        if (target) transform.position = target!.position;
    }
}
