using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Linear blend skinning on the CPU (row vectors, as everywhere in the engine): a vertex v moves to
/// sum over its bones of weight * (v * skin[bone]), with skin[i] = bindposes[i] * bones[i].localToWorldMatrix.
/// Thread-safe: pure functions over the spans given.
/// </summary>
public static class Skinning
{
    /// <summary>
    /// Fills <paramref name="skin"/> (length = bone count + 1) with each bone's skin matrix. A missing bone, and
    /// the extra last slot that invalid bone indices are sent to, get <paramref name="fallback"/> (usually the
    /// renderer's own world matrix), so such vertices keep their modelled place on the renderer.
    /// </summary>
    public static void ComputeSkinMatrices(ReadOnlySpan<Matrix4x4> bindposes, ReadOnlySpan<Transform?> bones,
        Matrix4x4 fallback, Span<Matrix4x4> skin)
    {
        int count = skin.Length - 1;
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(skin), "The skin span needs room for the fallback slot.");
        for (int i = 0; i < count; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            if (bone is null || bone.IsDestroyed || i >= bindposes.Length) skin[i] = fallback;
            else skin[i] = bindposes[i] * bone.localToWorldMatrix;
        }
        skin[count] = fallback;
    }

    /// <summary>
    /// Keeps at most <paramref name="maxBones"/> influences per vertex (the strongest), renormalised to add up
    /// to 1; bone indices outside 0..<paramref name="boneCount"/>-1 are sent to slot <paramref name="boneCount"/>.
    /// A vertex with no weight at all is given full weight on that slot.
    /// </summary>
    public static void LimitWeights(ReadOnlySpan<BoneWeight> source, int maxBones, int boneCount, Span<BoneWeight> result)
    {
        if (!(maxBones >= 1 && maxBones <= 4)) throw new ArgumentOutOfRangeException(nameof(maxBones), $"A vertex takes 1 to 4 bones, not {maxBones}.");
        if (!(boneCount >= 0)) throw new ArgumentOutOfRangeException(nameof(boneCount), "The bone count cannot be negative.");
        if (result.Length < source.Length) throw new ArgumentOutOfRangeException(nameof(result), "The result span is shorter than the source.");
        Span<int> idx = stackalloc int[4];
        Span<float> w = stackalloc float[4];
        for (int v = 0; v < source.Length; v++)
        {
            var s = source[v];
            idx[0] = s.boneIndex0; idx[1] = s.boneIndex1; idx[2] = s.boneIndex2; idx[3] = s.boneIndex3;
            w[0] = Clean(s.weight0); w[1] = Clean(s.weight1); w[2] = Clean(s.weight2); w[3] = Clean(s.weight3);
            // Four entries: a small insertion sort, strongest first, keeps equal weights in their given order.
            for (int i = 1; i < 4; i++)
            {
                for (int j = i; j > 0 && w[j] > w[j - 1]; j--)
                {
                    (w[j], w[j - 1]) = (w[j - 1], w[j]);
                    (idx[j], idx[j - 1]) = (idx[j - 1], idx[j]);
                }
            }
            float sum = 0f;
            for (int i = 0; i < 4; i++)
            {
                if (i >= maxBones) w[i] = 0f;
                if ((uint)idx[i] >= (uint)boneCount) idx[i] = boneCount;
                if (w[i] == 0f) idx[i] = 0;
                sum += w[i];
            }
            var r = new BoneWeight();
            if (sum <= 0f)
            {
                r.boneIndex0 = boneCount;
                r.weight0 = 1f;
            }
            else
            {
                float inv = 1f / sum;
                r.boneIndex0 = idx[0]; r.weight0 = w[0] * inv;
                r.boneIndex1 = idx[1]; r.weight1 = w[1] * inv;
                r.boneIndex2 = idx[2]; r.weight2 = w[2] * inv;
                r.boneIndex3 = idx[3]; r.weight3 = w[3] * inv;
            }
            result[v] = r;
        }
    }

    static float Clean(float w) => w > 0f && float.IsFinite(w) ? w : 0f;

    /// <summary>
    /// Skins positions and normals with weights prepared by <see cref="LimitWeights"/> (indices valid for
    /// <paramref name="skin"/>). Normals are renormalised; <paramref name="normals"/> may be empty.
    /// </summary>
    public static void Skin(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> skin, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = positions.Length;
        if (weights.Length < n) throw new ArgumentOutOfRangeException(nameof(weights), "Every vertex needs its bone weights.");
        if (outPositions.Length < n) throw new ArgumentOutOfRangeException(nameof(outPositions), "The output is shorter than the input.");
        bool doNormals = normals.Length >= n && outNormals.Length >= n;
        for (int i = 0; i < n; i++)
        {
            var bw = weights[i];
            var m = skin[bw.boneIndex0] * bw.weight0;
            if (bw.weight1 > 0f)
            {
                m += skin[bw.boneIndex1] * bw.weight1;
                if (bw.weight2 > 0f)
                {
                    m += skin[bw.boneIndex2] * bw.weight2;
                    if (bw.weight3 > 0f) m += skin[bw.boneIndex3] * bw.weight3;
                }
            }
            outPositions[i] = Vector3.Transform(positions[i], m);
            if (doNormals)
            {
                var nn = Vector3.TransformNormal(normals[i], m);
                float l = nn.LengthSquared();
                outNormals[i] = l > 1e-20f ? nn / MathF.Sqrt(l) : Vector3.UnitY;
            }
        }
    }
}
