using System.Text.Json;
using KickPath.Platform.Content;

namespace KickPath.Platform.Rendering;

/// <summary>
/// What content may name of the rendering model: materials and meshes kept as JSON files, and the basic shapes under
/// "Meshes/..." built in code (unit sizes, so an object's scale gives the size), and models read from glTF binaries
/// (content/Models/*.glb). Installed with every scene.
/// </summary>
public static class RenderingContent
{
    /// <summary>The "kind" of a material file: <c>{ "kind": "material", "fields": { "Color": "#3DA33D" } }</c>.</summary>
    public const string MaterialMarker = "material";

    /// <summary>The "kind" of a mesh file: <c>{ "kind": "mesh", "fields": { "Vertices": [...], "Triangles": [...] } }</c>.</summary>
    public const string MeshMarker = "mesh";

    /// <summary>
    /// The shapes every scene knows: "Meshes/Box" (1 m cube), "Meshes/Sphere" (1 m across), "Meshes/Capsule" (1 m across,
    /// 2 m tall), "Meshes/Cylinder" (1 m across, 1 m tall), "Meshes/Cone", "Meshes/Plane" (1 m square facing up) and
    /// "Meshes/Quad" (1 m square facing -z).
    /// </summary>
    public static IReadOnlyList<string> PrimitivePaths { get; } =
        ["Meshes/Box", "Meshes/Sphere", "Meshes/Capsule", "Meshes/Cylinder", "Meshes/Cone", "Meshes/Plane", "Meshes/Quad"];

    /// <summary>Teaches <paramref name="assets"/> the material and mesh kinds and registers the basic shapes.</summary>
    public static void Install(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterJsonKind(MaterialMarker, ReadMaterial);
        assets.RegisterJsonKind(MeshMarker, ReadMesh);
        assets.RegisterKind<Models.Model>([AssetLoader.ModelExtension], Models.GltfModelReader.Read);
        assets.RegisterGenerated("Meshes/Box", () => Named(PrimitiveMeshes.Box(), "Meshes/Box"));
        assets.RegisterGenerated("Meshes/Sphere", () => Named(PrimitiveMeshes.Sphere(0.5f, 24, 16), "Meshes/Sphere"));
        assets.RegisterGenerated("Meshes/Capsule", () => Named(PrimitiveMeshes.Capsule(0.5f, 2f, 16, 12), "Meshes/Capsule"));
        assets.RegisterGenerated("Meshes/Cylinder", () => Named(PrimitiveMeshes.Cylinder(0.5f, 1f, 20), "Meshes/Cylinder"));
        assets.RegisterGenerated("Meshes/Cone", () => Named(PrimitiveMeshes.Cone(0.5f, 1f, 20), "Meshes/Cone"));
        assets.RegisterGenerated("Meshes/Plane", () => Named(PrimitiveMeshes.Plane(1f, 1f), "Meshes/Plane"));
        assets.RegisterGenerated("Meshes/Quad", () => Named(PrimitiveMeshes.Quad(), "Meshes/Quad"));
    }

    private static Mesh Named(Mesh mesh, string name)
    {
        mesh.Name = name;
        return mesh;
    }

    private static Material? ReadMaterial(ContentFile file, JsonElement root)
    {
        var material = new Material { Name = file.AssetPath };
        return ReadFieldsInto(file, root, material, "material") ? material : null;
    }

    private static Mesh? ReadMesh(ContentFile file, JsonElement root)
    {
        var mesh = new Mesh { Name = file.AssetPath };
        if (!ReadFieldsInto(file, root, mesh, "mesh"))
        {
            return null;
        }

        if (mesh.Normals.Length != mesh.Vertices.Length)
        {
            mesh.RecalculateNormals();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private static bool ReadFieldsInto(ContentFile file, JsonElement root, object target, string marker)
    {
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "kind")
            {
                continue;
            }

            if (p.Name != "fields")
            {
                file.Error($"$.{p.Name}", $"unknown key (a {marker} file has \"kind\" and \"fields\")");
                return false;
            }

            if (!file.Loader.ReadFields(file, p.Value, target, "$.fields"))
            {
                return false;
            }
        }

        return !file.HasErrors;
    }
}
