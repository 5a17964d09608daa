/*
 * Plays the letter cube levels through real strokes and checks the riddle after each strike.
 * `StrikeCube` waits for an attempt, bends a stroke into one cube and returns once it turns;
 * `Shown` reads the word from the lit letters facing the kicker. The tests compare both with the
 * riddle's own state: the letter index, `Completed` and the goal's trigger zone, which is enabled
 * only when the word is right. One test skips the ball and calls the cube directly to pin down how
 * the index wraps.
 */
using System.Numerics;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.Mechanisms;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The letter cube levels played headless: the turns, the letters shown, the shut goal, the word and the end.</summary>
public sealed class RiddleCubeTests
{
    /// <summary>
    /// Screen point, in pixels, where the strokes begin; the targets are world positions turned
    /// into screen points by `m.Screen`.
    /// </summary>
    private static readonly Vector2 Ball = new(333, 724);

    /// <summary>The letters a player sees: on each cube, the lit letter on the face toward the kicker.</summary>
    private static string Shown(RiddleCubeMaster riddle) => string.Concat(riddle.Cubes.Select(c => string.Concat(c!.LetterRenderers
        .Where(r => r!.Enabled && r.Transform.Position.Z < c.Transform.Position.Z - 0.4f)
        .Select(r => ((TextRenderer)r!).Text))));

    /// <summary>
    /// Returns as soon as the cube starts to turn, not when it has finished, so a caller that needs
    /// the final pose or letter must wait for `Rotating` to fall.
    /// </summary>
    private static void StrikeCube(MechanismScene m, RiddleCube cube)
    {
        // A stroke only leads to a strike while the controller accepts a kick, so the attempt used
        // by an earlier hit has to be replaced first.
        Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick, 5), "no attempt to strike with");
        var at = cube.Transform.Position;
        // Bending out so the ball comes at the cube head on, clear of its neighbours.
        m.Stroke(Ball, m.Screen(new Vector3(at.X * 1.1f, 0f, at.Z * 0.55f)), m.Screen(at));
        Assert.True(m.S.RunUntil(() => cube.Rotating, 4), $"{cube.Owner.Name} was not struck; ball at {m.S.Ball.Transform.Position}");
    }

    /// <summary>
    /// `hits` lists cube indices in striking order. For GOAL the cubes start on letters 3, 0, 1, 1
    /// (L, G, O, O), so one hit each gives G, O, A, A and the last cube needs a second hit to reach
    /// L.
    /// </summary>
    [Theory]
    [InlineData("Levels/CubeGoal", "LGOO", new[] { 0, 1, 2, 3, 3 })]
    [InlineData("Levels/CubeBall", "LBAL", new[] { 0, 1, 2, 3 })]
    public void Each_hit_turns_a_cube_a_quarter_turn_to_its_next_letter_and_the_word_opens_the_goal(string level, string start, int[] hits)
    {
        using var m = new MechanismScene(level);
        var riddle = m.Level.FindInChildren<RiddleCubeMaster>()!;
        var goal = riddle._gatesTriggerZone!;
        m.S.Step();
        Assert.Equal(start, Shown(riddle));
        Assert.False(goal.Enabled);

        for (int h = 0; h < hits.Length; h++)
        {
            var cube = riddle.Cubes[hits[h]]!;
            var before = cube.Transform.Rotation;
            // Read before the strike, because the index moves on as soon as the hit lands. The
            // index also catches what the letters cannot: in BALL the last cube turns from one L
            // to the other.
            int shown = cube.showingIndex;
            StrikeCube(m, cube);
            // Told at once, turned over the next half second, hits ignored meanwhile.
            Assert.Equal((shown + 1) % 4, cube.showingIndex);
            Assert.True(cube.IgnoresHits);
            Assert.True(m.S.RunUntil(() => !cube.Rotating, 1));
            Assert.Equal(90f, Rotations.Angle(before, cube.Transform.Rotation), 1);
            Assert.Equal(riddle.WordToSpell[cube.showingIndex].ToString(), Shown(riddle).Substring(hits[h], 1));
            bool last = h == hits.Length - 1;
            // `last` is the expected value of three flags at once: before the final hit the riddle
            // is open, the goal shut and the cube ready for another hit; after it all three flip.
            // With GOAL the fourth hit shows GOAA, so the goal must still be shut.
            Assert.Equal(last, riddle.Completed);
            Assert.Equal(last, goal.Enabled);
            Assert.Equal(last, cube.IgnoresHits);
            // One strike uses one attempt, so the log holds exactly as many next stages as hits so
            // far.
            Assert.Equal(h + 1, m.S.Scene.Log.Count("next stage"));
        }

        Assert.Equal(riddle.WordToSpell, Shown(riddle));
        // The cubes wait, then fly up out of the way.
        var heights = riddle.Cubes.Select(c => c!.RestingHeight).ToArray();
        m.S.Step(60);
        Assert.All(riddle.Cubes, c => Assert.True(MathF.Abs(c!.Transform.Position.Y - c.RestingHeight) <= RiddleCube.JUMP_ALTITUDE + 0.01f));
        m.S.Step(100);
        for (int i = 0; i < 4; i++)
        {
            // Compared with the heights noted before the flight, so the expected value does not
            // depend on what the cubes report afterwards.
            Assert.Equal(heights[i] + RiddleCube.END_HEIGHT_DELTA, riddle.Cubes[i]!.Transform.Position.Y, 3);
        }

        Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick, 3));
        var aim = m.Controller.FinishPosition + new Vector3(0f, 0f, 0.6f);
        m.Stroke(Ball, m.Screen(new Vector3(0f, 0f, aim.Z * 0.5f)), m.Screen(aim));
        Assert.True(m.Won(), string.Join(", ", m.S.Host.LogLines.Select(l => l.Text)));
        Assert.True(m.S.Scene.Log.Contains("riddle victory"));
    }

    [Fact]
    public void Before_the_word_is_spelled_a_shot_into_the_goal_scores_nothing_and_a_level_restart_puts_everything_back()
    {
        using var m = new MechanismScene("Levels/CubeGoal");
        var riddle = m.Level.FindInChildren<RiddleCubeMaster>()!;
        m.S.Step();
        var aim = m.Controller.FinishPosition + new Vector3(-1.4f, 0.2f, 0.6f);
        // Low, under the cubes, into the shut goal.
        m.Stroke(Ball, m.Screen(new Vector3(-0.7f, 0f, aim.Z * 0.5f)), m.Screen(aim));
        // Keeps the furthest depth of the whole flight, since the ball's position when the miss is
        // logged need not be its deepest. It proves that the shut goal turned the shot down, not
        // that the shot fell short.
        float deepest = 0f;
        Assert.True(m.S.RunUntil(() =>
        {
            deepest = MathF.Max(deepest, m.S.Ball.Transform.Position.Z);
            return m.S.Scene.Log.Contains("ball missed");
        }, 8), $"no miss; ball at {m.S.Ball.Transform.Position}");
        Assert.False(m.S.Scene.Log.Contains("ball reached gates"));
        Assert.Equal("LGOO", Shown(riddle));
        Assert.True(deepest > m.Controller.FinishPosition.Z + 0.3f, $"the ball did not reach the goal: it went {deepest} m");

        // Spell it, then start the level again.
        var poses = riddle.Cubes.Select(c => c!.Transform.Rotation).ToArray();
        // The same five hits that spell GOAL in the test above; the poses were noted before the
        // first of them.
        foreach (int i in (int[])[0, 1, 2, 3, 3])
        {
            StrikeCube(m, riddle.Cubes[i]!);
        }

        Assert.True(riddle.Completed, Shown(riddle) + string.Join(",", riddle.Cubes.Select(c => c!.showingIndex)));
        m.S.Step(150);
        m.Controller.LevelRestart();
        m.S.Step();
        Assert.False(riddle.Completed);
        Assert.False(riddle._gatesTriggerZone!.Enabled);
        Assert.Equal("LGOO", Shown(riddle));
        for (int i = 0; i < 4; i++)
        {
            var c = riddle.Cubes[i]!;
            // Compared without a tolerance, so a restart that only came near the starting pose
            // would fail.
            Assert.Equal(poses[i], c.Transform.Rotation);
            Assert.False(c.IgnoresHits);
            Assert.True(MathF.Abs(c.Transform.Position.Y - c.RestingHeight) <= RiddleCube.JUMP_ALTITUDE + 0.01f);
        }
    }

    /// <summary>
    /// Start 3 is a valid face and wraps to 0 on the hit; start 7 is past the last face, becomes 0
    /// and goes to 1; start 2 simply goes to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    [InlineData(2, 3)]
    public void A_starting_letter_past_the_last_face_starts_on_the_first_and_the_last_face_turns_to_the_first(int start, int afterHit)
    {
        using var m = new MechanismScene("Levels/CubeGoal");
        var riddle = m.Level.FindInChildren<RiddleCubeMaster>()!;
        var cube = riddle.Cubes[1]!;
        m.S.Step();
        cube.Prepare(riddle, riddle.word, start);
        Assert.Equal(start > 3 ? 0 : start, cube.showingIndex);
        // No frame has to run before the check, because the index changes inside the call and only
        // the turning takes time.
        cube.TakeHit(cube.Transform.Position);
        Assert.Equal(afterHit, cube.showingIndex);
    }
}
