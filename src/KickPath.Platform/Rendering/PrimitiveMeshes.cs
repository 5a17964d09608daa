using System.Numerics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Basic shapes with normals and texture coordinates, centred on their origin, in this left-handed frame. Each call
/// builds a fresh mesh; share the result between renderers (that lets copies draw in one batch).
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A box of the given size, 24 vertices so each face has its own flat normal; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so u runs to the right and v up as the face is seen from outside.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = n * h;
            var r = right * h;
            var u = up * h;
            int i0 = b.AddVertex(c - r - u, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c - r + u, n, new Vector2(0, 0));
            int i2 = b.AddVertex(c + r + u, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c + r - u, n, new Vector2(1, 1));
            b.AddQuad(i0, i1, i2, i3);
        }

        var box = b.ToMesh("Box");
        box.Uv2 = BoxLightmapLayout(box.Uv);
        return box;
    }

    // Baked light needs every face its own spot: the six faces go into a 3 x 2 grid, each kept a little off its cell's
    // edges so filtering never reads a neighbour's light.
    private static Vector2[] BoxLightmapLayout(Vector2[] uv)
    {
        const float margin = 0.06f;
        var uv2 = new Vector2[uv.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            int face = i / 4;
            var cell = new Vector2(face % 3, face / 3);
            var inCell = new Vector2(margin) + (uv[i] * (1f - (2f * margin)));
            uv2[i] = (cell + inCell) / new Vector2(3f, 2f);
        }

        return uv2;
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// A latitude-longitude sphere; segments around (3 or more) and rings from pole to pole (2 or more).
    /// Small on screen it hands over to coarser cuts of itself (see <see cref="Mesh.Coarser"/>).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        AddRoundBody(b, radius, 0f, segments, rings);
        var mesh = b.ToMesh("Sphere");
        if (CoarserSegments(segments) is int next)
        {
            int nextRings = CoarserRings(next, rings);
            LinkCoarser(mesh, Sphere(radius, next, nextRings), next, nextRings);
        }

        return mesh;
    }

    /// <summary>
    /// A capsule standing on y: total height (at least twice the radius) from tip to tip. Small on screen it hands
    /// over to coarser cuts of itself.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 12)
    {
        var b = new MeshBuilder();
        int r = Math.Max(2, rings);
        r += r % 2; // An even ring count puts a ring on the equator, where the halves part.
        segments = Math.Max(3, segments);
        AddRoundBody(b, radius, MathF.Max(0f, (height * 0.5f) - radius), segments, r);
        var mesh = b.ToMesh("Capsule");
        if (CoarserSegments(segments) is int next)
        {
            // The coarser capsule evens its rings up as this one did.
            int nextRings = CoarserRings(next, r);
            nextRings += nextRings % 2;
            LinkCoarser(mesh, Capsule(radius, height, next, nextRings), next, nextRings);
        }

        return mesh;
    }

    /// <summary>A cylinder standing on y with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        var b = new MeshBuilder();
        int s = Math.Max(3, segments);
        float h = height * 0.5f;
        AddSide(b, radius, radius, -h, h, s);
        AddCap(b, radius, h, Vector3.UnitY, s);
        AddCap(b, radius, -h, -Vector3.UnitY, s);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone standing on y: its base disc at -height/2, its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        var b = new MeshBuilder();
        int s = Math.Max(3, segments);
        float h = height * 0.5f;
        AddSide(b, radius, 0f, -h, h, s);
        AddCap(b, radius, -h, -Vector3.UnitY, s);
        return b.ToMesh("Cone");
    }

    /// <summary>A flat ground piece in the xz plane facing +y, split into a grid of cells; the texture covers it once.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        var b = new MeshBuilder();
        int nx = Math.Max(1, cellsX);
        int nz = Math.Max(1, cellsZ);
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                float u = (float)x / nx;
                float v = (float)z / nz;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }

        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int i = (z * (nx + 1)) + x;
                b.AddQuad(i, i + 1, i + nx + 2, i + nx + 1);
            }
        }

        // The plane's own texture channel already covers it once without overlap: baked light uses it as it is.
        var plane = b.ToMesh("Plane");
        plane.Uv2 = [.. plane.Uv];
        return plane;
    }

    /// <summary>A quad in the xy plane facing -z (toward a camera looking along +z), u to the right, v up.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f;
        float h = height * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.AddVertex(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        int i1 = b.AddVertex(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        int i2 = b.AddVertex(new Vector3(w, h, 0), n, new Vector2(1, 0));
        int i3 = b.AddVertex(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        b.AddQuad(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// How far, in pixels, the outline of a round shape's coarser cut may stray from the true circle where it takes
    /// over (seen from its worst side); small copies in a crowd are allowed twice that.
    /// </summary>
    public const float OutlinePixels = 1.5f;

    /// <summary>
    /// The most a round shape of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole
    /// falls inside its true outline, as a share of its radius, from whichever side it is seen. Its vertices lie on
    /// the sphere: seen along the equator with a meridian half a segment off the outline, the outline's corners sit
    /// cos(pi / segments) in, and between two rings a further cos(pi / (2 rings)) in.
    /// </summary>
    public static float OutlineError(int segments, int rings) =>
        1f - (MathF.Cos(MathF.PI / Math.Max(3, segments)) * MathF.Cos(MathF.PI / (2 * Math.Max(2, rings))));

    // Each coarser cut of a round shape has about nine tenths of the segments around, down to three: the hand-over
    // sizes lie close together, so a ball is drawn with about the triangles its size needs and no more (in steps of
    // two thirds, most balls drew a cut twice as fine as theirs). A dot of a couple of pixels (a ball copy's patch
    // across the pitch) is as round with six triangles as with sixty.
    private static int? CoarserSegments(int segments) =>
        segments > 3 ? Math.Max(3, Math.Min(segments - 1, (int)MathF.Round(segments * 0.9f))) : null;

    // A ring step spans pi / rings of a meridian, a segment step 2 pi / segments of the equator: half as many rings as
    // segments keep both outlines as true as each other, for the fewest triangles. Never more than the finer cut had.
    private static int CoarserRings(int segments, int finerRings) =>
        Math.Max(2, Math.Min(finerRings, (segments + 1) / 2));

    // The coarser cut takes over below the radius on screen where its outline strays by OutlinePixels from its worst
    // side: smooth normals keep the shading round.
    private static void LinkCoarser(Mesh mesh, Mesh coarser, int coarserSegments, int coarserRings)
    {
        mesh.Coarser = coarser;
        mesh.CoarserBelowPixels = OutlinePixels / OutlineError(coarserSegments, coarserRings);
    }

    // A sphere, or with a stretch a capsule: the upper hemisphere is raised by `stretch`, the lower one lowered, and a
    // capsule's equator ring is doubled so the straight middle joins the two halves.
    private static void AddRoundBody(MeshBuilder b, float radius, float stretch, int segments, int rings)
    {
        int first = b.VertexCount;
        int ringCount = 0;
        for (int ring = 0; ring <= rings; ring++)
        {
            bool equator = ring * 2 == rings;
            int copies = equator && stretch > 0f ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float polar = (float)ring / rings * MathF.PI;
                // The poles exactly on the axis: sin(pi) in floats is not quite 0, and the slivers round the lower
                // pole would be kept as triangles that draw nothing.
                float y = ring == rings ? -1f : MathF.Cos(polar);
                float r = ring == 0 || ring == rings ? 0f : MathF.Sin(polar);
                bool upper = ring * 2 < rings || (equator && copy == 0);
                float shift = upper ? stretch : -stretch;
                float v = (float)ring / rings;
                for (int seg = 0; seg <= segments; seg++)
                {
                    float u = (float)seg / segments;
                    float a = u * MathF.Tau;
                    var n = new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a));
                    b.AddVertex((n * radius) + new Vector3(0, shift, 0), n, new Vector2(u, v));
                }

                ringCount++;
            }
        }

        for (int ring = 0; ring + 1 < ringCount; ring++)
        {
            for (int seg = 0; seg < segments; seg++)
            {
                int a0 = first + (ring * (segments + 1)) + seg;
                int b0 = a0 + segments + 1;
                b.AddQuad(a0, a0 + 1, b0 + 1, b0);
            }
        }
    }

    // The slanted or straight side of a cone or cylinder, from radius r0 at y0 to radius r1 at y1.
    private static void AddSide(MeshBuilder b, float r0, float r1, float y0, float y1, int segments)
    {
        float slope = (r0 - r1) / MathF.Max(1e-6f, y1 - y0);
        int first = b.VertexCount;
        for (int seg = 0; seg <= segments; seg++)
        {
            float u = (float)seg / segments;
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = dir + new Vector3(0, slope, 0);
            b.AddVertex((dir * r0) + new Vector3(0, y0, 0), n, new Vector2(u, 1));
            b.AddVertex((dir * r1) + new Vector3(0, y1, 0), n, new Vector2(u, 0));
        }

        for (int seg = 0; seg < segments; seg++)
        {
            int i = first + (seg * 2);
            b.AddQuad(i, i + 1, i + 3, i + 2);
        }
    }

    private static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int seg = 0; seg <= segments; seg++)
        {
            float a = (float)seg / segments * MathF.Tau;
            float s = MathF.Sin(a);
            float c = MathF.Cos(a);
            b.AddVertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + (s * 0.5f), 0.5f - (c * 0.5f)));
        }

        for (int seg = 0; seg < segments; seg++)
        {
            b.AddTriangle(centre, first + seg, first + seg + 1);
        }
    }
}
