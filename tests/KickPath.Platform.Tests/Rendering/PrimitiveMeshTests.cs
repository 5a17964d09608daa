/*
 * Checks the built-in primitive meshes by geometry alone, without drawing anything. Build turns a
 * shape name into a small mesh, and the theories feed it names from their data sets. The first
 * tests look at single meshes: winding, normals, texture coordinates and size. The later ones walk
 * the linked list of Coarser meshes and check both which cut is picked for a screen size and how
 * far its outline strays where it takes over.
 */
using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Each name needs an arm in Build, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "capsule", "cylinder", "cone" };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutwardWithMatchingNormals(string shape)
    {
        var mesh = Build(shape);
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            // The cross product is left unnormalised because only signs matter below. A triangle
            // with no area gives a zero vector, so the strict comparisons fail it as well.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Convex shapes centred on the origin: the front of every triangle looks away from the centre.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape} triangle {t / 3} faces inward");
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[tris[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // Anything under 90 degrees from the face passes, which leaves room for smooth
                // normals shared across a curved side.
                Assert.True(Vector3.Dot(n, face) > 0f, $"{shape} normal disagrees with its triangle");
            }
        }

        foreach (var uv in mesh.Uv)
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }
    }

    [Theory]
    [InlineData("box", 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f)]
    [InlineData("cylinder", 0.5f, 0.5f)]
    [InlineData("cone", 0.5f, 0.5f)]
    public void ShapesHaveTheirSize(string shape, float halfWidth, float halfHeight)
    {
        // Extents are half sizes: Build makes the capsule 2 high in total, hence 1 here, while the
        // other shapes are 1 high and give 0.5.
        var b = Build(shape).Bounds;
        Assert.Equal(halfWidth, b.Extents.X, 3);
        Assert.Equal(halfHeight, b.Extents.Y, 3);
        Assert.Equal(Vector3.Zero, b.Center, new Vec3Comparer());
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCameraLookingAlongZ()
    {
        AssertAllFace(PrimitiveMeshes.Plane(4, 6, 3, 2), Vector3.UnitY);
        AssertAllFace(PrimitiveMeshes.Quad(2, 1), -Vector3.UnitZ);
        // 3 by 2 cells need (3 + 1) * (2 + 1) = 12 vertices, so neighbouring cells share their
        // corners.
        Assert.Equal(12, PrimitiveMeshes.Plane(4, 6, 3, 2).Vertices.Length);
    }

    /// <summary>
    /// Both vectors have length one, so the dot product is the cosine of the angle between them;
    /// 0.999 allows about 2.5 degrees.
    /// </summary>
    private static void AssertAllFace(Mesh mesh, Vector3 normal)
    {
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[tris[t + 1]] - a, mesh.Vertices[tris[t + 2]] - a));
            Assert.True(Vector3.Dot(face, normal) > 0.999f);
        }
    }

    public static TheoryData<string> RoundShapes => new() { "sphere", "capsule" };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void RoundShapesHandOverToCoarserCutsOfTheSameSizeAsTheyShrinkOnScreen(string shape)
    {
        var mesh = Build(shape);
        var chain = new List<Mesh> { mesh };
        for (var m = mesh; m.Coarser is { } c; m = c)
        {
            Assert.True(c.Triangles.Length < m.Triangles.Length, $"{shape}: a coarser cut has no fewer triangles");
            // The same height pole to pole; round the middle (1 m across) its corners may fall a little inside.
            Assert.Equal(m.Bounds.Size.Y, c.Bounds.Size.Y, 3);
            Assert.InRange(c.Bounds.Size.X, 0.7f, 1.0001f);
            Assert.True(m.CoarserBelowPixels > 0f);
            if (chain.Count > 1)
            {
                // At this point the last entry of chain is m itself, so chain[^2] is the next
                // finer cut. Adding c before this check would shift the comparison.
                Assert.True(m.CoarserBelowPixels < chain[^2].CoarserBelowPixels, $"{shape}: the hand-over sizes do not shrink");
            }

            chain.Add(c);
        }

        Assert.True(chain.Count >= 3, $"{shape} has {chain.Count} cuts");
        Assert.Same(mesh, mesh.ForScreenRadius(1000f));
        // The limit itself still belongs to the finer mesh; only a smaller radius moves on to the
        // coarser one.
        Assert.Same(mesh, mesh.ForScreenRadius(mesh.CoarserBelowPixels));
        Assert.Same(chain[^1], mesh.ForScreenRadius(0f));
        // Each cut is drawn from the size its finer one hands over at down to the size it hands over at itself.
        for (int i = 1; i < chain.Count - 1; i++)
        {
            Assert.Same(chain[i], mesh.ForScreenRadius(chain[i].CoarserBelowPixels));
            Assert.Same(chain[i], mesh.ForScreenRadius(chain[i - 1].CoarserBelowPixels - 0.01f));
        }
    }

    public static TheoryData<string, int, int> RoundChains => new()
    {
        { "sphere", 24, 16 },
        { "sphere", 10, 8 },
        { "sphere", 12, 3 },
        { "capsule", 16, 12 },
    };

    [Theory]
    [MemberData(nameof(RoundChains))]
    public void EveryCutTakesOverOnlyWhereItsOutlineStaysWithinTheBoundFromEverySide(string shape, int segments, int rings)
    {
        const float radius = 0.5f;
        const float stretch = 0.5f;
        var mesh = shape == "sphere"
            ? PrimitiveMeshes.Sphere(radius, segments, rings)
            : PrimitiveMeshes.Capsule(radius, (2f * radius) + (2f * stretch), segments, rings);
        // Half the length of the capsule's straight middle; a sphere has none. With 0.5 the
        // capsule is 2 * 0.5 + 2 * 0.5 = 2 high.
        float s = shape == "sphere" ? 0f : stretch;
        // The renderer measures a shape on screen by its largest half-extent.
        float halfExtent = MathF.Max(mesh.Bounds.Extents.X, mesh.Bounds.Extents.Y);
        int cuts = 1;
        for (var m = mesh; m.Coarser is { } coarser; m = coarser)
        {
            // Seen from any side, the outline of a convex mesh lies inside the true one; they are furthest apart
            // across one of its faces: the true shape reaches radius (plus the stretch along y) past the centre in
            // the face's direction, the face itself only as far as its plane.
            float worst = 0f;
            var v = coarser.Vertices;
            var tris = coarser.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]));
                // Any corner serves for the plane's distance, since all three lie in it. A capsule
                // face looking along x with its plane at 0.48 gives 0.5 + 0 - 0.48 = 0.02.
                float gap = radius + (s * MathF.Abs(n.Y)) - Vector3.Dot(n, v[tris[t]]);
                worst = MathF.Max(worst, gap);
            }

            // At the hand-over halfExtent covers m.CoarserBelowPixels pixels, which sets the
            // scale. A gap of 0.02 on a half-extent of 1 at 10 pixels is 0.2 pixels. The limit is
            // read from m, the finer mesh, because that is where coarser starts to be used.
            float pixels = worst / halfExtent * m.CoarserBelowPixels;
            Assert.True(pixels <= PrimitiveMeshes.OutlinePixels * 1.001f,
                $"{shape} {segments}x{rings}: cut {cuts} takes over at {m.CoarserBelowPixels:F1} px where its outline strays {pixels:F2} px");
            cuts++;
        }

        // The count includes the starting mesh. Without this check a mesh with no coarser cuts
        // would pass, as the loop would never run.
        Assert.True(cuts >= 5, $"{shape} {segments}x{rings} has only {cuts} cuts");
    }

    private static Mesh Build(string shape) => shape switch
    {
        "box" => PrimitiveMeshes.Box(),
        "sphere" => PrimitiveMeshes.Sphere(0.5f, 12, 8),
        "capsule" => PrimitiveMeshes.Capsule(0.5f, 2f, 12, 7),
        "cylinder" => PrimitiveMeshes.Cylinder(0.5f, 1f, 12),
        "cone" => PrimitiveMeshes.Cone(0.5f, 1f, 12),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Compares with a small tolerance for rounding. Vectors that count as equal must share a hash
    /// code, and a constant is a simple way to keep that rule.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
