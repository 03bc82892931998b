/*
 * Adds inverse kinematics on top of the animated pose. Other code stores a goal and a weight per
 * limb and a look-at point; RunIKPass lets behaviours set them in OnAnimatorIK, then SolveIK turns
 * the head, bends the limbs and clears the weights. BindBones calls BindIK, which has to run
 * first, since SolveIK works from the limbs, head and neck it stored. The weights blend from
 * whatever the bones hold, so the animated pose must be written before the pass.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Animation;

public sealed partial class Animator
{
    sealed class LimbChain
    {
        public required Transform upper, lower, end;
    }

    /// <summary>
    /// The goal arrays and limbs are indexed by the goal's numeric value, 0 to 3. SolveIK resets
    /// just the weights, so a stored position or rotation remains but has no effect until it is
    /// weighted again.
    /// </summary>
    [NonSerialized] readonly Vector3[] ikPosition = new Vector3[4];
    [NonSerialized] readonly Quaternion[] ikRotation = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    [NonSerialized] readonly float[] ikPositionWeight = new float[4], ikRotationWeight = new float[4];
    [NonSerialized] readonly LimbChain?[] limbs = new LimbChain?[4];
    [NonSerialized] Vector3 lookAtPosition;
    [NonSerialized] float lookAtWeight, lookAtClamp = 0.5f;
    [NonSerialized] Transform? headBone, neckBone;
    [NonSerialized] Vector3 headAxis = Vector3.UnitZ;

    // Goals are consumed by the IK pass: set them in OnAnimatorIK (or earlier in the frame) every frame they should hold.

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => ikPosition[Goal(goal)] = goalPosition;

    /// <summary>The end bone's world rotation to reach.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => ikRotation[Goal(goal)] = Quaternion.Normalize(goalRotation);

    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => ikPositionWeight[Goal(goal)] = Weight(value, nameof(value));

    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => ikRotationWeight[Goal(goal)] = Weight(value, nameof(value));

    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPosition[Goal(goal)];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotation[Goal(goal)];
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeight[Goal(goal)];
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeight[Goal(goal)];

    public void SetLookAtPosition(Vector3 lookAtPosition) => this.lookAtPosition = lookAtPosition;

    /// <summary>
    /// How far the head (and neck, see <see cref="AnimatorIKBones.neckShare"/>) turns toward the look-at position;
    /// <paramref name="clampWeight"/> limits the turn from the animated facing: 0 free, 0.5 at most 90°, 1 none.
    /// </summary>
    public void SetLookAtWeight(float weight, float clampWeight = 0.5f)
    {
        lookAtWeight = Weight(weight, nameof(weight));
        lookAtClamp = Weight(clampWeight, nameof(clampWeight));
    }

    static int Goal(AvatarIKGoal goal)
    {
        // The cast to uint turns a negative value into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)goal > (uint)AvatarIKGoal.RightHand) throw new ArgumentOutOfRangeException(nameof(goal), $"{goal} is not an IK goal.");
        return (int)goal;
    }

    static float Weight(float value, string param)
    {
        // Written as a negated range test so that NaN, which fails both comparisons, is rejected
        // too.
        if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(param, "An IK weight must be between 0 and 1.");
        return value;
    }

    /// <summary>Finds the IK bones; the head's facing axis is the animator's forward as the head holds it now.</summary>
    void BindIK()
    {
        var b = ikBones ?? new AnimatorIKBones();
        var oldHead = headBone;
        headBone = FindBone(b.head, "head");
        neckBone = FindBone(b.neck, "neck");
        if (neckBone is not null && headBone is not null && !headBone.IsChildOf(neckBone))
        {
            WarnOnce("ik neck", $"{Who}: IK neck \"{b.neck}\" is not above the head \"{b.head}\"; the neck is left out.");
            neckBone = null;
        }
        // The axis is measured just when the head bone changes. Measuring it again on a rebind in
        // mid-animation would take a turned head for the neutral facing.
        if (headBone is not null && headBone != oldHead)
            headAxis = Vector3.Transform(transform.forward, Quaternion.Inverse(headBone.rotation));
        for (int g = 0; g < 4; g++)
        {
            var (u, l, e, what) = b.Chain((AvatarIKGoal)g);
            // Cleared first, so that a limb whose bones no longer resolve does not keep the chain
            // of an earlier binding.
            limbs[g] = null;
            var upper = FindBone(u, what);
            var lower = FindBone(l, what);
            var end = FindBone(e, what);
            if (upper is null || lower is null || end is null) continue;
            if (!lower.IsChildOf(upper) || !end.IsChildOf(lower) || lower == upper || end == lower)
            {
                WarnOnce("ik chain " + what, $"{Who}: IK {what} bones \"{u}\", \"{l}\", \"{e}\" do not form a chain down the tree; it is left out.");
                continue;
            }
            limbs[g] = new LimbChain { upper = upper, lower = lower, end = end };
        }
    }

    Transform? FindBone(string nameOrPath, string what)
    {
        // An empty name means the bone is not set up, which gives no warning.
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var t = transform.Find(nameOrPath) ?? FindByName(transform, nameOrPath);
        if (t is null) WarnOnce("ik bone " + nameOrPath, $"{Who}: IK {what} bone \"{nameOrPath}\" is not below it.");
        return t;
    }

    /// <summary>
    /// Depth first: a child's whole subtree is searched before its next sibling, so with duplicate
    /// names the first in that order wins.
    /// </summary>
    static Transform? FindByName(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (c.name == name) return c;
            var r = FindByName(c, name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>OnAnimatorIK for each layer with an IK pass, then the goals they set are solved and cleared.</summary>
    void RunIKPass()
    {
        var comps = gameObject.components;
        // Held in a local because a callback may touch a parameter, and EnsureController can then
        // replace the layers array.
        var ls = layers;
        for (int k = 0; k < ls.Length; k++)
        {
            if (!ls[k].def.ikPass) continue;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || !b.hooks.AnimatorIK || !b.isActiveAndEnabled) continue;
                try { b.OnAnimatorIK(k); }
                catch (Exception e) { EngineHost.LogHookFailure(b, "OnAnimatorIK", e); }
            }
        }
        SolveIK();
    }

    void SolveIK()
    {
        if (lookAtWeight > 0f)
        {
            if (headBone is null) WarnOnce("ik no head", $"{Who} has no IK head bone; the look-at is ignored.");
            else
            {
                // A clamp of 0.5 gives (1 - 0.5) * 180 = 90 degrees, and 1 gives 0. The limit is
                // applied before the neck turns, so it refers to the pose the head came in with.
                var point = IKSolver.ClampLook(headBone, headAxis, lookAtPosition, (1f - lookAtClamp) * 180f);
                float share = Mathf.Clamp01(ikBones?.neckShare ?? 0f);
                // The neck goes first because turning it carries the head along; the head is then
                // aimed from where that leaves it.
                if (neckBone is not null && share > 0f) IKSolver.Aim(neckBone, headBone, headAxis, point, lookAtWeight * share);
                IKSolver.Aim(headBone, headBone, headAxis, point, lookAtWeight);
            }
            lookAtWeight = 0f;
        }
        var fwd = transform.forward;
        for (int g = 0; g < 4; g++)
        {
            float pw = ikPositionWeight[g], rw = ikRotationWeight[g];
            if (pw <= 0f && rw <= 0f) continue;
            // Consumed before the limb is checked, so a goal without bones is dropped as well and
            // does not linger.
            ikPositionWeight[g] = 0f;
            ikRotationWeight[g] = 0f;
            var chain = limbs[g];
            if (chain is null)
            {
                WarnOnce("ik no limb " + g, $"{Who} has no IK bones for {(AvatarIKGoal)g}; its goal is ignored.");
                continue;
            }
            if (pw > 0f)
            {
                // A weight of 0.25 puts the target a quarter of the way from the end bone's
                // present position to the goal, so the solver itself needs no weight.
                var target = Vector3.Lerp(chain.end.position, ikPosition[g], pw);
                // Knees bend forward, elbows back, when the limb is straight.
                var hint = g <= (int)AvatarIKGoal.RightFoot ? fwd : -fwd;
                IKSolver.TwoBone(chain.upper, chain.lower, chain.end, target, hint);
            }
            // Comes after the position solve, because bending the upper bones also turns the end
            // bone, which would undo a rotation set earlier.
            if (rw > 0f) chain.end.rotation = Quaternion.Slerp(chain.end.rotation, ikRotation[g], rw);
        }
    }
}
