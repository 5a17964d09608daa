/*
 * Drives the goalkeeper through whole attempts on two levels and checks its state, its save move
 * and the goals credited to its counter. Strokes are fixed screen paths, while some tests hit the
 * keeper directly or throw the ball to control timing exactly. An attempt runs from Protecting
 * through Catching, possibly Fallen, to RoundFinished, and the next may be played once Protecting
 * returns. Several tests record what happens inside the condition passed to RunUntil, because
 * moves and counts change between the start and the end of the wait.
 */
using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.Mechanisms;
using KickPath.Game.Tests.PathBall;
using KickPath.Platform.Animation;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The goalkeeper on the shipped levels: its saves, its fall to a burst of balls, and the goals it lets count.</summary>
public sealed class GoalkeeperTests
{
    private const string CurveLevel = "Levels/KeeperCurve";
    private const string GatesLevel = "Levels/KeeperGates";

    /// <summary>Where the ball lies on the reference screen.</summary>
    private static readonly Vector2 Ball = new(333, 724);

    /// <summary>Straight up the middle, at the keeper.</summary>
    private static readonly Vector2[] Straight = [Ball, new(309, 565), new(286, 406)];

    /// <summary>Out wide to the left and in late to the right of the keeper.</summary>
    private static readonly Vector2[] Bent = [Ball, new(188, 466), new(416, 417)];

    /// <summary>Up the left through both gates.</summary>
    private static readonly Vector2[] ThroughGates = [Ball, new(263, 545), new(187, 370)];

    [Fact]
    public void A_straight_stroke_is_saved_once_and_kicked_back_with_one_emoji_an_attempt_that_alternates()
    {
        using var m = new MechanismScene(CurveLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        var animator = k.Model!.Object.Get<AnimationController>()!;
        // Effects already seen. Add returns true only the first time, so a picture that stays for
        // many frames is recorded once.
        var emojis = new HashSet<SpiritEffect>();
        var pictures = new List<string>();

        for (int attempt = 1; attempt <= 2; attempt++)
        {
            int emojisBefore = emojis.Count;
            m.Stroke(Straight);
            var moves = new List<ProtectAction>();
            bool flewBack = false;
            // The condition also does the recording, so it has to run through to its end before
            // returning whether the attempt is over.
            Assert.True(m.S.RunUntil(() =>
            {
                // Only changes are stored: Nothing, Nothing, Kick, Kick becomes [Nothing, Kick]. A
                // return to Nothing or a second move would lengthen the list and fail the check
                // below.
                if (moves.Count == 0 || moves[^1] != k.Action)
                {
                    moves.Add(k.Action);
                }

                // Negative Z points from the keeper back towards the kicker. Speed counts only
                // once a save move is under way, so nothing before the save can set the flag.
                flewBack |= k.Action != ProtectAction.Nothing && m.S.Ball.rigidbody!.Velocity.Z < -5f;
                foreach (var e in m.S.Scene.FindComponents<SpiritEffect>())
                {
                    if (emojis.Add(e))
                    {
                        pictures.Add(e.Owner.Get<Platform.Rendering.SpriteRenderer>()!.Texture!.Name);
                    }
                }

                return k.State == GoalkeeperState.RoundFinished;
            }, 4), $"the attempt never ended; keeper {k.State}");

            Assert.Equal([ProtectAction.Nothing, ProtectAction.Kick], moves);
            Assert.Equal("BallKick", animator.CurrentStateName());
            Assert.True(flewBack, "the ball did not fly back off the keeper");
            Assert.True(m.S.Ball.Transform.Position.Z < k.Model.Position.Z - 1f);
            // One new effect per attempt, however many frames the ball and keeper were in contact.
            Assert.Equal(emojisBefore + 1, emojis.Count);
            Assert.Equal(attempt, m.S.Scene.Log.Count("next stage"));
            Assert.Equal(0, m.S.Scene.Log.Count("ball reached gates"));
            Assert.Equal(0, k.Counter!.HitsMade);
            // The next stroke has to wait until the keeper is ready again.
            Assert.True(m.S.RunUntil(() => k.State == GoalkeeperState.Protecting, 3), "no new attempt");
        }

        Assert.Equal(2, pictures.Count);
        Assert.EndsWith("1", pictures[0], StringComparison.Ordinal);
        Assert.EndsWith("3", pictures[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_stroke_bent_round_the_keeper_scores_and_two_such_goals_win_the_level()
    {
        using var m = new MechanismScene(CurveLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        m.Stroke(Bent);
        Assert.True(m.S.RunUntil(() => m.S.Ball.ReachedGates, 4), $"no goal; ball at {m.S.Ball.Transform.Position}, keeper at {k.Model!.Position}");
        Assert.NotEqual(GoalkeeperState.Fallen, k.State);
        Assert.Equal(1, k.Counter!.HitsMade);
        // Shows that one goal is not enough, and the time spent waiting for a win also lets the
        // next attempt begin before the second stroke.
        Assert.False(m.Won(1.5));

        m.Stroke(Bent);
        Assert.True(m.Won(), string.Join(", ", m.S.Host.LogLines.Select(l => l.Text)));
        Assert.Equal(2, k.Counter.HitsMade);
    }

    /// <summary>
    /// With a limit of three hits, the third leaves the keeper standing and the fourth fells it. At
    /// 0.1 s apart four hits span 0.3 s; at 0.35 s apart each hit finds the earlier ones expired.
    /// </summary>
    [Theory]
    // Exactly as many hits as it takes, close together: it stands; one more fells it.
    [InlineData(0.1f, 3, false)]
    [InlineData(0.1f, 4, true)]
    // Hits further apart than the window never add up.
    [InlineData(0.35f, 6, false)]
    public void Hits_add_up_only_within_one_window_and_a_fallen_keeper_stays_down_until_the_next_attempt(float gap, int hits, bool falls)
    {
        using var m = new MechanismScene(GatesLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        // Between kicks, so no ball comes near it but the hits below.
        int most = 0;
        for (int i = 0; i < hits; i++)
        {
            k.GoalkeeperHit();
            // Read straight after the hit, before time passes, because the count can be gone by
            // the end of the gap. The peak is what gets compared.
            most = Math.Max(most, k.Hits);
            m.S.Host.RunFor(gap, BallScene.Dt);
        }

        Assert.Equal(falls, k.State == GoalkeeperState.Fallen);
        // Three cases: a fallen keeper peaks at one hit over its limit, hits 0.35 s apart never
        // get past 1, and the remaining case counts all its hits, here 3.
        Assert.Equal(falls ? k.HitsToDisable + 1 : gap > 0.3 ? 1 : hits, most);
        if (!falls)
        {
            Assert.True(k.Model!.Object.ActiveSelf);
            Assert.Null(k.Ragdoll);
            return;
        }

        // On falling, the model is hidden and a ragdoll takes its place. Its bodies must lie on
        // the BallCopy layer.
        Assert.False(k.Model!.Object.ActiveSelf);
        var bodies = k.Ragdoll!.FindAllInChildren<RigidBody>();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.Equal(Layers.BallCopy, b.Owner.Layer));
        // Further hits on the fallen keeper change nothing; it lies there through the rest of the attempt.
        k.GoalkeeperHit();
        int attempt = m.Controller.Attempt;
        // While the attempt number is unchanged, the ragdoll must be alive and the model hidden at
        // each check, so getting up even briefly fails the test. The assertion stops applying once
        // the number changes.
        Assert.True(m.S.RunUntil(() =>
        {
            Assert.True(m.Controller.Attempt != attempt || (k.Ragdoll.IsAlive() && !k.Model.Object.ActiveSelf), "it got up during the attempt");
            return m.Controller.Attempt != attempt;
        }, 6), "no next attempt");
        // One more frame after the attempt number changes, before the keeper is expected to be
        // back up with its ragdoll gone.
        m.S.Step();
        Assert.Equal(GoalkeeperState.Protecting, k.State);
        Assert.True(k.Model.Object.ActiveSelf);
        Assert.Null(k.Ragdoll);
    }

    [Fact]
    public void Copies_knock_the_keeper_down_and_those_that_score_after_are_counted_once_in_the_outcome_step()
    {
        // The target is raised to 1000 so the many goals of one attempt cannot win the level, and
        // the attempt ends through the keeper instead.
        using var m = new MechanismScene(GatesLevel, level => level.FindChild("Goalkeeper")!.Get<BallsCounter>()!._hitsCountNeeded = 1000);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        m.Stroke(ThroughGates);
        var counts = new List<int> { 0 };
        // -1 marks that the keeper has not fallen yet; the goal count is captured once, when
        // Fallen is first seen. The expected 0 thus proves both that it fell and that no goal came
        // before.
        int goalsWhenFallen = -1;
        Assert.True(m.S.RunUntil(() =>
        {
            if (k.State == GoalkeeperState.Fallen && goalsWhenFallen < 0)
            {
                goalsWhenFallen = m.S.Scene.Log.Count("ball reached gates");
            }

            // Stores a count only when it differs from the last one. Goals credited one at a time
            // would give 0, 1, 2 and so on, instead of the two entries expected.
            if (counts[^1] != k.Counter!.HitsMade)
            {
                counts.Add(k.Counter.HitsMade);
            }

            return k.State == GoalkeeperState.RoundFinished;
        }, 6), $"no outcome; keeper {k.State}");

        Assert.Equal(0, goalsWhenFallen);
        int goals = m.S.Scene.Log.Count("ball reached gates");
        Assert.True(goals >= 5, $"only {goals} goals");
        // One step from nothing to every goal of the attempt, then the next attempt.
        Assert.Equal([0, goals], counts);
        Assert.Equal(1, m.S.Scene.Log.Count("next stage"));
        Assert.True(m.S.RunUntil(() => k.State == GoalkeeperState.Protecting, 3), "no new attempt");
        // The goals carry over into the new attempt and are not reset with it.
        Assert.Equal(goals, k.Counter!.HitsMade);
    }

    [Fact]
    public void A_miss_where_the_keeper_is_the_puzzle_ends_the_attempt_through_it_and_the_next_attempt_follows()
    {
        using var m = new MechanismScene(GatesLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        // Far out to the right, clear of the gates and the keeper.
        m.Stroke(Ball, new(480, 600), new(535, 520));
        Assert.True(m.S.RunUntil(() => m.S.Scene.Log.Contains("ball missed"), 6), $"no miss; ball at {m.S.Ball.Transform.Position}");
        // Checked without a further step: by the time the miss is found in the log, the keeper
        // must already have finished the round.
        Assert.Equal(GoalkeeperState.RoundFinished, k.State);
        Assert.Equal(1, m.S.Scene.Log.Count("next stage"));
        Assert.True(m.S.RunUntil(() => k.State == GoalkeeperState.Protecting && !m.S.Panel.ActivityStopped, 3), "no new attempt");
        Assert.Equal(0, k.Counter!.HitsMade);
    }

    [Fact]
    public void The_gates_level_is_won_by_goals_added_up_over_attempts()
    {
        using var m = new MechanismScene(GatesLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        int needed = k.Counter!.HitsCountNeeded;
        // Totals after each attempt, kept for the failure message and for the final comparison
        // with the target.
        var after = new List<int>();
        for (int attempt = 0; attempt < 4 && m.Controller.CurrentGameStatus != GameStatus.Cutscene; attempt++)
        {
            m.Stroke(ThroughGates);
            Assert.True(m.S.RunUntil(() => k.State == GoalkeeperState.RoundFinished || m.Controller.CurrentGameStatus == GameStatus.Cutscene, 6));
            after.Add(k.Counter.HitsMade);
            // Waits for the win as well as testing for it. Without a win the total must still be
            // below the target, and the loop strokes again.
            if (!m.Won(1))
            {
                Assert.True(k.Counter.HitsMade < needed);
            }
        }

        Assert.True(m.Controller.CurrentGameStatus == GameStatus.Cutscene, $"not won; goals after each attempt {string.Join(", ", after)}");
        Assert.True(after[^1] >= needed);
        Assert.Equal(1, m.S.Scene.Log.Count("riddle victory"));
    }

    [Theory]
    // A high ball (over 1 m) is jumped for only when it is due within 0.5833 s, a low one kicked away within 1.5 s.
    [InlineData(2.0f, 0.66f, ProtectAction.Nothing)]
    [InlineData(2.0f, 0.5f, ProtectAction.Jump)]
    [InlineData(0.4f, 1.4f, ProtectAction.Kick)]
    [InlineData(0.4f, 1.7f, ProtectAction.Nothing)]
    public void The_save_move_is_chosen_by_the_balls_height_and_when_it_is_due(float height, float due, ProtectAction expected)
    {
        using var m = new MechanismScene(CurveLevel);
        var k = m.Find<Goalkeeper>("Goalkeeper");
        var keeper = k.Model!.Position;
        var from = new Vector3(keeper.X, height, keeper.Z - 4.3f);
        // Speed that covers the straight distance to the keeper in the given time. With the keeper
        // at height 0, a ball 2 m up and 4.3 m in front is 4.74 m away, so being due in 0.5 s
        // takes about 9.5 m/s.
        float speed = Vector3.Distance(from, keeper) / due;
        // Without gravity the ball keeps the height it was thrown at, so the height under test is
        // the one the keeper sees.
        m.S.Ball.rigidbody!.UseGravity = false;
        m.Throw(from, new Vector3(0f, 0f, speed));
        // The ball is thrown, not kicked, so the keeper is told of the kick by hand; two frames
        // later it must be Catching with its move chosen.
        k.OnPlayerKick();
        m.S.Step(2);

        Assert.Equal(GoalkeeperState.Catching, k.State);
        Assert.Equal(expected, k.Action);
        if (expected == ProtectAction.Jump)
        {
            var animator = k.Model.Object.Get<AnimationController>()!;
            Assert.Equal("GoalkeeperCatch", animator.CurrentStateName());
            // The clip has started by now, but the model needs some more frames to rise above 1 m.
            m.S.Step(8);
            Assert.True(k.Model.Position.Y > 1f, $"it did not leave the ground: {k.Model.Position}");
        }
    }
}
