using ZentryStrike.Game.Flow;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// On the node holding the camera's resting and aiming places: keeps them over the shoulder on the side the
/// player steps out of cover to. That is the right, as authored, except at a stop whose cover has the player
/// step out to the left, where the places are mirrored to the left shoulder: a camera over the right shoulder
/// would look at the cover there, and stepping left would leave it behind the cover's edge. The camera glides
/// to the mirrored place as it does to any other. After animation, while a level runs.
/// </summary>
public sealed class ShoulderSide : Behaviour
{
    /// <summary>The places this keeps on the stepping side (the children of this node when left empty).</summary>
    public Transform[] places = Array.Empty<Transform>();

    [NonSerialized] float[] authoredX = Array.Empty<float>();
    /// <summary>1 over the right shoulder, -1 over the left.</summary>
    [NonSerialized] public float side = 1f;

    protected override void Awake()
    {
        if (places.Length == 0) places = transform.Cast<Transform>().ToArray();
        authoredX = Array.ConvertAll(places, p => p.IsAlive() ? p.localPosition.X : 0f);
    }

    /// <summary>-1 (the left shoulder) while standing at a stop whose cover steps the player out to the left, else 1.</summary>
    public static float SideFor(GameManager? gm)
    {
        if (gm is null || gm.movingInSegment) return 1f;
        var segment = gm.currentActionSegment;
        return segment.IsAlive() && segment.coverPosition == CoverPosition.Left ? -1f : 1f;
    }

    protected override void LateUpdate()
    {
        side = SideFor(GameManager.instance);
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            if (!p.IsAlive()) continue;
            var at = p.localPosition;
            p.localPosition = new Vector3(authoredX[i] * side, at.Y, at.Z);
        }
    }
}
