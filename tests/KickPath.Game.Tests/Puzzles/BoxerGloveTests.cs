/*
 * Plays two boxing glove levels frame by frame, from the strike on the plate to the arm's return.
 * A punch begins either with a real stroke at the plate or with a direct call to TargetHit, and
 * the riddle's Progress then decides when each pin is swapped for its prepared ragdoll. The tests
 * step the scene themselves and compare pins, ragdolls and arm length between steps. Goals scored
 * before the punch, a level restart and the pictures over struck pins have separate tests.
 */
using System.Numerics;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.Mechanisms;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The boxing glove levels played headless: the plate, the punch along the row of pins, goals before and after it.</summary>
public sealed class BoxerGloveTests
{
    /// <summary>
    /// Frame length in seconds, used to turn a duration into a number of steps: at 0.02 s, 2.5 s
    /// become 125 steps.
    /// </summary>
    private const double BallSceneDt = KickPath.Game.Tests.PathBall.BallScene.Dt;

    /// <summary>
    /// Screen point where the strokes start; the bend and the end are world points that StrokeAt
    /// projects onto the screen.
    /// </summary>
    private static readonly Vector2 Ball = new(333, 724);

    /// <summary>A stroke that bends on the way and lifts over a world point.</summary>
    private static void StrokeAt(MechanismScene m, Vector3 bend, Vector3 at) => m.Stroke(Ball, m.Screen(bend), m.Screen(at));

    /// <summary>
    /// Kicks at the plate and returns in the first frame the punch is seen running, so a caller can
    /// watch it from its start. The bend is put at half the plate's X and Z on the ground: for a
    /// plate at (2, 1, 10) it would be (1, 0, 5).
    /// </summary>
    private static void StrikePlate(MechanismScene m, BoxerGloveRiddleMaster riddle)
    {
        var plate = riddle._targetPlate!.Transform.Position;
        StrokeAt(m, new Vector3(plate.X * 0.5f, 0f, plate.Z * 0.5f), plate);
        Assert.True(m.S.RunUntil(() => riddle.Hitting, 4), $"the plate was not struck; ball at {m.S.Ball.Transform.Position}");
    }

    [Theory]
    [InlineData("Levels/GlovePins")]
    [InlineData("Levels/GloveGuard")]
    public void Striking_the_plate_punches_the_pins_over_in_their_order_and_the_arm_pulls_back(string level)
    {
        using var m = new MechanismScene(level);
        var riddle = m.Level.FindInChildren<BoxerGloveRiddleMaster>()!;
        var pins = riddle._pins.Select(p => p!).ToArray();
        // Recorded while the pins still stand; the distances the bodies are thrown are measured
        // from these points.
        var starts = pins.Select(p => p.Transform.Position).ToArray();
        Assert.Equal(BoxerGloveRiddleMaster.ARMATURE_START_SCALE, riddle.ArmLength, 3);
        Assert.All(riddle.PreparedRagdolls, b => Assert.False(b!.ActiveSelf));

        StrikePlate(m, riddle);
        // Each pin goes down in the frame the punch's progress first reaches its share of the row, not before.
        var downAt = new float[pins.Length];
        float last = 0f;
        // Progress is read before and after the step. A pin must fall in the step that carries
        // progress across its share (i + 1) / count: with four pins the second has share 0.5, so a
        // step from 0.48 to 0.52 must drop it. A value of 0 in downAt means the pin is still
        // standing.
        while (riddle.Hitting)
        {
            last = riddle.Progress;
            m.S.Step();
            for (int i = 0; i < pins.Length; i++)
            {
                if (downAt[i] == 0f && !pins[i].ActiveSelf)
                {
                    downAt[i] = riddle.Progress;
                    Assert.True(last < (i + 1f) / pins.Length, $"pin {i} went down late: {last} {riddle.Progress}");
                }
            }
        }

        for (int i = 0; i < pins.Length; i++)
        {
            // This is the other half of the timing check, that no pin fell early. The small
            // tolerance absorbs float rounding at the share itself.
            Assert.True(downAt[i] >= (i + 1f) / pins.Length - 1e-5f, $"pin {i} went down at {downAt[i]}");
            Assert.True(riddle.PreparedRagdolls[i]!.ActiveSelf);
        }

        Assert.Equal(BoxerGloveRiddleMaster.ARMATURE_NORMAL_SCALE, riddle.ArmLength, 2);
        Assert.False(riddle._gloveAnimator!.Enabled);
        // Runs 2.5 s so that the arm has finished pulling back and the bodies have had time to
        // fall before they are examined.
        m.S.Step((int)(2.5 / BallSceneDt));
        Assert.False(riddle.Retracting);
        Assert.InRange(riddle.ArmLength, BoxerGloveRiddleMaster.ARMATURE_END_SCALE - 1.5f, BoxerGloveRiddleMaster.ARMATURE_END_SCALE);
        // Every body was knocked over, and the row was swept along the punch: the last pin flew clear.
        var push = Vector3.Normalize(starts[0] - riddle.Transform.Position);
        for (int i = 0; i < pins.Length; i++)
        {
            var body = riddle.PreparedRagdolls[i]!.FindInChildren<RigidBody>()!;
            // Up.Y is 1 for an upright body and about 0.7 at a tilt of 45 degrees, so the body
            // must lean further than that.
            Assert.True(body.Transform.Up.Y < 0.7f, $"pin {i}'s body still stands: up {body.Transform.Up}");
            Assert.True(Vector3.Dot(body.Transform.Position - starts[i], push) > 0f, $"pin {i}'s body lies at {body.Transform.Position}");
        }

        var lastBody = riddle.PreparedRagdolls[^1]!.FindInChildren<RigidBody>()!;
        // The other bodies need only have moved forward along the punch; the last one must have
        // travelled more than 1.5 units.
        Assert.True(Vector3.Dot(lastBody.Transform.Position - starts[^1], push) > 1.5f, $"the last body lies at {lastBody.Transform.Position}");

        // A second strike during the return or after it changes nothing.
        float arm = riddle.ArmLength;
        riddle.TargetHit();
        m.S.Step(5);
        Assert.False(riddle.Hitting);
        Assert.Equal(arm, riddle.ArmLength);
    }

    [Fact]
    public void A_goal_before_the_punch_only_ends_the_attempt_and_never_loses_the_level_however_many_tries_were_used()
    {
        using var m = new MechanismScene("Levels/GlovePins");
        var riddle = m.Level.FindInChildren<BoxerGloveRiddleMaster>()!;
        // The loop scores two goals more than this, so TriesDone passes the limit while "Fail"
        // must stay out of the log.
        int tries = m.Controller.LevelSettings!.TriesCount;
        // Round the row of pins into the goal, more often than there are tries.
        for (int goal = 1; goal <= tries + 2; goal++)
        {
            Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick, 3));
            StrokeAt(m, new Vector3(-1.3f, 0f, 7f), new Vector3(-2.7f, 0f, 13.6f));
            Assert.True(m.S.RunUntil(() => m.S.Scene.Log.Count("ball reached gates") == goal, 6), $"goal {goal} was not scored");
            Assert.Equal(goal, m.S.Scene.Log.Count("next stage"));
            // The early goal must leave the ragdolls unused, ready for a later punch.
            Assert.True(riddle.RagdollsReady);
        }

        Assert.True(m.Controller.TriesDone > tries);
        Assert.False(m.S.Scene.Log.Contains("Fail"));
        Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick, 3), "no further attempt after the early goals");
    }

    [Fact]
    public void A_level_restart_stands_the_pins_up_with_fresh_bodies_and_the_next_punch_knocks_them_down_one_by_one_again()
    {
        using var m = new MechanismScene("Levels/GlovePins");
        var riddle = m.Level.FindInChildren<BoxerGloveRiddleMaster>()!;
        // Starts the punch directly, without a ball.
        riddle.TargetHit();
        m.S.Step((int)(2 / BallSceneDt));
        // Copied because the restart puts fresh bodies in place; the old ones can then still be
        // checked for having been destroyed.
        var spent = riddle.PreparedRagdolls.ToArray();

        m.Controller.LevelRestart();
        m.S.Step(2);
        Assert.All(riddle._pins, p => Assert.True(p!.ActiveSelf));
        Assert.All(spent, b => Assert.True(b!.IsDestroyed));
        Assert.All(riddle.PreparedRagdolls, b => Assert.False(b!.ActiveSelf));
        Assert.Equal(BoxerGloveRiddleMaster.ARMATURE_START_SCALE, riddle.ArmLength, 3);
        Assert.True(riddle._gloveAnimator!.Enabled);

        riddle.TargetHit();
        // Four frames are enough for progress to reach the first pin's share but not the second's,
        // so exactly one pin is down.
        m.S.Step(4);
        Assert.Equal([false, true, true, true], riddle._pins.Select(p => p!.ActiveSelf));
    }

    [Fact]
    public void A_ball_on_a_pin_shows_one_picture_a_second_the_two_pictures_in_turn()
    {
        using var m = new MechanismScene("Levels/GlovePins");
        var riddle = m.Level.FindInChildren<BoxerGloveRiddleMaster>()!;
        // Searches the scene anew at each call, so the result holds only the pictures present at
        // that moment.
        string[] Pictures() => [.. m.S.Scene.FindComponents<SpriteRenderer>().Where(r => r.Owner.Name == "spiritEmoji").Select(r => r.Texture!.Name)];

        // Straight at the second pin.
        StrokeAt(m, new Vector3(-0.3f, 0f, 5f), riddle._pins[1]!.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Assert.True(m.S.RunUntil(() => Pictures().Length > 0, 4), "no picture over the struck pin");
        Assert.True(riddle._pins[1]!.FindInChildren<KickPath.Platform.Animation.AnimationController>()!.IsPlaying("Block"));
        // Comes less than a second after the first picture, so it must add nothing.
        riddle.ShowEmoji(riddle._pins[2]!.Transform.Position);
        Assert.Single(Pictures());
        Assert.EndsWith("loser3", Pictures()[0]);

        // Just over one second, enough for a new picture to be allowed while the first is still on
        // show; hence two are found.
        m.S.Step((int)(1.05 / BallSceneDt));
        riddle.ShowEmoji(riddle._pins[2]!.Transform.Position);
        Assert.Equal(2, Pictures().Length);
        Assert.Contains(Pictures(), p => p.EndsWith("loser1", StringComparison.Ordinal));
    }
}
