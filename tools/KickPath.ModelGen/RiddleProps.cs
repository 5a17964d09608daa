using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>
/// The riddle props the primitives cannot give: a letter cube with rounded edges and four letter panels round its x
/// axis, and a fortune wheel of wedge segments (two solid parts and a breakable one) on a stand. Neither is skinned;
/// the game places their meshes in its own templates, so each part is a mesh of its own.
/// </summary>
internal static class RiddleProps
{
    /// <summary>Half the cube's side, metres.</summary>
    public const float CubeHalf = 0.5f;

    /// <summary>The wheel's outer radius, the hub's radius and the disc's thickness, metres.</summary>
    public const float WheelRadius = 2.2f;
    public const float HubRadius = 0.4f;
    public const float WheelThickness = 0.3f;

    /// <summary>Height of the wheel's axle: its lowest edge passes just above the ground, too low for a ball to pass under.</summary>
    public const float WheelHeight = 2.35f;

    /// <summary>The breakable segment spans these angles (degrees, counter-clockwise from +x seen from the front, -z).</summary>
    public const float BreakFrom = -30f;
    public const float BreakTo = 30f;

    /// <summary>
    /// A 1 m cube with rounded edges in warm wood, a cream panel on each of its four letter faces (front -z, bottom,
    /// back, top: a quarter turn about x brings the next to the front) and a blue roundel on each end (±x).
    /// </summary>
    public static ModelPlan LetterCube()
    {
        var wood = new MaterialPlan("CubeWood", new Color(0.93f, 0.62f, 0.2f), 0.35f);
        var panel = new MaterialPlan("CubePanel", new Color(0.98f, 0.95f, 0.86f), 0.2f);
        var end = new MaterialPlan("CubeEnd", new Color(0.2f, 0.45f, 0.9f), 0.4f);
        var root = new NodePlan("LetterCube");
        var body = root.Add("Body", Vector3.Zero);
        var b = new PartBuilder("LetterCubeBody", [body], skinned: false);
        b.Add("Body", wood, RoundedCube(CubeHalf, 0.09f, 6, 4), Matrix4x4.Identity);
        for (int k = 0; k < 4; k++)
        {
            // Face k faces -z once the cube has made k quarter turns.
            var turn = Matrix4x4.CreateRotationX(-k * MathF.PI / 2f);
            b.Add("Body", panel, RoundedCube(0.5f, 0.04f, 3, 2), Matrix4x4.CreateScale(0.78f, 0.78f, 0.04f) * Matrix4x4.CreateTranslation(0f, 0f, -CubeHalf) * turn);
        }

        foreach (float x in (ReadOnlySpan<float>)[-CubeHalf, CubeHalf])
        {
            b.Cylinder("Body", end, new(x, 0f, 0f), 0.3f, 0.04f, new(0f, 0f, 90f), 24);
        }

        body.Mesh = b.Mesh;
        return new ModelPlan(root, [], []);
    }

    /// <summary>
    /// A fortune wheel 4.4 m across facing -z: the breakable segment (gold, "WheelBreakable"), the two solid parts in
    /// red and white stripes ("WheelSolidA" above it going round counter-clockwise, "WheelSolidB" the rest), a hub and
    /// rim that turn with them ("WheelFrame"), and the stand ("WheelStand": a post and a foot, the wheel's centre 2.35 m
    /// up). Every part's mesh is in the wheel's own space, centred on its axle.
    /// </summary>
    public static ModelPlan FortuneWheel()
    {
        var red = new MaterialPlan("WheelRed", new Color(0.86f, 0.16f, 0.14f), 0.45f);
        var white = new MaterialPlan("WheelWhite", new Color(0.96f, 0.94f, 0.9f), 0.45f);
        var blue = new MaterialPlan("WheelBlue", new Color(0.16f, 0.36f, 0.86f), 0.45f);
        var gold = new MaterialPlan("WheelGold", new Color(1f, 0.8f, 0.16f), 0.8f);
        var metal = new MaterialPlan("WheelMetal", new Color(0.55f, 0.57f, 0.62f), 0.8f);
        var dark = new MaterialPlan("WheelDark", new Color(0.22f, 0.23f, 0.27f), 0.3f);
        var root = new NodePlan("FortuneWheel");
        var stand = root.Add("Stand", Vector3.Zero);
        var wheel = root.Add("Wheel", new Vector3(0f, WheelHeight, 0f));

        var s = new PartBuilder("WheelStand", [stand], skinned: false);
        s.Box("Stand", dark, new(0f, WheelHeight / 2f, 0.35f), new(0.22f, WheelHeight, 0.22f));
        s.Box("Stand", dark, new(0f, 0.05f, 0.35f), new(1.6f, 0.1f, 0.8f));
        stand.Mesh = s.Mesh;

        // Each part is built about the axle in a node of its own, unattached, so its vertices are in the wheel's space.
        var frameNode = wheel.Add("Frame", Vector3.Zero);
        var f = new PartBuilder("WheelFrame", [new NodePlan("Frame")], skinned: false);
        f.Cylinder("Frame", metal, Vector3.Zero, HubRadius, WheelThickness + 0.1f, new(90f, 0f, 0f), 24);
        f.Cylinder("Frame", gold, new(0f, 0f, -(WheelThickness / 2f) - 0.06f), HubRadius * 0.55f, 0.04f, new(90f, 0f, 0f), 24);
        f.Add("Frame", metal, Sector(WheelRadius, WheelRadius + 0.1f, 0f, 360f, WheelThickness + 0.06f, 72), Matrix4x4.Identity);
        frameNode.Mesh = f.Mesh;

        wheel.Add("SolidA", Vector3.Zero).Mesh = Stripes("WheelSolidA", "SolidA", BreakTo, 180f, red, white, blue);
        wheel.Add("SolidB", Vector3.Zero).Mesh = Stripes("WheelSolidB", "SolidB", 180f, 360f + BreakFrom, white, red, blue);
        var breakNode = wheel.Add("Breakable", Vector3.Zero);
        var g = new PartBuilder("WheelBreakable", [new NodePlan("Breakable")], skinned: false);
        g.Add("Breakable", gold, Sector(HubRadius, WheelRadius, BreakFrom, BreakTo, WheelThickness, 12), Matrix4x4.Identity);
        breakNode.Mesh = g.Mesh;
        return new ModelPlan(root, [], []);
    }

    /// <summary>A solid part: wedges of 30° or less in turn of the colours, from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    private static MeshPlan Stripes(string mesh, string node, float from, float to, params MaterialPlan[] colours)
    {
        var n = new NodePlan(node);
        var b = new PartBuilder(mesh, [n], skinned: false);
        int count = (int)MathF.Ceiling((to - from) / 30f);
        float step = (to - from) / count;
        for (int i = 0; i < count; i++)
        {
            b.Add(node, colours[i % colours.Length], Sector(HubRadius, WheelRadius, from + (i * step), from + ((i + 1) * step), WheelThickness, 8), Matrix4x4.Identity);
        }

        return b.Mesh;
    }

    /// <summary>
    /// A closed ring sector in the xy plane, <paramref name="thickness"/> deep along z: front and back faces, the outer
    /// and inner curves and the two ends, each with its own normals so the edges stay sharp.
    /// </summary>
    public static Mesh Sector(float inner, float outer, float fromDegrees, float toDegrees, float thickness, int steps)
    {
        var b = new MeshBuilder();
        float h = thickness / 2f;
        float a0 = fromDegrees * MathF.PI / 180f;
        float a1 = toDegrees * MathF.PI / 180f;
        Vector3 At(float r, float a, float z) => new(r * MathF.Cos(a), r * MathF.Sin(a), z);
        for (int i = 0; i < steps; i++)
        {
            float u = a0 + ((a1 - a0) * i / steps);
            float v = a0 + ((a1 - a0) * (i + 1) / steps);
            foreach (float z in (ReadOnlySpan<float>)[-h, h])
            {
                var normal = new Vector3(0f, 0f, MathF.Sign(z));
                b.AddQuad(
                    b.AddVertex(At(inner, u, z), normal, Vector2.Zero), b.AddVertex(At(outer, u, z), normal, Vector2.Zero),
                    b.AddVertex(At(outer, v, z), normal, Vector2.Zero), b.AddVertex(At(inner, v, z), normal, Vector2.Zero));
            }

            foreach (var (r, sign) in (ReadOnlySpan<(float, float)>)[(outer, 1f), (inner, -1f)])
            {
                var nu = At(sign, u, 0f);
                var nv = At(sign, v, 0f);
                b.AddQuad(
                    b.AddVertex(At(r, u, -h), nu, Vector2.Zero), b.AddVertex(At(r, u, h), nu, Vector2.Zero),
                    b.AddVertex(At(r, v, h), nv, Vector2.Zero), b.AddVertex(At(r, v, -h), nv, Vector2.Zero));
            }
        }

        foreach (var (a, sign) in (ReadOnlySpan<(float, float)>)[(a0, -1f), (a1, 1f)])
        {
            var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) * sign;
            b.AddQuad(
                b.AddVertex(At(inner, a, -h), normal, Vector2.Zero), b.AddVertex(At(outer, a, -h), normal, Vector2.Zero),
                b.AddVertex(At(outer, a, h), normal, Vector2.Zero), b.AddVertex(At(inner, a, h), normal, Vector2.Zero));
        }

        return b.ToMesh("sector");
    }

    /// <summary>
    /// A cube of half side <paramref name="half"/> whose edges and corners are rounded with <paramref name="radius"/>:
    /// each face a grid of <paramref name="flat"/> cells across its flat middle and <paramref name="round"/> round each edge.
    /// </summary>
    private static Mesh RoundedCube(float half, float radius, int flat, int round)
    {
        var b = new MeshBuilder();
        float core = half - radius;
        // Grid stops along one face edge: the rounded band, the flat middle, the rounded band.
        var stops = new List<float>();
        for (int i = 0; i <= round; i++)
        {
            stops.Add(-half + (radius * (1f - MathF.Cos(MathF.PI / 2f * i / round))));
        }

        for (int i = 1; i < flat; i++)
        {
            stops.Add(-core + (2f * core * i / flat));
        }

        for (int i = round; i >= 0; i--)
        {
            stops.Add(half - (radius * (1f - MathF.Cos(MathF.PI / 2f * i / round))));
        }

        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var t1 = MathF.Abs(n.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
            var t2 = Vector3.Cross(n, t1);
            int size = stops.Count;
            int first = b.VertexCount;
            for (int i = 0; i < size; i++)
            {
                for (int j = 0; j < size; j++)
                {
                    var p = (n * half) + (t1 * stops[i]) + (t2 * stops[j]);
                    var inside = Vector3.Clamp(p, new Vector3(-core), new Vector3(core));
                    var d = p - inside;
                    var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    b.AddVertex(inside + (dir * radius), dir, Vector2.Zero);
                }
            }

            for (int i = 0; i + 1 < size; i++)
            {
                for (int j = 0; j + 1 < size; j++)
                {
                    int a = first + (i * size) + j;
                    b.AddQuad(a, a + 1, a + size + 1, a + size);
                }
            }
        }

        var mesh = b.ToMesh("rounded cube");
        return mesh;
    }
}
