using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// One sub-mesh to draw with one material. <see cref="localToWorld"/> places the mesh; for a skinned
/// renderer it is identity and <see cref="skin"/> carries the world-space skin matrices (and the skinned
/// vertices when the render system skins on the CPU). <see cref="mirrored"/>: the matrix flips handedness,
/// so the front faces wind the other way.
/// </summary>
public readonly record struct MeshDraw(
    Renderer renderer,
    Mesh mesh,
    int subMesh,
    Material material,
    ShadingModel shading,
    Matrix4x4 localToWorld,
    bool mirrored,
    SkinnedPose? skin,
    float distance);
