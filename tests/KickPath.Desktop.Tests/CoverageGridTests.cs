using System.Numerics;
using KickPath.Desktop.Rendering;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

// No window needed: the grid and the shape facts it relies on are plain arithmetic.
public sealed class CoverageGridTests
{
    [Fact]
    public void RoundAndBoxyMeshesHoldASphereOthersNone()
    {
        // Every cut of a ball, down to the coarsest, holds a sphere smaller than the ball.
        for (var ball = PrimitiveMeshes.Sphere(0.5f, 24, 16); ball is not null; ball = ball.Coarser)
        {
            float r = MeshTopology.SolidRadius(ball.Vertices, ball.GetTriangles(0), ball.Bounds.Center);
            Assert.InRange(r, 0.15f, 0.5f);
        }

        var box = PrimitiveMeshes.Box(2f);
        Assert.Equal(1f, MeshTopology.SolidRadius(box.Vertices, box.GetTriangles(0), box.Bounds.Center), 3);

        // Not convex: two boxes side by side with a gap hold no sphere about their common centre.
        var a = PrimitiveMeshes.Box(1f);
        var verts = a.Vertices.Select(v => v - new Vector3(1f, 0, 0)).Concat(a.Vertices.Select(v => v + new Vector3(1f, 0, 0))).ToArray();
        var tris = a.GetTriangles(0).Concat(a.GetTriangles(0).Select(i => i + a.Vertices.Length)).ToArray();
        Assert.Equal(0f, MeshTopology.SolidRadius(verts, tris, Vector3.Zero));
    }

    // A camera at the origin looking down +z over a 540x960 picture with a 60-degree view.
    private static CoverageGrid Grid()
    {
        var grid = new CoverageGrid();
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 540f / 960f, 0.1f, 100f);
        grid.Begin(540, 960, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, projection, 0.1f);
        return grid;
    }

    [Theory]
    // A ball straight behind the near one, behind and a little aside, beside it, in front of it, and one much bigger.
    [InlineData(0f, 0f, 8f, 0.1f, false)]
    [InlineData(0.1f, 0.05f, 8f, 0.1f, false)]
    [InlineData(1.2f, 0f, 8f, 0.1f, true)]
    [InlineData(0f, 0f, 3f, 0.1f, true)]
    [InlineData(0f, 0f, 8f, 2f, true)]
    public void ACopyIsLeftOutOnlyWhenWhollyBehindANearerSolidOne(float x, float y, float z, float radius, bool shows)
    {
        var grid = Grid();
        // A ball of radius 0.5 at 5 m: about 78 pixels across.
        Assert.True(grid.Shows(new Vector3(0, 0, 5), 0.5f, new Vector3(0, 0, 5), 0.45f));
        var centre = new Vector3(x, y, z);
        Assert.Equal(shows, grid.Shows(centre, radius, centre, radius * 0.9f));
        Assert.Equal(shows ? 0 : 1, grid.Hidden);
    }

    [Fact]
    public void APartlyHiddenCopyIsCutOnlyOnTheSideANearerOneHides()
    {
        var grid = Grid();
        // Nothing in front yet: kept whole.
        Assert.True(grid.Shows(new Vector3(0, 0, 5), 0.5f, new Vector3(0, 0, 5), 0.45f, out var whole));
        Assert.Equal(new Vector4(0, 0, 0, 1), whole);

        // A smaller ball behind, its lower part behind the near one and its top above it.
        var behind = new Vector3(0, 0.6f, 8f);
        Assert.True(grid.Shows(behind, 0.3f, behind, 0.27f, out var cut));
        float Side(Vector3 p) => Vector3.Dot(new Vector3(cut.X, cut.Y, cut.Z), p) + cut.W;
        Assert.True(Side(behind + new Vector3(0, 0.3f, 0)) > 0f, "the top, which shows, must be kept");
        Assert.True(Side(behind + new Vector3(0, -0.25f, -0.1f)) < 0f, "the bottom, behind the near ball, should be cut");
        Assert.Equal(1, grid.Cut);
    }
}
