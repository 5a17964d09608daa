/*
 * Checks the static helpers in Functions against small object trees built in a TestScene. xUnit
 * makes a new instance of the class for each test case, so every case starts with its own scene
 * and Dispose tears it down. Trees are built from the parent down with Object, or placed in space
 * with ObjectAt when distance or visibility matters. Many trees hold an inactive object on
 * purpose, because the helpers are expected to walk through those too.
 */
using System.Numerics;
using KickPath.Game.Utilities;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.Utilities;

public sealed class FunctionsTests : IDisposable
{
    private readonly TestScene _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FullNameRunsFromTheRootDownAndARootIsItsOwnName()
    {
        var root = _world.Object("Level");
        var leaf = _world.Object("Goal", _world.Object("Pitch", root));

        Assert.Equal("Level", Functions.GetFullName(root));
        Assert.Equal("Level/Pitch/Goal", Functions.GetFullName(leaf));
    }

    [Fact]
    public void FindObjectSearchesDepthFirstFromTheParentItselfInactiveIncluded()
    {
        var root = _world.Object("Door");
        var hidden = _world.Object("Hinge", root, active: false);
        var deep = _world.Object("Door", _world.Object("Panel", hidden));
        _world.Object("Plate", root);
        // This Plate lies two levels below the inactive Hinge, while the other Plate is a direct
        // child of the root. Hinge was added first, so a depth-first search finishes its whole
        // branch and meets the deeper one first. A breadth-first search would return the other.
        var deepPlate = _world.Object("Plate", _world.Object("Frame", hidden));

        Assert.Same(root, Functions.FindObject(root, "Door"));
        // Starting at Hinge leaves the root out of the search, so the Door under Panel is found
        // instead of the one above.
        Assert.Same(deep, Functions.FindObject(hidden, "Door"));
        Assert.Same(deepPlate, Functions.FindObject(root, "Plate"));
        Assert.Null(Functions.FindObject(root, "Nowhere"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetActiveAllComponentsReachesInactiveDescendants(bool active)
    {
        var root = _world.Object("Menu");
        var hidden = _world.Object("Hidden", root, active: false);
        var components = new Component[]
        {
            root.Add<SpriteRenderer>(), hidden.Add<SpriteRenderer>(), _world.Object("Deep", hidden).Add<Camera>(),
        };
        // Each component starts at the opposite value, so one that the call misses still holds the
        // wrong state at the end.
        foreach (var c in components)
        {
            c.Enabled = !active;
        }

        Functions.SetActiveAllComponents(root, active);

        Assert.All(components, c => Assert.Equal(active, c.Enabled));
    }

    [Fact]
    public void LayerAndSortingChangesReachEveryone()
    {
        var root = _world.Object("Icons");
        var child = _world.Object("Child", root, active: false);
        var grandchild = _world.Object("Grandchild", child);
        var sprites = new[] { root.Add<SpriteRenderer>(), child.Add<SpriteRenderer>() };
        // A start value other than zero tells adding from assigning: -2 + 3 gives 1, where
        // assigning would give 3.
        sprites[1].SortingOrder = -2;

        Functions.ChangeLayerForAll(sprites, 3);
        Functions.SetLayerRecursively(root, Layers.UI);

        Assert.Equal([3, 1], sprites.Select(s => s.SortingOrder));
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(Layers.UI, o.Layer));
    }

    /// <summary>
    /// A marker counts as visible while any part of it is inside. At x = 3.6 its inner edge is at
    /// 3.1, within 3.25; at x = 4 it is at 3.5, outside. The row with z = -10 lies behind the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(100f, 0f, 10f, false)]
    [InlineData(3.6f, 0f, 10f, true)]
    [InlineData(4f, 0f, 10f, false)]
    public void VisibilityFollowsTheCameraFrustum(float x, float y, float z, bool visible)
    {
        // Portrait screen: 10 m ahead the picture's edge is some 3.25 m to the side, and the marker is 1 m wide.
        var camera = _world.Object("Camera").Add<Camera>();
        var sprite = _world.ObjectAt("Marker", new Vector3(x, y, z)).Add<SpriteRenderer>();

        Assert.Equal(visible, Functions.IsObjectVisible(camera, sprite));
    }

    [Fact]
    public void GetAllComponentsListsOwnThenEachChildDepthFirst()
    {
        var root = _world.Object("Root");
        var first = _world.Object("First", root, active: false);
        var second = _world.Object("Second", root);
        // The order is the root's own two, then First with its child Under, then Second. Going
        // level by level would put Second before Under.
        var expected = new[]
        {
            root.Add<SpriteRenderer>(), root.Add<SpriteRenderer>(), first.Add<SpriteRenderer>(),
            _world.Object("Under", first).Add<SpriteRenderer>(), second.Add<SpriteRenderer>(),
        };
        // A component of another type on the root must not appear in the result.
        root.Add<Camera>();

        Assert.Equal(expected, Functions.GetAllComponents<SpriteRenderer>(root));
    }

    [Fact]
    public void RemoveNullKeepsTheOrderAndDropsDestroyedObjects()
    {
        var a = _world.Object("A");
        var b = _world.Object("B");
        var gone = _world.Object("Gone");
        gone.Destroy();
        // The frame lets the destruction take effect. The local variable still holds a reference
        // afterwards, so RemoveNull has to recognise destroyed objects as well as plain nulls.
        _world.Step();
        var list = new List<SceneObject?> { null, a, gone, null, b };

        Functions.RemoveNull(list);

        Assert.Equal([a, b], list);
    }

    [Fact]
    public void NearestNeverReturnsTheObjectItselfAndTiesGoToTheEarlier()
    {
        var self = _world.ObjectAt("Self", Vector3.Zero).Transform;
        var far = _world.ObjectAt("Far", new Vector3(0, 0, 5)).Transform;
        var tieFirst = _world.ObjectAt("TieFirst", new Vector3(2, 0, 0)).Transform;
        var tieSecond = _world.ObjectAt("TieSecond", new Vector3(-2, 0, 0)).Transform;
        var closest = _world.ObjectAt("Closest", new Vector3(0, 1, 0)).Transform;

        // Both tie objects are 2 away and Far is 5 away, so the order of the list decides. The
        // next line swaps the two and gets the other one.
        Assert.Same(tieFirst, Functions.FindNearest(self, [self, far, tieFirst, tieSecond]));
        Assert.Same(tieSecond, Functions.FindNearest(self, [self, tieSecond, far, tieFirst]));
        Assert.Same(closest, Functions.FindNearest(self, [far, tieFirst, closest]));
        // The second list holds exclusions: without the objects at distances 2 and 1, the one at 5
        // is the nearest left.
        Assert.Same(far, Functions.FindNearest(self, [tieFirst, far, closest], [tieFirst, closest]));
        Assert.Null(Functions.FindNearest(self, [self, far], [far]));
        Assert.Null(Functions.FindNearest(self, []));
    }

    [Fact]
    public void NearestFromAPointUsesThePointAndAFlatPointLiesAtZeroDepth()
    {
        var deep = _world.ObjectAt("Deep", new Vector3(0, 0, 5)).Transform;
        var side = _world.ObjectAt("Side", new Vector3(2, 0, 0)).Transform;

        Assert.Same(side, Functions.FindNearest(Vector2.Zero, [deep, side]));
        // From z = 4, Deep is 1 away and Side about 4.5, so the answer flips. This shows that
        // depth counts when the start is a Vector3.
        Assert.Same(deep, Functions.FindNearest(new Vector3(0, 0, 4), [deep, side]));
        Assert.Same(side, Functions.FindNearest(Vector3.Zero, [deep, side, null]));
    }

    /// <summary>
    /// The first row is 50 deep but just 1 away in the XY plane, so it is found within 2. The last
    /// row lies exactly at the limit, which counts as inside.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 50f, 2f, true)]
    [InlineData(0f, 3f, 0f, 2f, false)]
    [InlineData(2f, 0f, 0f, 2f, true)]
    public void MaximumSearchDistanceIgnoresDepth(float x, float y, float z, float max, bool found)
    {
        var self = _world.ObjectAt("Self", Vector3.Zero).Transform;
        var other = _world.ObjectAt("Other", new Vector3(x, y, z)).Transform;

        var nearest = Functions.FindNearest(self, [self, other], max);

        Assert.Equal(found ? other : null, nearest);
    }

    [Fact]
    public void NearestComponentSkipsExcludedObjectsAndItsOwn()
    {
        var self = _world.ObjectAt("Self", Vector3.Zero);
        var own = self.Add<SpriteRenderer>();
        var near = _world.ObjectAt("Near", new Vector3(1, 0, 0)).Add<SpriteRenderer>();
        var nearCamera = near.Owner.Add<Camera>();
        var far = _world.ObjectAt("Far", new Vector3(3, 0, 0)).Add<SpriteRenderer>();

        Assert.Same(near, Functions.FindNearest(self.Transform, [own, far, near]));
        // Near is excluded through its Camera, not through the renderer being searched for, so
        // exclusions are matched by owning object.
        Assert.Same(far, Functions.FindNearest(self.Transform, [own, near, far], [nearCamera]));
    }
}
