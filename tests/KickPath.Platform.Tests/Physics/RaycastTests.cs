/*
 * Checks what a ray reports: which collider, at what distance, and how the layer mask, the trigger
 * choice and the range narrow the answer. Most box tests share the scene from Stack, which each
 * caller owns and disposes; the mesh tests lay a grid from MeshGrid, whose triangles face up. Rays
 * are cast mostly without a step first, so colliders have to be found as soon as they are created.
 */
using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Down from y = 10 over a stack: a trigger (top at 6, layer Trigger), a crate (top at 3, layer Default) and the
    /// ground (top at 0, layer Terrain).
    /// </summary>
    private static PhysicsFixture Stack()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.Box("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true).Layer = Layers.Trigger;
        f.Box("Crate", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        return f;
    }

    /// <summary>
    /// From y = 10 the tops lie 4, 7 and 10 away. A range of 9.5 ends half a metre above the ground
    /// and 6.9 ends just short of the crate. A null name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default", "Terrain", "Trigger" }, true, 100f, "Zone", 4f)]
    [InlineData(new[] { "Default", "Terrain", "Trigger" }, false, 100f, "Crate", 7f)]
    [InlineData(new[] { "Terrain" }, true, 100f, "Ground", 10f)]
    [InlineData(new[] { "Default", "Terrain" }, true, 100f, "Crate", 7f)]
    [InlineData(new[] { "Terrain" }, true, 9.5f, null, 0f)]
    [InlineData(new[] { "Default" }, false, 7.5f, "Crate", 7f)]
    [InlineData(new[] { "Default" }, false, 6.9f, null, 0f)]
    [InlineData(new[] { "UI" }, true, 100f, null, 0f)]
    public void ARayHonoursTheMaskTheDistanceAndTheTriggerChoice(string[] layers, bool triggers, float max, string? expected, float distance)
    {
        using var f = Stack();
        var hit = f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, max, Layers.Mask(layers), triggers);
        Assert.Equal(expected, hit.Object?.Name);
        if (expected is not null)
        {
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(10f - distance, hit.Point.Y, 3);
            Assert.True(hit.Normal.Y > 0.99f);
        }
    }

    [Fact]
    public void RaycastAllListsEverythingAlongTheRayNearestFirst()
    {
        using var f = Stack();
        var hits = new List<RaycastHit>();
        // The direction is not of unit length, and still the range of 50 reaches all three. The
        // trigger is listed although the call does not ask for triggers.
        int n = f.Physics.RaycastAll(new Vector3(0, 10, 0), new Vector3(0, -3, 0), hits, 50f);
        Assert.Equal(3, n);
        Assert.Equal(["Zone", "Crate", "Ground"], hits.Select(h => h.Object!.Name));
    }

    [Fact]
    public void ARayFromInsideAColliderSeesWhatIsBeyondIt()
    {
        using var f = Stack();
        // The ray starts at the crate's centre, so the crate itself must not be reported.
        var hit = f.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10f, Layers.Everything, false);
        Assert.Equal("Ground", hit.Object?.Name);
    }

    /// <summary>
    /// With cells of 1 m, whole coordinates are corners. The other two points lie on the diagonal
    /// that the two triangles of a cell share: 0.3 and 0.7 add up to 1 in the cell from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(0.3f, 0.7f)]
    public void ARayDownOntoAMeshHitsItEvenOnSharedEdgesAndCorners(float x, float z)
    {
        using var f = new PhysicsFixture();
        var ground = f.Scene.CreateObject("MeshGround");
        ground.Layer = Layers.Terrain;
        ground.Add<MeshCollider>().Mesh = MeshGrid.Flat(4, 4);
        var hit = f.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10f, Layers.Mask("Terrain"));
        Assert.Equal("MeshGround", hit.Object?.Name);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void RaysWithoutAMaskPassThroughTheIgnoreRaycastLayer()
    {
        using var f = Stack();
        f.Scene.FindByName("Zone", false)!.Layer = Layers.IgnoreRaycast;
        Assert.Equal("Crate", f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY).Object?.Name);
        // A mask naming every layer does include IgnoreRaycast; it is left out just when no mask
        // is given.
        Assert.Equal("Zone", f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, Layers.Everything, true).Object?.Name);
    }

    [Fact]
    public void ARayFromBelowAMeshPassesThroughItsBackFaces()
    {
        using var f = new PhysicsFixture();
        f.Scene.CreateObject("MeshGround").Add<MeshCollider>().Mesh = MeshGrid.Flat(4, 4);
        // The range of 10 reaches well past the grid at y = 0, so the miss comes from the facing
        // and not from the distance.
        Assert.False(f.Physics.Raycast(new Vector3(0.2f, -5, 0.2f), Vector3.UnitY, 10f).Hit);
    }

    [Fact]
    public void AColliderMovedByCodeIsFoundWhereItWasMoved()
    {
        using var f = new PhysicsFixture();
        var crate = f.Box("Crate", new Vector3(0, 0, 0), Vector3.One);
        f.Steps(1);
        crate.Transform.Position = new Vector3(10, 0, 0);
        f.Steps(1);
        Assert.Equal("Crate", f.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY).Object?.Name);
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY).Hit);
        crate.Get<BoxCollider>()!.Size = new Vector3(1, 4, 1);
        // The crate is now 4 high about y = 0, so its top is at 2 and the ray from 5 travels 3. No
        // step runs in between: a new size has to show at once.
        Assert.Equal(3f, f.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY).Distance, 3);
    }
}
