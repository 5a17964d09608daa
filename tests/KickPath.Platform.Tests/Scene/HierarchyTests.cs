/*
 * Checks parent links, world and local poses, change versions and sibling order of scene
 * transforms. Each test case gets a fresh host from xUnit, builds a small tree in its scene and
 * reads the transforms back without stepping a frame, so changes must be visible at once. Calls
 * that would break the tree are expected to throw, whereas unusable numbers are dropped silently
 * and leave the old value in place.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetParentRefusesCyclesAndLeavesTheHierarchyAlone()
    {
        var a = _host.Scene.CreateObject("A");
        var b = _host.Scene.CreateObject("B", a.Transform);
        var c = _host.Scene.CreateObject("C", b.Transform);

        // C is a grandchild of A, so the check has to follow the whole chain of parents, not just
        // the direct one. The next line is the shortest cycle, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));

        // A refused call must not have changed a link halfway: A is still the only root, and B and
        // C still hang below it.
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(c, a.FindByPath("B/C"));
        Assert.Equal([a], _host.Scene.Roots);
    }

    [Fact]
    public void SetParentAcrossScenesIsRefused()
    {
        // A bare second scene is enough here, since the refusal depends on the two scenes being
        // different.
        var other = new GameScene();
        var mine = _host.Scene.CreateObject("Mine");
        var theirs = other.CreateObject("Theirs");

        Assert.Throws<InvalidOperationException>(() => mine.Transform.SetParent(theirs.Transform));
        Assert.Contains(mine, _host.Scene.Roots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues(bool keepWorldPose)
    {
        var parent = _host.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = _host.Scene.CreateObject("Obj");
        obj.Transform.Position = new Vector3(0, 1, 2);
        obj.Transform.Rotation = Rotations.FromEuler(0, 30, 0);
        int version = obj.Transform.Version;

        obj.Transform.SetParent(parent.Transform, keepWorldPose);

        Assert.NotEqual(version, obj.Transform.Version);
        if (keepWorldPose)
        {
            AssertNear(new Vector3(0, 1, 2), obj.Transform.Position);
            Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(0, 30, 0), obj.Transform.Rotation));
            // The parent's scale is 2, so keeping a world scale of 1 means that the local scale
            // has to become 0.5.
            AssertNear(Vector3.One, obj.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(0, 1, 2), obj.Transform.LocalPosition);
            // (0, 1, 2) scaled by 2, turned 90° about y (z goes to x), moved by 10 along x.
            AssertNear(new Vector3(14, 2, 0), obj.Transform.Position);
            // Both turns are about y, so they add up: 90° from the parent and 30° of its own.
            Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(0, 120, 0), obj.Transform.Rotation));
        }
    }

    [Fact]
    public void MovingAParentMovesTheVersionOfEveryDescendant()
    {
        var a = _host.Scene.CreateObject("A");
        var b = _host.Scene.CreateObject("B", a.Transform);
        var c = _host.Scene.CreateObject("C", b.Transform);
        int vb = b.Transform.Version;
        int vc = c.Transform.Version;
        int va = a.Transform.Version;

        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Twice without reading in between: the second move must be seen too.
        int vcAfterFirst = c.Transform.Version;
        a.Transform.LocalPosition = new Vector3(2, 0, 0);

        // Versions are compared by order only, so the size of each increase is left open.
        Assert.True(b.Transform.Version > vb);
        Assert.True(c.Transform.Version > vcAfterFirst && vcAfterFirst > vc);
        AssertNear(new Vector3(2, 0, 0), c.Transform.Position);

        int stillA = a.Transform.Version;
        // A change travels down the tree, not up, so moving the leaf must leave the version of A
        // as it was.
        c.Transform.LocalPosition = Vector3.One;
        Assert.Equal(stillA, a.Transform.Version);
        Assert.True(stillA > va);
    }

    [Fact]
    public void NonFiniteValuesAreRefused()
    {
        var t = _host.Scene.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);

        // One bad component refuses the whole vector; y and z do not become 0, and the position
        // stays (1, 2, 3).
        t.Position = new Vector3(float.NaN, 0, 0);
        t.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
        // All components are finite here, but a quaternion of length zero is no rotation, so it is
        // refused as well.
        t.LocalRotation = new Quaternion(0, 0, 0, 0);

        AssertNear(new Vector3(1, 2, 3), t.Position);
        AssertNear(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    /// <summary>
    /// The zero vector has no direction. In the second row z alone would be usable, but the NaN
    /// spoils the whole vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void DirectionsThatPointNowhereAreRefused(float x, float y, float z)
    {
        var t = _host.Scene.CreateObject("T").Transform;
        // A rotation other than identity, so that a setter which falls back to identity is caught
        // too.
        var turned = Rotations.FromEuler(10, 20, 30);
        t.Rotation = turned;

        t.Forward = new Vector3(x, y, z);
        t.Up = new Vector3(x, y, z);
        t.Right = new Vector3(x, y, z);

        Assert.True(Rotations.ApproximatelyEqual(turned, t.Rotation));
    }

    [Fact]
    public void SettingDirectionsTurnsTheObject()
    {
        var t = _host.Scene.CreateObject("T").Transform;

        t.Forward = new Vector3(1, 0, 0);
        AssertNear(Vector3.UnitX, t.Forward);
        // The two results fit a 90° turn about y, which takes z to x and x to -z.
        AssertNear(-Vector3.UnitZ, t.Right);

        // Length 2 shows that only the direction counts, since Up reads back with length 1.
        t.Up = new Vector3(0, 0, -2);
        AssertNear(-Vector3.UnitZ, t.Up);
    }

    [Fact]
    public void SiblingOrderDecidesLookUpOrder()
    {
        var root = _host.Scene.CreateObject("Root");
        var first = _host.Scene.CreateObject("Same", root.Transform);
        var second = _host.Scene.CreateObject("Same", root.Transform);

        Assert.Same(first, root.FindChild("Same"));
        // Moving the second object to index 0 pushes the first to 1, and the lookup by name
        // returns the lowest index that matches.
        second.Transform.SetAsFirstSibling();

        Assert.Same(second, root.FindChild("Same"));
        Assert.Equal(0, second.Transform.SiblingIndex);
        Assert.Equal(1, first.Transform.SiblingIndex);
    }

    /// <summary>
    /// Rotation and scaling round their results, so points within 0.0001 count as equal. A NaN
    /// coordinate makes the comparison false and fails the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
