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
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        Assert.True(Rotations.ApproximatelyEqual(q, back), $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotations.FromEuler(30, 40, 50);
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

        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Position, new Vector3(3, 0, 0)));
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Forward, Vector3.UnitX));
        Assert.True(Rotations.ApproximatelyEqual(parent.Transform.InverseTransformPoint(new Vector3(3, 0, 0)), new Vector3(0, 0, 1)));

        child.Transform.SetParent(null);
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.Position, new Vector3(3, 0, 0)));
        Assert.True(Rotations.ApproximatelyEqual(child.Transform.LocalScale, new Vector3(2, 2, 2)));
    }
}
