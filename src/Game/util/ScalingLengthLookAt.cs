namespace ZentryStrike.Game.Util;

/// <summary>
/// Stretches its object from an anchor (itself, or <see cref="anchor"/>) to a point on <see cref="target"/>, as a
/// rope or a beam: it faces the point and its length scale becomes the distance. Runs after every update.
/// </summary>
public sealed class ScalingLengthLookAt : Behaviour
{
    public bool useParentUp = true;
    public bool scale = true;
    /// <summary>Stay where it is; otherwise follow <see cref="anchor"/>.</summary>
    public bool selfAnchor = true;
    public Transform? target;
    public Transform? anchor;
    /// <summary>Up direction of the look when the parent's is not used.</summary>
    public Vector3 upAxis = Vector3.UnitY;
    public float widthScale = 1f, heightScale = 1f, lengthScale = 1f;
    /// <summary>The aim point, in the target's own frame.</summary>
    public Vector3 targetOffset;

    protected override void Awake()
    {
        transform.localScale = new Vector3(widthScale, heightScale, 1f);
        if (target) return;
        Debug.LogWarning(name + " ScalingLengthLookAt Has No Target!");
        gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        if (!selfAnchor && anchor) transform.position = anchor!.position;
        var r = target!.TransformPoint(targetOffset) - transform.position;
        if (r != Vector3.Zero)
            transform.rotation = Quaternion.LookRotation(r, useParentUp && transform.parent is { } p ? p.up : upAxis);
        if (scale) transform.localScale = new Vector3(widthScale, heightScale, r.Length() * lengthScale);
    }
}
