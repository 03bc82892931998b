using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

// Shapes: building the library shapes from the colliders, the mass they give, and moving child shapes in place.
internal sealed partial class PhysicsBody
{
    /// <summary>Rebuilds every shape from the colliders' current sizes and poses, then mass and motion settings.</summary>
    public void Rebuild()
    {
        shapesDirty = false;
        if (!AcceptTransform())
        {
            // Built again once the transform is finite: its version changes, and the scale differs from this.
            syncedVersion = transform.version;
            builtScale = new Vector3(float.NaN);
            return;
        }
        var objPos = transform.position;
        var objRot = transform.rotation;
        var scale = transform.lossyScale;
        builtScale = scale;
        hasChildColliders = false;
        ClearShapes();
        if (colliders.Count == 1 && colliders[0].transform == transform && colliders[0] is not MeshCollider) BuildSingleShape(scale);
        else BuildCompound(objPos, objRot, scale);

        var built = world.shapeScratch;
        built.Clear();
        foreach (var c in colliders)
        {
            foreach (var s in c.shapes)
            {
                built.Add(s);
                world.RememberShape(s, c);
            }
            world.SyncTriggerMembership(c);
        }
        BodyPoseOf(objPos, objRot, out var bp, out var br);
        jbody.Position = bp;
        jbody.Orientation = br;
        if (built.Count > 0) jbody.AddShapes(built, MassInertiaUpdateMode.Preserve);
        built.Clear();
        MeasureShapes();
        syncedVersion = transform.version;
        ApplyMass();
        ApplyMaterial();
        ResetInterpolation();
    }

    // The old shapes leave the body and the world's lookups; their touching episodes end.
    void ClearShapes()
    {
        foreach (var c in colliders) world.ForgetTouches(c);
        foreach (var s in jbody.Shapes) world.ForgetShape(s);
        if (jbody.Shapes.Count > 0) jbody.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in colliders) c.shapes.Clear();
    }

    // One primitive on the body's own object: the body sits at the shape, so the shape needs no wrapper.
    void BuildSingleShape(Vector3 scale)
    {
        var c = colliders[0];
        c.LocalPlacement(scale, out var p, out var r);
        offset = new ShapeFrame(p, r);
        c.BuildOrTakeShapes(scale, offset.Inverse(), c.shapes);
    }

    /// <summary>
    /// Every collider placed in the body's frame. A rigid body's frame sits at the centre of mass: a first pass
    /// finds it from the solid shapes, a second builds them around it.
    /// </summary>
    void BuildCompound(Vector3 objPos, Quaternion objRot, Vector3 scale)
    {
        var invObj = Quaternion.Inverse(objRot);
        if (TakeKeptCompound(objPos, invObj, scale)) return;
        offset = ShapeFrame.Identity;
        Vector3 com = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
        {
            float total = 0f;
            Vector3 weighted = Vector3.Zero;
            foreach (var c in colliders)
            {
                c.shapes.Clear();
                var ct = c.transform;
                var rel = new ShapeFrame(Vector3.Transform(ct.position - objPos, invObj) - com, Quaternion.Normalize(invObj * ct.rotation));
                if (ct != transform)
                {
                    hasChildColliders = true;
                    c.builtVersion = ct.version;
                    c.builtRelPos = rel.position + com;
                    c.builtRelRot = rel.rotation;
                }
                // The first pass only weighs the shapes; the second builds those the body keeps.
                if (pass == 0 && rb is not null) c.BuildShapes(ct == transform ? scale : ct.lossyScale, rel, c.shapes);
                else c.BuildOrTakeShapes(ct == transform ? scale : ct.lossyScale, rel, c.shapes);
                if (c.isTrigger || c is MeshCollider) continue;
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out _, out var sc, out var m);
                    total += m;
                    weighted += (Vector3)sc * m;
                }
            }
            if (rb is null || pass == 1) break;
            var found = total > 0f ? weighted / total : Vector3.Zero;
            if (found.LengthSquared() >= 1e-12f) com = found;
            offset = new ShapeFrame(com, Quaternion.Identity);
        }
        builtCentre = com;
    }

    /// <summary>Centre of mass of the last compound build, in the object's frame.</summary>
    Vector3 builtCentre;

    /// <summary>
    /// The compound as last built, when every collider still has the shapes kept for its place around the last
    /// centre of mass: the same inputs would find the same centre, so the weighing pass is skipped too.
    /// </summary>
    bool TakeKeptCompound(Vector3 objPos, Quaternion invObj, Vector3 scale)
    {
        if (rb is null) return false;
        var com = builtCentre;
        foreach (var c in colliders)
        {
            c.shapes.Clear();
            var ct = c.transform;
            var rel = new ShapeFrame(Vector3.Transform(ct.position - objPos, invObj) - com, Quaternion.Normalize(invObj * ct.rotation));
            if (c.TakeKeptShapes(ct == transform ? scale : ct.lossyScale, rel, c.shapes)) continue;
            foreach (var d in colliders) d.shapes.Clear();
            return false;
        }
        offset = new ShapeFrame(com, Quaternion.Identity);
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct == transform) continue;
            hasChildColliders = true;
            c.builtVersion = ct.version;
            c.builtRelPos = Vector3.Transform(ct.position - objPos, invObj);
            c.builtRelRot = Quaternion.Normalize(invObj * ct.rotation);
        }
        return true;
    }

    /// <summary>The solid shapes' thinnest extent and farthest point, for choosing when to sweep.</summary>
    void MeasureShapes()
    {
        thickness = float.PositiveInfinity;
        reach = 0f;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                Vector3 min = box.Min, max = box.Max, size = max - min;
                thickness = MathF.Min(thickness, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length());
            }
        }
    }

    public void ApplyMass()
    {
        if (rb is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var c in colliders)
        {
            if (c.isTrigger || c is MeshCollider) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                total += m;
            }
        }
        float mass = rb.mass;
        if (total > 0f && inertia.Trace() > 0f) inertia = inertia * (mass / total);
        else inertia = JSymmetricMatrix.Identity * (0.1f * mass); // a solid ball of 0.5 m
        jbody.SetMassInertia(inertia, mass);
    }

    /// <summary>The library keeps one friction and bounce per body; contacts get the pair's average when they begin.</summary>
    void ApplyMaterial()
    {
        var c = colliders.Count > 0 ? colliders[0] : null;
        jbody.Friction = PhysicsWorld.FrictionOf(c);
        jbody.Restitution = PhysicsWorld.BouncinessOf(c);
    }

    bool ChildMoved()
    {
        var objPos = transform.position;
        var invObj = Quaternion.Inverse(transform.rotation);
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct == transform || ct.version == c.builtVersion) continue;
            c.builtVersion = ct.version;
            var relPos = Vector3.Transform(ct.position - objPos, invObj);
            var relRot = invObj * ct.rotation;
            if (Vector3.DistanceSquared(relPos, c.builtRelPos) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.builtRelRot)) < 1f - 1e-7f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the shapes of child colliders that moved on a body that only follows its transform (an animated
    /// character's foot on its shin, say) in place, instead of rebuilding the body with new shapes every step.
    /// False, with nothing changed, when a rebuild is needed: a dynamic body (its mass spread changes) or a
    /// moved collider whose shape is not one placed wrapper.
    /// </summary>
    bool MoveChildShapes()
    {
        if (rb is not null && !rb.isKinematic) return false;
        foreach (var c in colliders)
            if (c.transform != transform && (c.shapes.Count != 1 || c.shapes[0] is not ColliderTransformed)) return false;
        var objPos = transform.position;
        var invObj = Quaternion.Inverse(transform.rotation);
        var com = offset.position;
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct == transform) continue;
            c.builtVersion = ct.version;
            var relPos = Vector3.Transform(ct.position - objPos, invObj);
            var relRot = Quaternion.Normalize(invObj * ct.rotation);
            if (Vector3.DistanceSquared(relPos, c.builtRelPos) <= 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.builtRelRot)) >= 1f - 1e-7f)
                continue;
            c.builtRelPos = relPos;
            c.builtRelRot = relRot;
            // As the rebuild places it: the collider's frame in the body's, then its own placement in that.
            c.LocalPlacement(ct.lossyScale, out var p, out var r);
            var placement = new ShapeFrame(relPos - com, relRot).Then(new ShapeFrame(p, r));
            var shape = (ColliderTransformed)c.shapes[0];
            c.ForgetKeptShapes();
            shape.Translation = placement.position;
            shape.Transformation = JMatrix.CreateFromQuaternion(placement.rotation);
            // Queries before the step must see the shape where it now is; while its box stays inside its node's padded
            // box they already do, and a forced re-insert for each moving foot each step cost more than the rest.
            shape.UpdateWorldBoundingBox();
            var tree = world.world.DynamicTree;
            int node = ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr;
            if (node < 0 || !tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
                tree.Update(shape);
        }
        return true;
    }
}
