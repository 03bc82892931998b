/*
 * Turns registered joints into solver constraints and takes them down again. A joint waits in
 * pendingJoints until BuildPendingJoints finds its bodies in this world, then moves to
 * builtJoints. Tear undoes a build, and DetachJoints also puts a live joint back in the queue, so
 * it is rebuilt when its body returns.
 */
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    readonly List<Joint> builtJoints = new();

    internal void Register(Joint j)
    {
        // A repeated call for a joint already built or queued here does nothing, so it can't be
        // queued twice.
        if (disposed || j.world == this && (j.isBuilt || pendingJoints.Contains(j))) return;
        j.world = this;
        pendingJoints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        pendingJoints.Remove(j);
        Tear(j);
        builtJoints.Remove(j);
    }

    /// <summary>Joints whose bodies have both joined the world get their constraints (in enable order).</summary>
    void BuildPendingJoints()
    {
        // Removals step the index back so the next joint isn't skipped; a plain continue leaves
        // the joint queued for a later call.
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (!j || !j.lifecycleEnabled) { pendingJoints.RemoveAt(i--); continue; }
            var own = j.GetComponent<Rigidbody>();
            var b1 = own?.body;
            var other = j.connectedBody;
            PhysicsBody? b2 = null;
            if (b1 is null || b1.world != this || b1.shapesDirty) continue;
            if (other is not null)
            {
                if (!other) { pendingJoints.RemoveAt(i--); continue; }
                b2 = other.body;
                if (b2 is null || b2.world != this || b2.shapesDirty || b2 == b1) continue;
            }
            var t = j.transform;
            var worldAnchor = t.TransformPoint(j.anchor);
            var worldAxis = Joint.SafeAxis(t.TransformDirection(j.axis));
            // Without a connected body the joint is fixed to the world through NullBody.
            j.Build(world, b1.jbody, b2?.jbody ?? world.NullBody, worldAnchor, worldAxis);
            j.SetConnectedAnchor(worldAnchor);
            j.body1 = b1;
            j.body2 = b2;
            if (b2 is not null && !j.enableCollision)
            {
                (b1.ignore ??= new()).Add(b2);
                (b2.ignore ??= new()).Add(b1);
            }
            builtJoints.Add(j);
            pendingJoints.RemoveAt(i--);
        }
    }

    void Tear(Joint j)
    {
        // A null body1 means not built, so tearing a joint that is still pending changes nothing.
        if (j.body1 is null) return;
        if (!disposed)
        {
            if (j.libraryJoint is not null) j.libraryJoint.Remove();
            else
                foreach (var c in j.constraints)
                    if (c.IsValid) world.Remove(c);
        }
        j.constraints.Clear();
        j.libraryJoint = null;
        if (j.body2 is not null && !j.enableCollision)
        {
            j.body1.ignore?.Remove(j.body2);
            j.body2.ignore?.Remove(j.body1);
        }
        j.body1 = j.body2 = null;
    }

    /// <summary>A body left the world: its joints let go and wait to be built again.</summary>
    void DetachJoints(PhysicsBody b)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            if (j.body1 != b && j.body2 != b) continue;
            Tear(j);
            builtJoints.RemoveAt(i);
            if (j && j.lifecycleEnabled) pendingJoints.Add(j);
        }
    }
}
