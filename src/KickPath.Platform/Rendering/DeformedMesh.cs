namespace KickPath.Platform.Rendering;

/// <summary>
/// The mesh a <see cref="SkinnedMeshRenderer"/> writes its deformed vertices into. <see cref="Mesh.Version"/> rises
/// every time it is deformed; <see cref="ShapeVersion"/> only when its vertex count, texture channel or triangles
/// change, so a drawing backend can refresh just the positions and normals while the shape stays.
/// </summary>
public sealed class DeformedMesh : Mesh
{
    public int ShapeVersion { get; internal set; }
}
