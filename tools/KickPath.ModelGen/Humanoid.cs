using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>The look of one character on the shared rig: kit colours, hair, face and extras.</summary>
internal sealed record Look(
    string Name,
    MaterialPlan Shirt,
    MaterialPlan Shorts,
    MaterialPlan Socks,
    MaterialPlan Skin,
    MaterialPlan Boots,
    MaterialPlan Hair,
    MaterialPlan Eyes,
    MaterialPlan? Gloves = null,
    bool Angry = false,
    bool Spiky = false);

/// <summary>
/// The one humanoid rig every character shares (bones, their rest pose, their order in the skin) and the character
/// meshes built on it: a chunky, rounded body in the character's kit, hair merged into the body by the game, and a face
/// whose eyes close by the "Eyelids" blend shape.
/// </summary>
internal static class Humanoid
{
    public const string EYELIDS = "Eyelids";

    /// <summary>The bones in skin order; clips key them by name.</summary>
    public static readonly string[] Bones =
    [
        "Hips", "Spine", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "ThighL", "ShinL", "FootL", "ThighR", "ShinR", "FootR",
    ];

    /// <summary>The rest pose of each bone (position and Euler degrees under its parent); clips start from it.</summary>
    public static readonly Dictionary<string, (Vector3 Position, Vector3 Euler)> Rest = new()
    {
        ["Hips"] = (new(0f, 0.92f, 0f), Vector3.Zero),
        ["Spine"] = (new(0f, 0.1f, 0f), Vector3.Zero),
        ["Head"] = (new(0f, 0.5f, 0f), Vector3.Zero),
        ["ArmL"] = (new(-0.29f, 0.42f, 0f), new(0f, 0f, -6f)),
        ["ForearmL"] = (new(0f, -0.27f, 0f), Vector3.Zero),
        ["ArmR"] = (new(0.29f, 0.42f, 0f), new(0f, 0f, 6f)),
        ["ForearmR"] = (new(0f, -0.27f, 0f), Vector3.Zero),
        ["ThighL"] = (new(-0.12f, -0.04f, 0f), Vector3.Zero),
        ["ShinL"] = (new(0f, -0.4f, 0f), Vector3.Zero),
        ["FootL"] = (new(0f, -0.38f, 0f), Vector3.Zero),
        ["ThighR"] = (new(0.12f, -0.04f, 0f), Vector3.Zero),
        ["ShinR"] = (new(0f, -0.4f, 0f), Vector3.Zero),
        ["FootR"] = (new(0f, -0.38f, 0f), Vector3.Zero),
    };

    private static readonly Dictionary<string, string> Parents = new()
    {
        ["Spine"] = "Hips",
        ["Head"] = "Spine",
        ["ArmL"] = "Spine",
        ["ForearmL"] = "ArmL",
        ["ArmR"] = "Spine",
        ["ForearmR"] = "ArmR",
        ["ThighL"] = "Hips",
        ["ShinL"] = "ThighL",
        ["FootL"] = "ShinL",
        ["ThighR"] = "Hips",
        ["ShinR"] = "ThighR",
        ["FootR"] = "ShinR",
    };

    public static ModelPlan Build(Look look)
    {
        var root = new NodePlan(look.Name);
        var bones = new Dictionary<string, NodePlan>();
        foreach (var name in Bones)
        {
            var (position, euler) = Rest[name];
            var parent = Parents.TryGetValue(name, out var p) ? bones[p] : root;
            bones[name] = parent.Add(name, position, euler);
        }

        NodePlan[] joints = [.. Bones.Select(b => bones[b])];
        root.Add(new NodePlan("Body") { Mesh = Body(look, joints) });
        root.Add(new NodePlan("Hair") { Mesh = Hair(look, joints) });
        root.Add(new NodePlan("Face") { Mesh = Face(look, joints) });
        return new ModelPlan(root, joints, HumanoidClips.All());
    }

    private static MeshPlan Body(Look look, NodePlan[] joints)
    {
        var b = new PartBuilder("Body", joints);
        var (kit, shorts, skin, boots) = (look.Shirt, look.Shorts, look.Skin, look.Boots);

        // Sub-meshes in the order the body renderer lists its materials.
        b.Ball("Spine", kit, new(0f, 0.25f, 0f), new(0.235f, 0.3f, 0.16f));
        b.Ball("Hips", shorts, new(0f, -0.02f, 0f), new(0.215f, 0.15f, 0.155f));
        b.Cylinder("Head", skin, new(0f, 0.05f, 0f), 0.07f, 0.14f);
        b.Ball("FootL", boots, new(0f, -0.05f, 0.06f), new(0.085f, 0.065f, 0.155f));
        b.Ball("FootR", boots, new(0f, -0.05f, 0.06f), new(0.085f, 0.065f, 0.155f));
        if (look.Gloves is { } gloves)
        {
            // Goalkeeper's gloves: big padded mitts over the hands.
            foreach (var side in (ReadOnlySpan<string>)["L", "R"])
            {
                float x = side == "L" ? -1f : 1f;
                b.Ball("Forearm" + side, gloves, new(0f, -0.31f, 0.01f), new(0.11f, 0.125f, 0.085f));
                b.Ball("Forearm" + side, gloves, new(x * -0.075f, -0.27f, 0.03f), new(0.045f, 0.07f, 0.045f), new(0f, 0f, x * 30f));
                b.Cylinder("Forearm" + side, gloves, new(0f, -0.19f, 0f), 0.075f, 0.08f);
            }
        }

        // Shoulders round off the top of the shirt.
        b.Ball("Spine", kit, new(0f, 0.42f, 0f), new(0.285f, 0.1f, 0.15f));
        b.Ball("Head", skin, new(0f, 0.25f, 0.01f), new(0.205f, 0.215f, 0.2f), segments: 14, rings: 10);
        b.Ball("Head", skin, new(-0.2f, 0.24f, 0f), new(0.04f, 0.055f, 0.035f));
        b.Ball("Head", skin, new(0.2f, 0.24f, 0f), new(0.04f, 0.055f, 0.035f));
        b.Ball("Head", skin, new(0f, 0.215f, 0.205f), new(0.032f, 0.036f, 0.03f));
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            b.Capsule("Arm" + side, kit, new(0f, -0.1f, 0f), 0.085f, 0.3f);
            b.Capsule("Forearm" + side, skin, new(0f, -0.12f, 0f), 0.066f, 0.28f);
            if (look.Gloves is null)
            {
                b.Ball("Forearm" + side, skin, new(0f, -0.29f, 0f), new(0.075f, 0.08f, 0.07f));
            }

            b.Capsule("Thigh" + side, shorts, new(0f, -0.08f, 0f), 0.118f, 0.26f);
            b.Capsule("Thigh" + side, skin, new(0f, -0.23f, 0f), 0.092f, 0.38f);
            b.Capsule("Shin" + side, look.Socks, new(0f, -0.2f, 0f), 0.083f, 0.4f);
            b.Cylinder("Shin" + side, look.Socks, new(0f, -0.05f, 0f), 0.088f, 0.06f);
        }

        return b.Mesh;
    }

    private static MeshPlan Hair(Look look, NodePlan[] joints)
    {
        var b = new PartBuilder("Hair", joints);
        var hair = look.Hair;
        b.Ball("Head", hair, new(0f, 0.315f, -0.015f), new(0.218f, 0.165f, 0.218f), segments: 16, rings: 10);
        b.Ball("Head", hair, new(0f, 0.245f, -0.055f), new(0.212f, 0.165f, 0.18f));
        if (look.Spiky)
        {
            // Short spikes standing up: a scrappy crop.
            for (int i = 0; i < 7; i++)
            {
                float a = (i - 3) * 0.38f;
                var at = new Vector3(MathF.Sin(a) * 0.12f, 0.45f - (MathF.Abs(i - 3) * 0.012f), (MathF.Cos(a) * 0.07f) - 0.02f);
                b.Cone("Head", hair, at, 0.05f, 0.1f, new(-18f + (MathF.Abs(i - 3) * 4f), 0f, -(i - 3) * 12f));
            }
        }
        else
        {
            // A friendly fringe over the forehead.
            b.Ball("Head", hair, new(-0.09f, 0.385f, 0.135f), new(0.085f, 0.055f, 0.06f), new(0f, 0f, -12f));
            b.Ball("Head", hair, new(0.01f, 0.395f, 0.15f), new(0.09f, 0.055f, 0.06f));
            b.Ball("Head", hair, new(0.1f, 0.38f, 0.13f), new(0.075f, 0.05f, 0.06f), new(0f, 0f, 14f));
        }

        return b.Mesh;
    }

    private static MeshPlan Face(Look look, NodePlan[] joints)
    {
        var b = new PartBuilder("Face", joints);
        var eyes = look.Eyes;
        foreach (float x in (ReadOnlySpan<float>)[-0.075f, 0.075f])
        {
            var centre = new Vector3(x, 0.27f, 0.19f);
            // The blink squashes each eye to a tenth of its height about its middle.
            b.Shaped("Head", eyes, PrimitiveMeshes.Sphere(1f, 12, 8), Matrix4x4.CreateScale(0.034f, 0.047f, 0.022f) * Matrix4x4.CreateTranslation(centre),
                EYELIDS, v => new Vector3(0f, -v.Y * 0.9f, 0f));
        }

        if (look.Angry)
        {
            // Brows pulled down towards the nose and a tight frown.
            b.Box("Head", eyes, new(-0.078f, 0.335f, 0.19f), new(0.09f, 0.022f, 0.02f), new(0f, 0f, -22f));
            b.Box("Head", eyes, new(0.078f, 0.335f, 0.19f), new(0.09f, 0.022f, 0.02f), new(0f, 0f, 22f));
            b.Box("Head", eyes, new(-0.03f, 0.158f, 0.196f), new(0.065f, 0.018f, 0.02f), new(0f, 0f, 14f));
            b.Box("Head", eyes, new(0.03f, 0.158f, 0.196f), new(0.065f, 0.018f, 0.02f), new(0f, 0f, -14f));
        }
        else
        {
            // A small smile.
            b.Box("Head", eyes, new(0f, 0.155f, 0.2f), new(0.05f, 0.018f, 0.02f));
            b.Box("Head", eyes, new(-0.036f, 0.163f, 0.197f), new(0.03f, 0.018f, 0.02f), new(0f, 0f, -28f));
            b.Box("Head", eyes, new(0.036f, 0.163f, 0.197f), new(0.03f, 0.018f, 0.02f), new(0f, 0f, 28f));
        }

        return b.Mesh;
    }

    public static Color Rgb(float r, float g, float b) => new(r, g, b);
}
