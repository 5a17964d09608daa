/*
 * Checks the rotation helpers and the transformed bounding box, mostly by rotating a known
 * direction and comparing within a tolerance, because different quaternions can be equally right.
 * The degenerate inputs, zero, opposite and parallel directions, are covered too.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Tests.Mathematics;

public sealed class RotationsTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite directions
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);

        var q = Rotations.FromToRotation(from, to);

        // The inputs differ in length and a rotation keeps length, so both sides are normalized
        // first.
        Assert.True(Rotations.ApproximatelyEqual(Vector3.Normalize(to), q.Rotate(Vector3.Normalize(from))));
    }

    [Fact]
    public void FromToRotationWithAZeroDirectionIsTheIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.UnitY, Vector3.Zero));
    }

    [Fact]
    public void LookRotationWithUpAlongForwardStillFacesForward()
    {
        // Up parallel to forward leaves the roll open, so only the facing direction is checked.
        var q = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);

        Assert.True(Rotations.ApproximatelyEqual(Vector3.UnitY, q.Rotate(Vector3.UnitZ)));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void BoxTurnedAQuarterAboutYSwapsItsWidthAndDepth()
    {
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 1, 0.5f));
        // The turn is applied first, then the lift: +x goes to -z, so the centre (1, 0, 0) becomes
        // (0, 0, -1) and then (0, 5, -1).
        var m = Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 5, 0);

        var turned = box.Transformed(m);

        Assert.True(Rotations.ApproximatelyEqual(new Vector3(0, 5, -1), turned.Center), $"{turned.Center}");
        // The second Bounds argument is the half size; its x and z values trade places.
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(0.5f, 1, 2), turned.Extents), $"{turned.Extents}");
    }
}
