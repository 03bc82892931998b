/*
 * Keeps a node's local pose as the source of truth and derives the world pose from it on demand.
 * Setters write local fields and call MarkDirty, which pushes a dirty flag down the tree; world
 * getters call EnsureWorld, which pulls fresh values from the parent chain. World setters first
 * convert their value into the parent's space. Re-parenting keeps three things in step: the parent
 * link, the parent's child list, and the scene's root list for nodes without a parent.
 */
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with its ordered children.
/// World values are cached and recomputed when this node or an ancestor changes.
/// Matrices use the row-vector convention of System.Numerics: world = S * R * T * parentWorld.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    [NonSerialized] Vector3 localPositionField;
    [NonSerialized] Quaternion localRotationField = Quaternion.Identity;
    [NonSerialized] Vector3 localScaleField = Vector3.One;
    [NonSerialized] internal Transform? parentField;
    /// <summary>
    /// List order is the sibling order. An entry here and that child's parentField describe the
    /// same link, so change both together.
    /// </summary>
    [NonSerialized] internal readonly List<Transform> children = new();
    [NonSerialized] bool worldDirty = true;
    /// <summary>
    /// Kept apart from worldDirty so that the matrix inversion is paid for only when
    /// worldToLocalMatrix is read.
    /// </summary>
    [NonSerialized] bool inverseDirty = true;
    [NonSerialized] Matrix4x4 worldMatrix = Matrix4x4.Identity;
    [NonSerialized] Matrix4x4 inverseWorld = Matrix4x4.Identity;
    [NonSerialized] Quaternion worldRotation = Quaternion.Identity;
    [NonSerialized] Vector3 worldScale = Vector3.One;

    /// <summary>Bumped on every change of this node's world pose (also through an ancestor); physics uses it to see teleports.</summary>
    [NonSerialized] internal int version;

    /// <summary>Set on every change; free for game code to clear.</summary>
    [NonSerialized] public bool hasChanged;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField is not null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Enumerates a copy, so a loop body may re-parent or reorder children; each loop allocates for
    /// it.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationField.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return worldMatrix.Translation; }
        // Goes through the parent's inverse matrix. Under an unrotated parent at x = 10 with scale
        // 2, world x = 14 becomes local x = (14 - 10) / 2 = 2.
        set => localPosition = parentField is null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse * world.
        set => localRotation = parentField is null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { EnsureWorld(); return worldScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                // A matrix with no inverse, such as one with a zero scale axis, yields identity,
                // so inverse transforms then return their input unchanged.
                if (!Matrix4x4.Invert(worldMatrix, out inverseWorld)) inverseWorld = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return inverseWorld;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // The new rotation comes from the axis alone; the current rotation, including any roll, is
        // not an input. The up setter works the same way.
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    /// <summary>
    /// Undoes rotation only, while InverseTransformVector also undoes scale.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Either order gives the same result, since both setters depend on the parent's pose and
        // not on each other. Each one marks the node dirty, so version rises by two.
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly, so one MarkDirty covers both changes.
        localPositionField = pos;
        localRotationField = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>
    /// The delta is rotated but not scaled: by default (0, 0, 2) moves the node 2 world units along
    /// its own forward axis, whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes when <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quaternion.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first. Putting q on the left turns
        // about world axes after the current rotation; putting it on the right turns about local
        // axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRotationField * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRotationField * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the node by the same amount. A half turn
        // about Y around (1, 0, 0) takes (3, 0, 0) to (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left as it is.
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new ArgumentException("A transform cannot be its own parent.", nameof(newParent));
        // The checks run before anything is changed, so a throw leaves the tree intact. Walking up
        // from the new parent finds a cycle, which would make every upward loop here endless.
        for (var p = newParent; p is not null; p = p.parentField)
            if (p == this) throw new ArgumentException("A transform cannot be parented under its own child.", nameof(newParent));
        // Setting the same parent again is a no-op and keeps the sibling position.
        if (parentField == newParent) return;
        var go = gameObject;
        if (newParent is not null && newParent.gameObject.isTemplate != go.isTemplate)
            throw new InvalidOperationException($"Cannot mix template and scene objects (\"{go.name}\" under \"{newParent.name}\").");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the link changes, because these getters go through
        // parentField.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (parentField is null) go.sceneField?.RemoveRoot(go);
        else parentField.children.Remove(this);

        parentField = newParent;
        if (newParent is null)
        {
            if (!go.isTemplate)
            {
                // A former child has no scene of its own, so it joins the scene being built, or
                // else the active one. Template roots are listed in no scene.
                go.sceneField ??= EngineHost.Current.Scenes.ActiveSceneForNewObjects;
                go.sceneField.AddRoot(go);
            }
        }
        else
        {
            newParent.children.Add(this);
            // Only a root records its scene; a child is reached through its parent.
            go.sceneField = null;
        }

        if (worldPositionStays)
        {
            // Solves for the local values that reproduce the saved world pose: world scale 2 under
            // a parent scale of 4 gives local 0.5. Skew from rotated, non-uniformly scaled parents
            // cannot be expressed this way. The fields are written directly so that MarkDirty runs
            // once.
            localRotationField = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleField = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localPositionField = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        // Runs once the new links and pose are in place, as does the hook after it.
        go.UpdateActiveInHierarchy();
        OnParentChanged();
    }

    /// <summary>Parents a fresh copy under <paramref name="p"/> keeping local values, before its lifecycle runs.</summary>
    internal void AttachSilently(Transform p)
    {
        // Does none of SetParent's checks, list removals, active-state update or hook call. The
        // node must therefore not be in another child list or a scene's root list, or it would
        // stay there as well.
        parentField = p;
        p.children.Add(this);
        gameObject.sceneField = null;
        MarkDirty();
    }

    /// <summary>Hook for UI layout and similar: the parent changed.</summary>
    internal virtual void OnParentChanged() { }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept: Div(3, 0) is 3.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parentField is not null) return parentField.children.IndexOf(this);
        var go = gameObject;
        // A root's index is its place in the scene's root list; a root without a scene reports 0.
        return go.sceneField?.roots.IndexOf(go) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentField is null)
        {
            gameObject.sceneField?.MoveRoot(gameObject, index);
            return;
        }
        var list = parentField.children;
        list.Remove(this);
        // The index counts positions after this node was taken out: in A, B, C, moving A to 1
        // gives B, A, C. Clamping comes after the removal, so a too large index means last, which
        // SetAsLastSibling relies on.
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "/"-separated path of child names ("" is this node).</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        int start = 0;
        // Takes one segment per turn. For "Arm/Hand" the first slash is at 3, so "Arm" is matched
        // and start becomes 4; no slash follows, so "Hand" is the last. The bound includes
        // path.Length so that a trailing slash gives one final empty segment.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            // An empty segment stays on the current node, so "a//b" equals "a/b" and a leading
            // slash does not jump to the root. ".." steps up, and fails at a root.
            if (part.Length == 0) next = t;
            else if (part.SequenceEqual("..")) next = t.parentField;
            else
            {
                // Among children that share a name, the first in sibling order wins.
                foreach (var c in t.children)
                    if (part.SequenceEqual(c.name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>The path from <paramref name="ancestor"/> (exclusive) down to this node, or null when not below it.</summary>
    public string? PathFrom(Transform ancestor)
    {
        var parts = new List<string>();
        for (var t = this; t is not null; t = t.parentField)
        {
            if (t == ancestor)
            {
                // Names were gathered from this node upward, so they are reversed. The result is
                // "" when the ancestor is this node itself.
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(t.name);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this node, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parentField)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Works on a copy, because SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void CopyStateFrom(Transform old)
    {
        localPositionField = old.localPositionField;
        localRotationField = old.localRotationField;
        localScaleField = old.localScaleField;
        parentField = old.parentField;
        if (parentField is not null)
        {
            // Takes over the old transform's slot in the parent, so sibling order is unchanged;
            // the children are then pointed at this node.
            int i = parentField.children.IndexOf(old);
            parentField.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in children) c.parentField = this;
        old.children.Clear();
        MarkDirty();
    }

    internal void MarkDirty()
    {
        // These two run even when the node is already dirty. Setting a clean node's position twice
        // with no read between raises its own version by 2, but its children's by 1.
        hasChanged = true;
        version++;
        // A dirty node's descendants are dirty already (a clean child implies a clean parent).
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        foreach (var c in children) c.MarkDirty();
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) *
                    Matrix4x4.CreateTranslation(localPositionField);
        if (parentField is null)
        {
            worldMatrix = local;
            worldRotation = localRotationField;
            worldScale = localScaleField;
        }
        else
        {
            // This getter brings the parent, and through it each ancestor, up to date. It must
            // come first, because the next two lines read the parent's cached fields directly.
            worldMatrix = local * parentField.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentField.worldRotation * localRotationField);
            worldScale = parentField.worldScale * localScaleField;
        }
        worldDirty = false;
        inverseDirty = true;
    }
}
