using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>: sub-mesh i with material i (a sub-mesh without a material is not drawn; with no materials at all the first draws in a plain white lit material).</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filterCache;

    internal Mesh? mesh
    {
        get
        {
            if (filterCache is null || filterCache.IsDestroyed || filterCache.owner != owner) filterCache = GetComponent<MeshFilter>();
            return filterCache?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            return m is null ? new Bounds(transform.position, Vector3.Zero) : TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }
}
