using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Demo;

/// <summary>Meshes and materials shared by stand-in characters, one shirt material per kit colour.</summary>
public sealed class KickerParts
{
    private readonly Dictionary<Color, Material> _shirts = [];

    public Mesh Leg { get; } = PrimitiveMeshes.Capsule(0.09f, 0.8f, 12, 8);

    public Mesh Body { get; } = PrimitiveMeshes.Capsule(0.22f, 0.75f, 14, 8);

    public Mesh Head { get; } = PrimitiveMeshes.Sphere(0.17f, 16, 12);

    public Mesh Arm { get; } = PrimitiveMeshes.Capsule(0.06f, 0.6f, 10, 6);

    public Material Skin { get; } = new(new Color(0.96f, 0.78f, 0.62f));

    public Material Shorts { get; } = new(new Color(0.15f, 0.15f, 0.2f));

    public Material Shirt(Color kit)
    {
        // A repeated kit colour gets the material made for it earlier, so changing that material
        // shows on every figure wearing it.
        if (!_shirts.TryGetValue(kit, out var m))
        {
            m = new Material(kit);
            _shirts.Add(kit, m);
        }

        return m;
    }
}
