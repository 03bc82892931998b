/*
 * Builds a jointed body for the ragdoll tests and measures how well its joints hold. Build places
 * each bone at a world offset from the feet point, parent before child, and then ties the child to
 * its parent with a joint that sits on the child. Character joints serve the neck, waist,
 * shoulders and hips, and hinges serve the elbows and knees. The pelvis is the root and carries no
 * joint of its own. WorstSeparation later walks the returned bodies and compares the two anchors
 * of each joint.
 */
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Tests.Physics.Fixtures;

/// <summary>An 11-part ragdoll as a bone hierarchy (pelvis at the root), each bone with its own body.</summary>
public static class RagdollBuilder
{
    public static List<Rigidbody> Build(Vector3 feet, string name = "doll")
    {
        var parts = new List<Rigidbody>();
        var pelvis = Part(null, name, feet + new Vector3(0, 1.0f, 0), 10f, go => go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.2f, 0.2f));
        var chest = Part(pelvis, "chest", feet + new Vector3(0, 1.3f, 0), 12f, go => go.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.3f, 0.2f));
        var head = Part(chest, "head", feet + new Vector3(0, 1.6f, 0), 4f, go => go.AddComponent<SphereCollider>().radius = 0.12f);
        // The waist anchor at 1.15 is the underside of the chest box (1.3 - 0.15), just above the
        // pelvis top at 1.1. The neck at 1.48 is likewise the bottom of the head sphere (1.6 -
        // 0.12).
        Character(chest, pelvis, feet + new Vector3(0, 1.15f, 0), Vector3.UnitY, 30f);
        Character(head, chest, feet + new Vector3(0, 1.48f, 0), Vector3.UnitY, 40f);
        parts.AddRange(new[] { pelvis, chest, head });
        // Mirrors the limbs across X. Four bones per side plus pelvis, chest and head give the 11
        // parts.
        foreach (float side in new[] { -1f, 1f })
        {
            // Anchors are tied to these sizes: a 0.3 long arm centred at 0.33 runs from 0.18
            // (shoulder) to 0.48 (elbow), where the forearm begins. Changing a length or centre
            // means moving the joint anchors too.
            var upper = Part(chest, "upperArm", feet + new Vector3(side * 0.33f, 1.38f, 0), 2f, go => Capsule(go, 0.06f, 0.3f, 0));
            var fore = Part(upper, "forearm", feet + new Vector3(side * 0.63f, 1.38f, 0), 1.5f, go => Capsule(go, 0.05f, 0.3f, 0));
            var thigh = Part(pelvis, "thigh", feet + new Vector3(side * 0.1f, 0.7f, 0), 6f, go => Capsule(go, 0.08f, 0.4f, 1));
            var shin = Part(thigh, "shin", feet + new Vector3(side * 0.1f, 0.28f, 0), 4f, go => Capsule(go, 0.07f, 0.42f, 1));
            Character(upper, chest, feet + new Vector3(side * 0.18f, 1.38f, 0), Vector3.UnitX * side, 60f);
            // Both elbows turn about the same world axis, so the range changes sign with the side
            // to make the two forearms fold as mirror images.
            Hinge(fore, upper, feet + new Vector3(side * 0.48f, 1.38f, 0), Vector3.UnitY, side < 0 ? -140f : 0f, side < 0 ? 0f : 140f);
            Character(thigh, pelvis, feet + new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 50f);
            // The knee lies midway in the small gap between the thigh's lower end (0.7 - 0.2 =
            // 0.5) and the shin's upper end (0.28 + 0.21 = 0.49).
            Hinge(shin, thigh, feet + new Vector3(side * 0.1f, 0.495f, 0), Vector3.UnitX, 0f, 130f);
            parts.AddRange(new[] { upper, fore, thigh, shin });
        }
        return parts;
    }

    static Rigidbody Part(Rigidbody? parent, string name, Vector3 position, float mass, Action<GameObject> shape)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, true);
        // A world position, set after parenting, so the offsets in Build hold whatever the
        // parent's own position is.
        go.transform.position = position;
        shape(go);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.maxAngularVelocity = 10f;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        return rb;
    }

    /// <summary>
    /// The axis is an index: the arms pass 0 and lie along X, the legs pass 1 and stand along Y.
    /// </summary>
    static void Capsule(GameObject go, float radius, float height, int axis)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = axis;
    }

    static void Character(Rigidbody part, Rigidbody to, Vector3 worldAnchor, Vector3 worldAxis, float swing)
    {
        var j = part.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = to;
        // Converts from world to the part's local space, so the part must already be in its final
        // pose when the joint is added.
        j.anchor = part.transform.InverseTransformPoint(worldAnchor);
        j.axis = part.transform.InverseTransformDirection(worldAxis);
        j.swingLimit = swing;
        j.lowTwistLimit = -30f;
        j.highTwistLimit = 30f;
    }

    static void Hinge(Rigidbody part, Rigidbody to, Vector3 worldAnchor, Vector3 worldAxis, float min, float max)
    {
        var j = part.gameObject.AddComponent<ZentryStrike.Platform.Physics.HingeJoint>();
        j.connectedBody = to;
        j.anchor = part.transform.InverseTransformPoint(worldAnchor);
        j.axis = part.transform.InverseTransformDirection(worldAxis);
        j.useLimits = true;
        j.limits = new JointLimits(min, max);
    }

    /// <summary>The largest gap between a joint's two anchor points, in metres.</summary>
    public static float WorstSeparation(IEnumerable<Rigidbody> parts)
    {
        float worst = 0f;
        foreach (var rb in parts)
        foreach (var j in rb.GetComponents<Joint>())
        {
            var a = j.transform.TransformPoint(j.anchor);
            // Needs a connected body on each joint. One hinged to the world has none and would
            // throw here.
            var b = j.connectedBody!.transform.TransformPoint(j.connectedAnchor);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        // Stays 0 when no part has a joint.
        return worst;
    }
}
