using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Draws a mesh with its object's transform, one material per sub-mesh (the last material covers any extra sub-meshes).
/// </summary>
public class MeshRenderer : Renderer
{
    private Material[] _materials = [];

    /// <summary>The geometry to draw, or none.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Materials by sub-mesh index.</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>The first material; setting it replaces all of them with this one.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? [] : [value];
    }

    /// <summary>Throws a shadow from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Darkens where others' shadows fall.</summary>
    public bool ReceiveShadows { get; set; } = true;

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>The material a sub-mesh is drawn with: its own, the last one given, or none (the host's plain white lit one).</summary>
    public Material? GetMaterial(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Clamp(subMesh, 0, _materials.Length - 1)];
}
