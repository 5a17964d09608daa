using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>The props: a bowling pin with a face and stubby arms, a boxing glove on a stretching arm, a training dummy on a spring.</summary>
internal static class Props
{
    private static readonly MaterialPlan PinWhite = new("PinWhite", new Color(0.97f, 0.96f, 0.93f), 0.55f);
    private static readonly MaterialPlan PinStripe = new("PinStripe", new Color(0.9f, 0.12f, 0.12f), 0.5f);
    private static readonly MaterialPlan PinFace = new("PinFace", new Color(0.08f, 0.06f, 0.06f), 0.6f);

    public static IEnumerable<MaterialPlan> PinMaterials => [PinWhite, PinStripe, PinFace];

    /// <summary>
    /// A pin 1.5 m tall standing on its foot: the whole pin sways about "Base", the head nods about "Neck", and the stubby
    /// arms ("ArmL", "ArmR") block and catch.
    /// </summary>
    public static ModelPlan Pin()
    {
        var root = new NodePlan("Pin");
        var pinBase = root.Add("Base", Vector3.Zero);
        var neck = pinBase.Add("Neck", new(0f, 0.95f, 0f));
        var armL = pinBase.Add("ArmL", new(-0.27f, 0.6f, 0f), new(0f, 0f, -20f));
        var armR = pinBase.Add("ArmR", new(0.27f, 0.6f, 0f), new(0f, 0f, 20f));
        NodePlan[] joints = [pinBase, neck, armL, armR];
        var b = new PartBuilder("Pin", joints);

        // The classic outline: a wide belly, a narrow neck, a round head.
        Vector2[] belly = [new(0f, 0f), new(0.17f, 0f), new(0.25f, 0.12f), new(0.3f, 0.32f), new(0.29f, 0.5f), new(0.22f, 0.7f), new(0.13f, 0.88f), new(0.11f, 0.95f), new(0f, 0.95f)];
        b.Lathe("Base", PinWhite, Vector3.Zero, belly, 20);
        Vector2[] head = [new(0f, -0.02f), new(0.11f, 0f), new(0.15f, 0.12f), new(0.165f, 0.25f), new(0.14f, 0.38f), new(0.08f, 0.45f), new(0f, 0.47f)];
        b.Lathe("Neck", PinWhite, Vector3.Zero, head, 20);
        // Two red bands round the neck, just proud of the white.
        b.Cylinder("Base", PinStripe, new(0f, 0.83f, 0f), 0.162f, 0.035f, segments: 20);
        b.Cylinder("Base", PinStripe, new(0f, 0.895f, 0f), 0.135f, 0.035f, segments: 20);
        foreach (float x in (ReadOnlySpan<float>)[-0.055f, 0.055f])
        {
            b.Shaped("Neck", PinFace, PrimitiveMeshes.Sphere(1f, 10, 6),
                Matrix4x4.CreateScale(0.03f, 0.042f, 0.02f) * Matrix4x4.CreateTranslation(new Vector3(x, 0.27f, 0.15f)),
                Humanoid.EYELIDS, v => new Vector3(0f, -v.Y * 0.9f, 0f));
        }

        b.Box("Neck", PinFace, new(0f, 0.175f, 0.158f), new(0.04f, 0.014f, 0.02f));
        b.Box("Neck", PinFace, new(-0.03f, 0.182f, 0.155f), new(0.028f, 0.014f, 0.02f), new(0f, 0f, -28f));
        b.Box("Neck", PinFace, new(0.03f, 0.182f, 0.155f), new(0.028f, 0.014f, 0.02f), new(0f, 0f, 28f));
        foreach (var arm in (ReadOnlySpan<string>)["ArmL", "ArmR"])
        {
            b.Capsule(arm, PinWhite, new(0f, -0.12f, 0f), 0.055f, 0.3f);
            b.Ball(arm, PinWhite, new(0f, -0.27f, 0f), new(0.065f, 0.065f, 0.06f));
        }

        root.Add(new NodePlan("Body") { Mesh = b.Mesh });
        return new ModelPlan(root, joints, PropClips.Pin());
    }

    /// <summary>
    /// A big red boxing glove on an arm of stacked rings that stretches forward (+z): "Arm" scales along z, "Fist" rides
    /// at its end, both on a short post ("Mount").
    /// </summary>
    public static ModelPlan BoxerGlove()
    {
        var red = new MaterialPlan("GloveRed", new Color(0.88f, 0.1f, 0.08f), 0.6f);
        var cuff = new MaterialPlan("GloveCuff", new Color(0.97f, 0.95f, 0.9f), 0.3f);
        var metal = new MaterialPlan("GloveSpring", new Color(0.62f, 0.64f, 0.68f), 0.8f);
        var post = new MaterialPlan("GlovePost", new Color(0.25f, 0.26f, 0.3f), 0.3f);
        var root = new NodePlan("BoxerGlove");
        var mount = root.Add("Mount", new(0f, 1f, 0f));
        var arm = mount.Add("Arm", Vector3.Zero);
        var fist = mount.Add("Fist", new(0f, 0f, 1f));
        NodePlan[] joints = [mount, arm, fist];
        var b = new PartBuilder("Glove", joints);
        b.Ball("Fist", red, new(0f, 0f, 0.25f), new(0.27f, 0.25f, 0.26f), segments: 16, rings: 12);
        b.Ball("Fist", red, new(-0.2f, 0.05f, 0.2f), new(0.1f, 0.14f, 0.12f), new(0f, 0f, 20f));
        b.Ball("Fist", red, new(0f, 0.13f, 0.38f), new(0.22f, 0.11f, 0.12f));
        b.Cylinder("Fist", cuff, new(0f, 0f, 0.02f), 0.17f, 0.12f, new(90f, 0f, 0f), 16);
        for (int i = 0; i < 6; i++)
        {
            // Rings of the concertina arm, spread over its unit length so scaling the arm stretches them apart.
            b.Lathe("Arm", metal, new(0f, 0f, 0.08f + (i * 0.17f)), Ring(0.09f, 0.025f), 12, new(90f, 0f, 0f));
        }

        // A bellows sleeve inside the rings stretches with them, so the arm never shows a gap.
        b.Cylinder("Arm", red with { Name = "GloveSleeve", Color = new Color(0.35f, 0.36f, 0.4f), Shininess = 0.3f }, new(0f, 0f, 0.5f), 0.05f, 1f, new(90f, 0f, 0f));
        b.Cylinder("Mount", post, new(0f, -0.5f, -0.05f), 0.07f, 1f);
        b.Box("Mount", post, new(0f, -0.99f, -0.05f), new(0.4f, 0.04f, 0.4f));
        root.Add(new NodePlan("Body") { Mesh = b.Mesh });
        return new ModelPlan(root, joints, PropClips.Glove());
    }

    /// <summary>A profile (radius, height) of a ring about y: a circle of <paramref name="tube"/> radius at <paramref name="radius"/>.</summary>
    private static Vector2[] Ring(float radius, float tube)
    {
        var points = new Vector2[9];
        for (int i = 0; i < points.Length; i++)
        {
            float a = MathF.Tau * i / (points.Length - 1);
            points[i] = new Vector2(radius + (tube * MathF.Cos(a)), tube * MathF.Sin(a));
        }

        return points;
    }

    /// <summary>
    /// A canvas training dummy with a target on its chest, on a coil spring over a heavy round foot: "Spring" leans the
    /// whole dummy over its foot, "Torso" and "Head" follow through.
    /// </summary>
    public static ModelPlan Dummy()
    {
        var canvas = new MaterialPlan("DummyCanvas", new Color(0.86f, 0.72f, 0.5f), 0.1f);
        var target = new MaterialPlan("DummyTarget", new Color(1f, 1f, 1f), 0.1f, TargetPicture());
        var metal = new MaterialPlan("DummySpring", new Color(0.6f, 0.62f, 0.66f), 0.8f);
        var foot = new MaterialPlan("DummyFoot", new Color(0.2f, 0.22f, 0.28f), 0.3f);
        var stitch = new MaterialPlan("DummyStitch", new Color(0.35f, 0.22f, 0.12f), 0.1f);
        var root = new NodePlan("Dummy");
        var spring = root.Add("Spring", new(0f, 0.14f, 0f));
        var torso = spring.Add("Torso", new(0f, 0.36f, 0f));
        var head = torso.Add("Head", new(0f, 0.78f, 0f));
        NodePlan[] joints = [spring, torso, head];
        var b = new PartBuilder("Dummy", joints);
        b.Lathe("Spring", foot, new(0f, -0.14f, 0f), [new(0f, 0f), new(0.34f, 0f), new(0.36f, 0.05f), new(0.32f, 0.12f), new(0.12f, 0.15f), new(0f, 0.15f)], 20);
        for (int i = 0; i < 5; i++)
        {
            b.Lathe("Spring", metal, new(0f, 0.03f + (i * 0.065f), 0f), Ring(0.11f, 0.022f), 14);
        }

        b.FlatCapsule("Torso", canvas, new(0f, 0.38f, 0f), 0.24f, 0.78f, 0.8f);
        // A round patch sewn on the chest: a thin disc facing forward, its face showing the target picture.
        b.Cylinder("Torso", target, new(0f, 0.47f, 0.19f), 0.15f, 0.012f, new(90f, 0f, 0f), 24);
        b.Capsule("Torso", canvas, new(-0.3f, 0.58f, 0f), 0.07f, 0.34f, new(0f, 0f, 75f));
        b.Capsule("Torso", canvas, new(0.3f, 0.58f, 0f), 0.07f, 0.34f, new(0f, 0f, -75f));
        b.Ball("Head", canvas, new(0f, 0.14f, 0f), new(0.16f, 0.17f, 0.16f), segments: 16, rings: 10);
        b.Cylinder("Head", canvas, new(0f, -0.02f, 0f), 0.07f, 0.08f);
        // Button eyes and a stitched smile.
        foreach (float x in (ReadOnlySpan<float>)[-0.055f, 0.055f])
        {
            b.Ball("Head", stitch, new(x, 0.18f, 0.148f), new(0.024f, 0.024f, 0.012f));
        }

        b.Box("Head", stitch, new(0f, 0.085f, 0.155f), new(0.05f, 0.012f, 0.012f));
        b.Box("Head", stitch, new(-0.038f, 0.093f, 0.152f), new(0.035f, 0.012f, 0.012f), new(0f, 0f, -25f));
        b.Box("Head", stitch, new(0.038f, 0.093f, 0.152f), new(0.035f, 0.012f, 0.012f), new(0f, 0f, 25f));
        root.Add(new NodePlan("Body") { Mesh = b.Mesh });
        return new ModelPlan(root, joints, PropClips.Dummy());
    }

    /// <summary>Red and white rings of a target on canvas, 64 px square.</summary>
    private static byte[] TargetPicture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - (size / 2f)) / (size / 2f);
                float dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                bool red = d < 0.2f || (d > 0.4f && d < 0.6f) || (d > 0.8f && d <= 1f);
                int i = ((y * size) + x) * 4;
                // Outside the disc the canvas shows through in its own colour.
                (byte r, byte g, byte bl) = d > 1f ? ((byte)219, (byte)184, (byte)128) : red ? ((byte)220, (byte)30, (byte)30) : ((byte)245, (byte)240, (byte)230);
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = bl;
                px[i + 3] = 255;
            }
        }

        return Tools.Images.PngFile.Encode(size, size, px);
    }
}
