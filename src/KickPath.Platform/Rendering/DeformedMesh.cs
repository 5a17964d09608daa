namespace KickPath.Platform.Rendering;

/// <summary>
/// The mesh a <see cref="SkinnedMeshRenderer"/> writes its deformed vertices into. <see cref="Mesh.Version"/> rises
/// every time it is deformed; <see cref="ShapeVersion"/> only when its vertex count, texture channel or triangles
/// change, so a drawing backend can refresh just the positions and normals while the shape stays.
/// The positions and normals of a deformation are worked out when something first reads them (drawing, bounds, a
/// test), from the pose the deformation took: with no window nothing reads them, and no frame pays for skinning.
/// </summary>
public sealed class DeformedMesh : Mesh
{
    private SkinnedMeshRenderer? _deformer;

    public int ShapeVersion { get; internal set; }

    /// <summary>A new deformation by <paramref name="deformer"/>, from the pose it holds now, is due.</summary>
    internal void DeformLater(SkinnedMeshRenderer deformer)
    {
        _deformer = deformer;
        MarkChangedLater();
    }

    private protected override void Settle() => _deformer?.WriteDeformation(this);
}
