using KickPath.Platform.Rendering;

namespace KickPath.Game.PlayerCamera;

/// <summary>One source mesh of a merge with its materials, one per sub-mesh in sub-mesh order.</summary>
public sealed record SkinnedMeshData
{
    public SkinnedMeshData(SkinnedMesh? mesh, Material?[]? materials)
    {
        this.mesh = mesh;
        this.materials = materials ?? [];
    }

    public SkinnedMeshData(SkinnedMesh? mesh, Material? material)
        : this(mesh, [material])
    {
    }

    public SkinnedMesh? mesh { get; }

    public Material?[] materials { get; }
}
