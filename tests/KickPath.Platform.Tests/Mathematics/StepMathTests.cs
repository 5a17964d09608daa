/*
 * Checks the StepMath functions that move a number, point, rotation or direction towards a goal by
 * at most a given step, and the one that folds a number into a back-and-forth motion. The tests
 * share no state and pass plain values, so each stands alone. Comparisons without a digit count
 * demand the goal exactly; the others allow for rounding.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Tests.Mathematics;

public sealed class StepMathTests
{
    /// <summary>
    /// The step is a size without direction, so 10 towards 0 by 3 gives 7, and a step of 0 leaves
    /// the number where it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9f, 10f, 3f, 10f)] // within a step: lands on the goal
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(2f, 10f, 0f, 2f)]
    public void A_number_steps_towards_its_goal_and_lands_on_it(float from, float to, float step, float expected) =>
        Assert.Equal(expected, StepMath.MoveTowards(from, to, step));

    [Fact]
    public void A_point_steps_along_the_straight_line_and_lands_exactly_on_its_goal()
    {
        var to = new Vector3(3f, 4f, 0f);
        // The goal is 5 away, so a step of 1 covers a fifth of each coordinate.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), StepMath.MoveTowards(Vector3.Zero, to, 1f));
        Assert.Equal(to, StepMath.MoveTowards(new Vector3(2.9f, 3.9f, 0f), to, 1f));
        // A step of zero or less moves nothing; a negative one does not back away from the goal.
        Assert.Equal(Vector3.UnitX, StepMath.MoveTowards(Vector3.UnitX, to, 0f));
        Assert.Equal(Vector3.UnitX, StepMath.MoveTowards(Vector3.UnitX, to, -1f));
    }

    [Fact]
    public void A_rotation_turns_by_at_most_the_step_the_short_way_and_lands_on_its_goal()
    {
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Rotations.Deg2Rad);
        var part = StepMath.RotateTowards(Quaternion.Identity, to, 30f);
        Assert.Equal(30f, Rotations.Angle(Quaternion.Identity, part), 2);
        Assert.Equal(60f, Rotations.Angle(part, to), 2);
        // 60 degrees remain, so a step of 61 has to stop at the goal.
        Assert.True(Rotations.ApproximatelyEqual(to, StepMath.RotateTowards(part, to, 61f)));
        // The same rotation written with the opposite sign is no turn at all.
        Assert.Equal(0f, Rotations.Angle(to, StepMath.RotateTowards(to, Quaternion.Negate(to), 1f)), 2);
    }

    [Fact]
    public void A_direction_turns_towards_another_while_its_length_steps_towards_the_others()
    {
        // Angle and length step separately: 45 of the 90 degrees, and from 2 to 3 on the way to 5.
        var turned = StepMath.RotateTowards(Vector3.UnitX * 2f, Vector3.UnitZ * 5f, 45f, 1f);
        Assert.Equal(3f, turned.Length(), 4);
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(Vector3.Normalize(turned), Vector3.UnitX)) * Rotations.Rad2Deg, 2);
        Assert.True(turned.Z > 0f, "it turned away from the goal");
        Assert.Equal(Vector3.UnitZ * 5f, StepMath.RotateTowards(Vector3.UnitX * 5f, Vector3.UnitZ * 5f, 90f, 0f));

        // Opposite directions still turn by the step.
        var back = StepMath.RotateTowards(Vector3.UnitX, -Vector3.UnitX, 90f, 0f);
        Assert.Equal(0f, Vector3.Dot(back, Vector3.UnitX), 4);
        Assert.Equal(1f, back.Length(), 4);
    }

    /// <summary>
    /// The pattern repeats every two lengths: 1.25 is 0.25 past the top and gives 0.75, while -0.25
    /// mirrors to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-0.25f, 0.25f)]
    [InlineData(-1.5f, 0.5f)]
    public void Ping_pong_rises_for_one_length_and_falls_for_the_next(float t, float expected) =>
        Assert.Equal(expected, StepMath.PingPong(t, 1f), 5);

    [Fact]
    public void Ping_pong_scales_with_its_length_and_a_length_of_zero_stays_at_zero()
    {
        // 3.5 is 0.5 past the top at 3, so it has come back down to 2.5.
        Assert.Equal(2.5f, StepMath.PingPong(3.5f, 3f), 5);
        Assert.Equal(0f, StepMath.PingPong(3.5f, 0f));
    }
}
