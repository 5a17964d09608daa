/*
 * Pins down the rotation conventions and the parent and child pose arithmetic of scene transforms.
 * The first tests work on bare quaternions: the sense of yaw, the right vector of a look rotation
 * and the order of Euler angles. The later ones create objects in a headless host and compare
 * world and local poses, including poses that hold NaN, infinity or an all-zero rotation.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Tests.Scene;

public sealed class TransformTests
{
    [Fact]
    public void YawOfNinetyTurnsForwardToTheRight()
    {
        var q = Rotations.FromEuler(0, 90, 0);
        Assert.True(Rotations.ApproximatelyEqual(q.Rotate(Vector3.UnitZ), Vector3.UnitX));
    }

    [Fact]
    public void LookRotationFacesForwardWithRightFromUpCrossForward()
    {
        var fwd = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        var q = Rotations.LookRotation(fwd);
        Assert.True(Rotations.ApproximatelyEqual(q.Rotate(Vector3.UnitZ), fwd));
        // For a forward along (1, 0.5, 2) the cross product is along (2, 0, -1), so right stays
        // level although forward climbs.
        var right = q.Rotate(Vector3.UnitX);
        Assert.True(Rotations.ApproximatelyEqual(right, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd))));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, -100, -60)]
    [InlineData(0, 0, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        // Compares orientations and not angles, since different Euler triples can describe the
        // same rotation.
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        Assert.True(Rotations.ApproximatelyEqual(q, back), $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotations.FromEuler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this reads Z, then X, then
        // Y.
        var manual = Rotations.FromEuler(0, 40, 0) * Rotations.FromEuler(30, 0, 0) * Rotations.FromEuler(0, 0, 50);
        Assert.True(Rotations.ApproximatelyEqual(q, manual));
    }

    [Fact]
    public void ChildWorldPoseFollowsParent()
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's scale doubles (0, 0, 1) to (0, 0, 2), its yaw turns that to (2, 0, 0) and
        // its position moves it to (3, 0, 0).
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Position, new Vector3(3, 0, 0)));
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Forward, Vector3.UnitX));
        Assert.True(Rotations.ApproximatelyEqual(parent.Transform.InverseTransformPoint(new Vector3(3, 0, 0)), new Vector3(0, 0, 1)));

        // Detaching keeps the world pose, so the parent's scale of 2 has to move into the child's
        // own local scale.
        child.Transform.SetParent(null);
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Position, new Vector3(3, 0, 0)));
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.LocalScale, new Vector3(2, 2, 2)));
    }

    public static TheoryData<Vector3, Quaternion> Poses => new()
    {
        { new Vector3(0.3f, 1.7f, -2.1f), Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f)) },
        { new Vector3(float.NaN, 1f, 0f), Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f)) },
        { new Vector3(0.3f, 1.7f, -2.1f), new Quaternion(float.PositiveInfinity, 0f, 0f, 1f) },
        { new Vector3(0.3f, 1.7f, -2.1f), new Quaternion(0f, 0f, 0f, 0f) },
        { new Vector3(float.NaN, 0f, 0f), new Quaternion(0f, 0f, 0f, 0f) },
    };

    /// <summary>The physics writes every moving body's pose in one call: it must land exactly where the two setters do.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void PoseSetInOneCallIsThePoseOfBothSetters(Vector3 position, Quaternion rotation)
    {
        using var host = new HeadlessHost();
        foreach (bool parented in new[] { false, true })
        {
            var parent = host.Scene.CreateObject("p");
            parent.Transform.Position = new Vector3(1, 2, 3);
            parent.Transform.Rotation = Rotations.FromEuler(10, 70, -20);
            parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
            var once = host.Scene.CreateObject("once", parented ? parent.Transform : null).Transform;
            var twice = host.Scene.CreateObject("twice", parented ? parent.Transform : null).Transform;
            foreach (var t in new[] { once, twice })
            {
                t.LocalPosition = new Vector3(-1, 0.5f, 4);
                t.LocalRotation = Rotations.FromEuler(0, 30, 0);
                // Reads the world pose before the writes. If a transform keeps a computed world
                // pose, both start with one, and a one-call write that failed to refresh it would
                // differ from the setters' result.
                _ = t.Position;
            }

            int before = once.Version;
            var (p0, r0) = (twice.LocalPosition, twice.LocalRotation);
            once.SetPositionAndRotation(position, rotation);
            twice.Position = position;
            twice.Rotation = rotation;

            Assert.Equal(twice.LocalPosition, once.LocalPosition);
            Assert.Equal(twice.LocalRotation, once.LocalRotation);
            Assert.Equal(twice.Position, once.Position);
            Assert.Equal(twice.Rotation, once.Rotation);
            // The version must move exactly when the setters changed the local pose, so a write
            // that changes nothing may not look like a change.
            Assert.Equal(twice.LocalPosition != p0 || twice.LocalRotation != r0, once.Version != before);
        }
    }
}
