/*
 * Checks how a gate's operation and number change the count of balls in play, and how the copies
 * are laid out, pooled and reused. Each test that needs a scene builds its own MultiplierScene,
 * whose constructor loads a gate level and starts play, so no pool or count carries over between
 * tests. Most then set a starting count with Balls and call ApplyModifier on the host directly,
 * without flying a ball through a gate. BallsInPlay includes the real ball, while AddedBalls and
 * unstoppedBallsCount cover only copies, which is why expected values often differ by one.
 */
using System.Numerics;
using KickPath.Game.PathBall;

namespace KickPath.Game.Tests.PathBall;

/// <summary>The gate arithmetic, the rings of new copies, the cap and the pool, on a shipped gate level.</summary>
public sealed class MultiplierTests
{
    /// <summary>
    /// Fractions are dropped and the total is held between 1 and 300: 3 times 1.5 is 4.5 and gives
    /// 4, 50 times 10 is 500 and gives 300, 4 times -2 is -8 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, MultiplierMode.Multiply, 2f, 2)]
    [InlineData(2, MultiplierMode.Multiply, 3f, 6)]
    [InlineData(3, MultiplierMode.Multiply, 1.5f, 4)]
    [InlineData(50, MultiplierMode.Multiply, 10f, 300)]
    [InlineData(1, MultiplierMode.Multiply, 0.5f, 1)]
    [InlineData(4, MultiplierMode.Multiply, -2f, 1)]
    [InlineData(1, MultiplierMode.Add, 3f, 4)]
    [InlineData(1, MultiplierMode.Add, 3.9f, 4)]
    [InlineData(298, MultiplierMode.Add, 5f, 300)]
    [InlineData(5, MultiplierMode.Divide, 2f, 2)]
    [InlineData(1, MultiplierMode.Divide, 2f, 1)]
    [InlineData(6, MultiplierMode.Divide, 1.5f, 4)]
    [InlineData(4, MultiplierMode.Substract, 1f, 3)]
    [InlineData(3, MultiplierMode.Substract, 5f, 1)]
    [InlineData(1, MultiplierMode.Substract, 1f, 1)]
    public void A_gate_turns_the_balls_in_play_into_its_result_capped_at_300_and_never_below_the_ball(
        int before, MultiplierMode mode, float val, int after)
    {
        using var m = new MultiplierScene();
        m.Balls(before);
        // Copied to an array before the modifier runs, since AddedBalls changes with it. The ball
        // itself is not in the list, so a result of 3 keeps the first 2 copies. When the count
        // grows, Take just yields fewer and the array goes unused.
        var oldest = m.Host.AddedBalls.Take(after - 1).ToArray();

        m.Host.ApplyModifier(val, mode);

        Assert.Equal(after, m.Host.BallsInPlay);
        Assert.Equal(after - 1, m.Host.unstoppedBallsCount);
        Assert.Equal(after - 1, m.Host.AddedBalls.Count(g => g.ActiveSelf));
        if (after < before)
        {
            // Copies go back newest first.
            Assert.Equal(oldest, m.Host.AddedBalls);
        }
    }

    /// <summary>
    /// Add drops the fraction in its label just as it does in its arithmetic (3.7 shows as +3),
    /// while Multiply keeps it (x1.5).
    /// </summary>
    [Theory]
    [InlineData("x", 2f, "x2")]
    [InlineData("x", 1.5f, "x1.5")]
    [InlineData("+", 3.7f, "+3")]
    [InlineData(":", 2f, ":2")]
    [InlineData("-", 1f, "-1")]
    public void A_gate_shows_its_operation_as_a_sign_and_a_number(string sign, float val, string label)
    {
        var mode = sign switch
        {
            "x" => MultiplierMode.Multiply,
            "+" => MultiplierMode.Add,
            ":" => MultiplierMode.Divide,
            _ => MultiplierMode.Substract,
        };
        Assert.Equal(label, MultiplierTrigger.Label(mode, val));
    }

    [Fact]
    public void The_shipped_gates_show_their_signs()
    {
        using var m = new MultiplierScene("Levels/Level6");
        // Sorted so that the order in which the scene finds its gates does not matter; the
        // expected list below is in sort order too. A gate without a Label child or its text fails
        // here with a null reference.
        var labels = m.S.Scene.FindComponents<MultiplierTrigger>()
            .Select(g => g.Owner.Transform.FindChild("Label")!.Object.Get<KickPath.Platform.Rendering.TextRenderer>()!.Text)
            .Order();
        Assert.Equal(["-3", ":2", "x2", "x3"], labels);
    }

    [Fact]
    public void Divide_by_zero_is_refused_with_a_log_line_and_the_balls_stay()
    {
        using var m = new MultiplierScene();
        m.Balls(4);
        m.Host.ApplyModifier(0f, MultiplierMode.Divide);
        Assert.Equal(4, m.Host.BallsInPlay);
        Assert.Contains(m.S.Host.LogLines, l => l.Text.Contains("cannot be applied", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3 times 0 is 0, but the real ball cannot be taken away, so the count ends at 1. The pool
    /// holding as many copies as were ever made shows that none got lost on the way back.
    /// </summary>
    [Fact]
    public void A_gate_to_no_balls_returns_every_copy_and_leaves_nothing_counting()
    {
        using var m = new MultiplierScene();
        m.Balls(3);
        m.Host.ApplyModifier(0f, MultiplierMode.Multiply);
        Assert.Equal(1, m.Host.BallsInPlay);
        Assert.Equal(0, m.Host.unstoppedBallsCount);
        Assert.Equal(m.Host.CopiesMade, m.Host.PoolCount);
    }

    [Fact]
    public void The_first_ring_holds_24_small_copies_at_1_13_ball_radii_and_the_lowest_is_lifted_above_the_ground()
    {
        using var m = new MultiplierScene();
        var p = m.Ball.Transform.Position;
        // 31 balls are the real one and 30 copies: 24 fill the first ring and 6 start the second.
        m.Balls(31);
        var copies = m.Copies;

        // Around the ball in the host's plane (across the pitch), 15 degrees apart, a little ahead or behind at random.
        // Copies that would sit under the ground (the three lowest: the ball is 0.11 m up, the ring 0.124 m out) are
        // lifted to a quarter of their depth above it.
        float r = 1.13f * m.H;
        int lifted = 0;
        for (int k = 0; k < 24; k++)
        {
            // Slot 0 is straight above the ball and the angle grows towards negative X. At k = 12
            // the height is 0.11 - 0.124 = -0.014, lifted to about 0.004; k = 11 and 13 are the
            // other two below zero.
            float a = k * MathF.Tau / 24f;
            var at = copies[k].Transform.Position;
            float y = p.Y + (r * MathF.Cos(a));
            lifted += y < 0f ? 1 : 0;
            Assert.Equal(p.X - (r * MathF.Sin(a)), at.X, 1e-4f);
            Assert.Equal(y < 0f ? -0.25f * y : y, at.Y, 1e-4f);
        }

        Assert.Equal(3, lifted);
        Assert.All(copies, c => Assert.InRange(c.Transform.Position.Z - p.Z, -0.125f, 0.125f));
        // Measured without Z, so the random offset ahead or behind does not affect the radius.
        float Radial(BallCopy c) => new Vector2(c.Transform.Position.X - p.X, c.Transform.Position.Y - p.Y).Length();

        // The 25th copy opens the second ring, wider by the copies' spacing.
        Assert.Equal(1.52f * m.H, Radial(copies[24]), 1e-4f);
        // No frame has run since the copies were placed, so they still have their starting scale
        // and have not begun to grow.
        Assert.All(copies, c => Assert.Equal(new Vector3(0.1f), c.Transform.LocalScale));
        Assert.All(copies, c => Assert.Equal(BallCopy.TAG_NAME, c.Owner.Tag));
    }

    [Fact]
    public void Copies_come_from_the_pool_made_before_play_and_only_an_empty_pool_makes_more()
    {
        using var m = new MultiplierScene();
        Assert.Equal(Multiplier.WARM_POOL_SIZE, m.Host.PoolCount);
        Assert.Equal(Multiplier.WARM_POOL_SIZE, m.Host.CopiesMade);

        m.Balls(8);
        Assert.Equal(Multiplier.WARM_POOL_SIZE, m.Host.CopiesMade);
        // 8 times 100 is capped at 300 balls, which needs 299 copies. That is more than the warm
        // pool holds, so the total made rises to exactly 299.
        m.Host.ApplyModifier(100f, MultiplierMode.Multiply);
        Assert.Equal(Multiplier.MAX_BALLS, m.Host.BallsInPlay);
        Assert.Equal(Multiplier.MAX_BALLS - 1, m.Host.CopiesMade);

        // A new attempt takes them all back; the next gates reuse them.
        m.S.Controller.NewHitRestart();
        Assert.Equal(1, m.Host.BallsInPlay);
        Assert.Equal(0, m.Host.unstoppedBallsCount);
        // 1 plus 300 is capped at 300 again, so the 299 pooled copies suffice and the number made
        // must not move.
        m.Host.ApplyModifier(300f, MultiplierMode.Add);
        Assert.Equal(Multiplier.MAX_BALLS, m.Host.BallsInPlay);
        Assert.Equal(Multiplier.MAX_BALLS - 1, m.Host.CopiesMade);
    }
}
