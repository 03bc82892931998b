/*
 * Turns the states picked by playback into bone transforms. BindBones gives each animated path it
 * finds a slot; the rest pose, layer poses, masks and scratch arrays share that slot numbering, so
 * they are rebuilt together. SampleLayer works out a layer's pose, cross-fade included, and
 * WritePose stacks the layers and writes the bones. Binding must come first when bonesDirty is
 * set, and the layers must be sampled before the pose is written.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Bits for the channels a curve keys; rotation with scale, for example, gives 5.
    /// </summary>
    const byte Rot = 1, Pos = 2, Scl = 4;

    /// <summary>A state with its played clip's curves resolved to bone slots.</summary>
    sealed class StateBinding
    {
        public required AnimatorState state;
        public AnimationClip? clip;
        /// <summary>
        /// Pairs by index with curves: curves[i] drives the bone in slot bones[i].
        /// </summary>
        public int[] bones = Array.Empty<int>();
        public BoneCurve[] curves = Array.Empty<BoneCurve>();

        /// <summary>
        /// The state's own setting wins over the clip's; with neither, the state does not loop.
        /// </summary>
        public bool Loops => state.loop ?? clip?.isLooping ?? false;
        public float Length => clip?.length ?? 0f;
    }

    [NonSerialized] bool bonesDirty = true;
    [NonSerialized] Transform?[] bones = Array.Empty<Transform?>();
    [NonSerialized] Vector3[] restPos = Array.Empty<Vector3>(), restScl = Array.Empty<Vector3>();
    [NonSerialized] Quaternion[] restRot = Array.Empty<Quaternion>();
    /// <summary>
    /// The union of the layers' masks; WritePose leaves a channel outside it untouched.
    /// </summary>
    [NonSerialized] byte[] writeMask = Array.Empty<byte>();
    /// <summary>
    /// The tmp arrays hold the outgoing state's pose during a fade, the out arrays the stacked
    /// layers.
    /// </summary>
    [NonSerialized] Vector3[] tmpPos = Array.Empty<Vector3>(), tmpScl = Array.Empty<Vector3>(), outPos = Array.Empty<Vector3>(), outScl = Array.Empty<Vector3>();
    [NonSerialized] Quaternion[] tmpRot = Array.Empty<Quaternion>(), outRot = Array.Empty<Quaternion>();

    /// <summary>Number of bones the controller's clips animate on this skeleton (after binding).</summary>
    public int boundBoneCount => bones.Length;

    /// <summary>
    /// Resolves every played clip's bone paths below this node. The rest pose (used for channels a clip does not
    /// key) is taken from each bone the first time it is bound, so rebinding an animated skeleton keeps it.
    /// </summary>
    void BindBones()
    {
        bonesDirty = false;
        var root = transform;
        var rc = boundController!;
        // A first run over all layers hands out the slots, since the arrays below need the final
        // count. Paths are matched by case, and a path shared by several clips gets one slot.
        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var found = new List<Transform>();
        foreach (var l in layers)
            foreach (var s in l.def.states)
                if (rc.Resolve(s.clip) is { } clip)
                    foreach (var c in clip.curves)
                    {
                        if (slotOf.ContainsKey(c.path)) continue;
                        var t = root.Find(c.path);
                        if (t is null)
                        {
                            WarnOnce("path " + c.path, $"{Who}: clip \"{clip.name}\" animates \"{c.path}\", which is not below it.");
                            continue;
                        }
                        slotOf.Add(c.path, found.Count);
                        found.Add(t);
                    }

        int n = found.Count;
        var oldBones = bones;
        var oldPos = restPos;
        var oldRot = restRot;
        var oldScl = restScl;
        bones = new Transform?[n];
        restPos = new Vector3[n];
        restRot = new Quaternion[n];
        restScl = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = found[i];
            bones[i] = t;
            // A bone that was bound before keeps its rest pose, because its transform may now hold
            // an animated one.
            int old = Array.IndexOf(oldBones, t);
            if (old >= 0) { restPos[i] = oldPos[old]; restRot[i] = oldRot[old]; restScl[i] = oldScl[old]; }
            else { restPos[i] = t.localPosition; restRot[i] = t.localRotation; restScl[i] = t.localScale; }
        }

        writeMask = new byte[n];
        foreach (var l in layers)
        {
            l.mask = new byte[n];
            l.states = new StateBinding[l.def.states.Count];
            for (int si = 0; si < l.states.Length; si++)
            {
                var s = l.def.states[si];
                var clip = rc.Resolve(s.clip);
                var sb = new StateBinding { state = s, clip = clip };
                if (clip is not null)
                {
                    var idx = new List<int>();
                    var cs = new List<BoneCurve>();
                    foreach (var c in clip.curves)
                    {
                        if (!slotOf.TryGetValue(c.path, out int slot)) continue;
                        byte m = (byte)((c.hasRotation ? Rot : 0) | (c.hasPosition ? Pos : 0) | (c.hasScale ? Scl : 0));
                        if (m == 0) continue;
                        idx.Add(slot);
                        cs.Add(c);
                        // Gathers the channels over all states of the layer. A bone keyed by just
                        // one of them is thus also written in the others, where it returns to its
                        // rest pose instead of freezing.
                        l.mask[slot] |= m;
                    }
                    sb.bones = idx.ToArray();
                    sb.curves = cs.ToArray();
                }
                l.states[si] = sb;
            }
            for (int i = 0; i < n; i++) writeMask[i] |= l.mask[i];

            // Starting from the rest pose gives a base layer without a current state a pose to
            // write.
            l.pos = (Vector3[])restPos.Clone();
            l.rot = (Quaternion[])restRot.Clone();
            l.scl = (Vector3[])restScl.Clone();
            l.snapPos = new Vector3[n];
            l.snapRot = new Quaternion[n];
            l.snapScl = new Vector3[n];
            // The held blend belonged to the old bone slots.
            if (l.fading && l.previous < 0) { l.fading = false; }
        }
        tmpPos = new Vector3[n];
        tmpRot = new Quaternion[n];
        tmpScl = new Vector3[n];
        outPos = new Vector3[n];
        outRot = new Quaternion[n];
        outScl = new Vector3[n];
        BindIK();
    }

    /// <summary>The clip's pose at a state time: loops wrap, others hold their last frame; unkeyed channels keep the rest pose.</summary>
    void SampleState(StateBinding sb, double time, Vector3[] pos, Quaternion[] rot, Vector3[] scl)
    {
        int n = restPos.Length;
        // Refilled with the rest pose each time, as the buffers still hold the last sample and a
        // channel without a key would keep it.
        Array.Copy(restPos, pos, n);
        Array.Copy(restRot, rot, n);
        Array.Copy(restScl, scl, n);
        var clip = sb.clip;
        if (clip is null) return;
        double length = clip.length;
        float t;
        // Wrapping is done in double and rounds down with Floor: 6.5 seconds in a 2 second clip
        // gives 0.5, and -0.5 gives 1.5. Without a loop, 2.3 gives 2.
        if (length <= 0) t = 0f;
        else if (sb.Loops) t = (float)(time - System.Math.Floor(time / length) * length);
        else t = (float)System.Math.Min(time, length);

        var idx = sb.bones;
        var curves = sb.curves;
        for (int i = 0; i < idx.Length; i++)
        {
            var c = curves[i];
            int b = idx[i];
            if (c.hasRotation) rot[b] = c.SampleRotation(t);
            if (c.hasPosition) pos[b] = c.SamplePosition(t);
            if (c.hasScale) scl[b] = c.SampleScale(t);
        }
    }

    void SampleLayer(Layer l)
    {
        if (l.current < 0 || l.states.Length == 0) return;
        SampleState(l.states[l.current], l.time, l.pos, l.rot, l.scl);
        if (!l.fading) return;
        // The share of the incoming state: 0.1 seconds into a 0.4 second fade gives 0.25.
        float w = l.fadeDuration > 0f ? Mathf.Clamp01(l.fadeElapsed / l.fadeDuration) : 1f;
        Vector3[] fp, fs;
        Quaternion[] fr;
        if (l.previous >= 0)
        {
            SampleState(l.states[l.previous], l.previousTime, tmpPos, tmpRot, tmpScl);
            fp = tmpPos; fr = tmpRot; fs = tmpScl;
        }
        else
        {
            fp = l.snapPos; fr = l.snapRot; fs = l.snapScl;
        }
        var pos = l.pos;
        var rot = l.rot;
        var scl = l.scl;
        // Blends in place, so these arrays hold what the layer shows; StartState takes its
        // snapshot from them.
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Lerp(fp[i], pos[i], w);
            rot[i] = Quaternion.Slerp(fr[i], rot[i], w);
            scl[i] = Vector3.Lerp(fs[i], scl[i], w);
        }
    }

    /// <summary>Layers above the base blend their own channels over it; the result goes into the bones.</summary>
    void WritePose()
    {
        var ls = layers;
        // With one layer its arrays are written directly. The caller has to make sure there is at
        // least one.
        Vector3[] pos = ls[0].pos, scl = ls[0].scl;
        Quaternion[] rot = ls[0].rot;
        if (ls.Length > 1)
        {
            int n = pos.Length;
            // Stacks on a copy, because the base layer's own arrays may become the snapshot for
            // its next fade and must not contain the layers above.
            Array.Copy(pos, outPos, n);
            Array.Copy(rot, outRot, n);
            Array.Copy(scl, outScl, n);
            pos = outPos; rot = outRot; scl = outScl;
            // Goes bottom up, each layer blending over the result so far. A base value of 0, then
            // 10 at weight 0.5 and 20 at weight 0.5, gives 5 and then 12.5.
            for (int k = 1; k < ls.Length; k++)
            {
                var l = ls[k];
                float w = l.weight;
                if (w <= 0f || l.current < 0) continue;
                var mask = l.mask;
                for (int i = 0; i < n; i++)
                {
                    byte m = mask[i];
                    if (m == 0) continue;
                    if ((m & Rot) != 0) rot[i] = Quaternion.Slerp(rot[i], l.rot[i], w);
                    if ((m & Pos) != 0) pos[i] = Vector3.Lerp(pos[i], l.pos[i], w);
                    if ((m & Scl) != 0) scl[i] = Vector3.Lerp(scl[i], l.scl[i], w);
                }
            }
        }
        var bs = bones;
        var wm = writeMask;
        for (int i = 0; i < bs.Length; i++)
        {
            byte m = wm[i];
            var t = bs[i];
            // A bone can be destroyed after binding, so it is checked on each write.
            if (m == 0 || t is null || t.destroyed) continue;
            if ((m & (Rot | Pos)) == (Rot | Pos)) t.SetLocalPositionAndRotation(pos[i], rot[i]);
            else if ((m & Rot) != 0) t.localRotation = rot[i];
            else if ((m & Pos) != 0) t.localPosition = pos[i];
            if ((m & Scl) != 0) t.localScale = scl[i];
        }
    }
}
