/*
 * Checks that a follower tracks its target's position plus an offset scaled and turned by the
 * target, while keeping its own rotation. Each case sets the two private fields by hand, steps the
 * test scene and compares world positions. The last test destroys the target and expects the
 * follower to stay put.
 */
using System.Numerics;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>An object kept at an offset in a target's own space: scale and rotation apply to the offset, not to the follower.</summary>
public sealed class FollowerTests : IDisposable
{
    private readonly TestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The offset is scaled first and then rotated: scale 0.5 turns (4, 0, -2) into (2, 0, -1), and
    /// scale 2 with a 90 degree roll makes (0, 1, 0) a sideways offset of length 2.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector3> Cases => new()
    {
        // Target scale, target roll (degrees about z), offset, where the follower ends up relative to the target.
        { 2f, 0f, new(0, 1, 0), new(0, 2, 0) },
        { 1f, 0f, Vector3.Zero, Vector3.Zero },
        { 2f, 90f, new(0, 1, 0), Rotations.FromEuler(0, 0, 90).Rotate(new Vector3(0, 2, 0)) },
        { 0.5f, 0f, new(4, 0, -2), new(2, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_follower_sits_at_the_offset_in_the_targets_space(float scale, float roll, Vector3 offset, Vector3 expected)
    {
        var target = _s.ObjectAt("Head", new Vector3(3, 1, 5)).Transform;
        target.LocalScale = new Vector3(scale);
        target.LocalRotation = Rotations.FromEuler(0, 0, roll);
        var follower = _s.Object("Hat");
        var turned = Rotations.FromEuler(0, 45, 0);
        follower.Transform.Rotation = turned;
        var f = follower.Add<Follower>();
        f._target = target;
        f._correctionVector = offset;

        _s.Step();
        // Moving the target from z = 5 to z = 6 between steps shows that the offset is applied
        // again, not just once at the start.
        target.Position += new Vector3(0, 0, 1);
        _s.Step();

        Assert.True(Rotations.ApproximatelyEqual(new Vector3(3, 1, 6) + expected, follower.Transform.Position), $"{follower.Transform.Position}");
        Assert.True(Rotations.ApproximatelyEqual(turned, follower.Transform.Rotation));
    }

    [Fact]
    public void A_follower_whose_target_is_gone_stays_where_it_was()
    {
        var target = _s.ObjectAt("Head", new Vector3(1, 1, 1));
        var follower = _s.Object("Hat").Add<Follower>();
        follower._target = target.Transform;
        _s.Step();
        target.Destroy();
        _s.Step(2);

        Assert.Equal(new Vector3(1, 1, 1), follower.Transform.Position);
    }
}
