/*
 * Calls the effects master directly or through the controller's restarts and reads back particle
 * counts, positions and the root objects left in the scene. Effects are made on first use or at
 * level start and then reused, except the confetti, which is made for each victory and destroyed
 * at the next restart. Calls made without a step between them add up their particles, since none
 * has aged yet, and several counts rely on that. EffectRoots is the shared check that an effect
 * exists once, or not at all.
 */
using System.Numerics;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>What the player sees of the effects: puffs and sparkles where things happen, confetti after a win, the
/// target marker at the end of a stroke; every effect made once and reused.</summary>
public sealed class EffectsMasterTests
{
    private static readonly Vector3 Ball = new(1f, 0.2f, 3f);

    [Fact]
    public void The_kick_puff_bursts_ten_particles_at_the_ball_and_the_same_puff_serves_every_attempt()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1));
        var fx = s.Controller.EffectsMaster!;
        var puff = fx.BallKickParticles;
        Assert.NotNull(puff);
        Assert.Equal(0, puff.AliveCount);

        fx.BallKickEffect(Ball);
        Assert.Equal(10, puff.AliveCount);
        Assert.All(puff.Alive.ToArray(), p => Assert.InRange(Vector3.Distance(p.Position, Ball), 0f, 0.2f));
        s.RunFor(0.1);
        Assert.InRange(puff.AliveCount, 1, 10);

        // Each attempt bursts one metre further along X, so a puff that was made anew or left
        // behind would show up as a second root.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            s.Kick();
            s.Controller.BallMissed(0f, true);
            s.RunFor(1);
            fx.BallKickEffect(Ball + new Vector3(attempt, 0f, 0f));
        }

        Assert.Same(puff, fx.BallKickParticles);
        Assert.Single(EffectRoots(s), r => r.Name == "ballKickPE");
        s.RunFor(1);
        // The particles have died but the object stays active, ready for the next kick.
        Assert.Equal(0, puff.AliveCount);
        Assert.True(puff.Owner.ActiveSelf);
    }

    [Fact]
    public void Confetti_bursts_at_the_kicker_0_9_s_after_the_victory_pose_and_is_gone_at_the_next_level_start()
    {
        using var s = new SpineScene();
        s.Play(s.Level(finish: new Vector3(2f, 0f, 12f)));
        double t0 = s.Now;
        s.Controller.BallReachedGates();
        while (s.TimeOf("endCinematic", t0) is null)
        {
            s.Step();
        }

        double pose = s.TimeOf("endCinematic", t0)!.Value;
        // The wait is measured from the recorded pose, not from now. Nothing may exist at 0.88 s
        // and the confetti must be there at 0.93 s, which brackets the 0.9 s delay.
        s.RunFor(pose + 0.88 - s.Now);
        Assert.Null(s.Controller.EffectsMaster!.Confetti);
        s.RunFor(0.05);

        var confetti = s.Controller.EffectsMaster!.Confetti;
        Assert.NotNull(confetti);
        Assert.Equal(s.Player.Transform.Position, confetti.Transform.Position);
        // The systems need one frame after creation before their bursts can be counted.
        s.Step();
        var bursts = confetti.FindAllInChildren<ParticleSystem>();
        Assert.True(bursts.Count >= 2, "confetti of more than one colour");
        Assert.All(bursts, b => Assert.True(b.AliveCount >= 20));
        s.RunFor(0.3);
        Assert.All(bursts, b => Assert.True(b.Alive.ToArray().Average(p => p.Position.Y) > s.Player.Transform.Position.Y + 0.5f, "confetti flies up"));

        s.Controller.LevelRestart();
        s.Step();
        Assert.True(confetti.IsDestroyed);
        Assert.Null(s.Controller.EffectsMaster.Confetti);
    }

    [Fact]
    public void A_second_victory_before_a_restart_leaves_the_first_confetti_in_place()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var fx = s.Controller.EffectsMaster!;

        fx.VictoryEffects(s.Player.Transform);
        var first = fx.Confetti!;
        fx.VictoryEffects(s.Player.Transform);
        s.Step();

        // Confetti refers only to the latest one. NewHitRestart destroys that one, so the roots go
        // from two to one and the first stays.
        Assert.NotSame(first, fx.Confetti);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, EffectRoots(s).Count(r => r.Name == "Confetti"));
        s.Controller.NewHitRestart();
        s.Step();
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, EffectRoots(s).Count(r => r.Name == "Confetti"));
    }

    /// <summary>
    /// The marker is visible for 1 s whatever the show time; the show time only sets when shrinking
    /// begins. With 0.5 it stays full for half a second, and with 2 it drops to 0.1 + 0.9 * 0.475 =
    /// 0.5275 on the first step.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_target_marker_shows_at_full_size_then_shrinks_towards_a_tenth_and_hides_after_1_s(float showTime)
    {
        // The number goes into JSON, so it is written with the invariant culture; a decimal comma
        // would break the file.
        using var fx = new FxScene($""" "_targetShowTime": {showTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} """);
        var s = fx.Spine;
        var effects = s.Controller.EffectsMaster!;
        var end = new Vector3(2f, 0f, 10f);
        var marker = effects.TargetMarker!;
        Assert.False(marker.ActiveSelf);
        Assert.NotNull(marker.Get<SpriteRenderer>()!.Texture);

        effects.TargetLockedEffect(end);

        Assert.True(marker.ActiveSelf);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        // The marker stands half a metre from the end point towards the camera and turns its
        // forward axis to it.
        var towardsCamera = Vector3.Normalize(FxScene.CameraPosition - end);
        Assert.True(Vector3.Distance(end + (towardsCamera * 0.5f), marker.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(marker.Transform.Forward, towardsCamera) > 0.9999f);

        const float dt = 0.05f;
        float left = 1f;
        // Takes 19 steps of 0.05 s and leaves the one that hides the marker to the code below. The
        // small margin absorbs rounding in the repeated subtraction.
        while (left - dt > 1e-4f)
        {
            s.Host.Step(1, dt);
            left -= dt;
            // A show time of 0 divides to infinity, which the clamp turns into 1, so the marker
            // keeps its full size until it hides.
            float expected = 0.1f + (0.9f * Math.Clamp(left / showTime, 0f, 1f));
            Assert.True(marker.ActiveSelf);
            Assert.Equal(expected, marker.Transform.LocalScale.X, 1e-3f);
        }

        s.Host.Step(1, dt);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(0f, effects.TargetTimer);
    }

    [Fact]
    public void A_new_attempt_hides_the_target_marker_and_the_next_stroke_shows_the_same_one()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1));
        var effects = s.Controller.EffectsMaster!;
        effects.TargetLockedEffect(new Vector3(0f, 0f, 8f));
        var marker = effects.TargetMarker!;
        s.RunFor(0.3);

        // The restart must hide the marker within the call itself, as no step runs before the
        // check. The next stroke then starts again from full size.
        s.Controller.NewHitRestart();
        Assert.False(marker.ActiveSelf);
        Assert.Equal(0f, effects.TargetTimer);

        effects.TargetLockedEffect(new Vector3(0f, 0f, 9f));
        Assert.Same(marker, effects.TargetMarker);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        Assert.Single(EffectRoots(s), r => r.Name == "targetMarker");
    }

    [Fact]
    public void A_riddle_hit_before_any_riddle_effect_loads_both_with_the_burst_sizes_of_their_templates()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var fx = s.Controller.EffectsMaster!;
        Assert.False(fx.RiddlesPackLoaded);

        // One hit loads both riddle effects, so the later completion finds its system ready.
        fx.RiddleHitEffect(Ball);

        Assert.True(fx.RiddlesPackLoaded);
        Assert.NotNull(fx.RiddleCompleteParticles);
        Assert.Equal(15, fx.RiddleHitCount);
        Assert.Equal(40, fx.RiddleCompleteCount);
        Assert.Equal(15, fx.RiddleHitParticles!.AliveCount);
        // World space matters because the one system is moved for each burst: particles already in
        // the air stay where they are.
        Assert.Equal(ParticleSimulationSpace.World, fx.RiddleHitParticles.SimulationSpace);
        Assert.Equal(ParticleSimulationSpace.World, fx.RiddleCompleteParticles.SimulationSpace);

        var solved = new Vector3(0f, 1f, 6f);
        fx.RiddleCompleteEffect(solved);
        fx.RiddleHitEffect(Ball);
        Assert.Equal(40, fx.RiddleCompleteParticles.AliveCount);
        // No frame has passed since the first hit, so the two bursts add up: 15 + 15 = 30.
        Assert.Equal(30, fx.RiddleHitParticles.AliveCount);
        Assert.Equal(solved, fx.RiddleCompleteParticles.Transform.Position);
        Assert.Single(EffectRoots(s), r => r.Name == "riddleHitPE");
        Assert.Single(EffectRoots(s), r => r.Name == "riddleCompletedPE");
    }

    [Fact]
    public void A_gate_burst_takes_the_gates_pose_and_is_made_once()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var fx = s.Controller.EffectsMaster!;
        var gate = s.Scene.CreateObject("Gate");
        gate.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 7f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));

        fx.MultiplierHitEffect(gate.Transform);
        fx.MultiplierHitEffect(gate.Transform);

        var burst = fx.MultiplierHitParticles!;
        // Two calls with no step between them, at 30 particles each.
        Assert.Equal(60, burst.AliveCount);
        Assert.Equal(gate.Transform.Position, burst.Transform.Position);
        Assert.True(KickPath.Platform.Mathematics.Rotations.ApproximatelyEqual(gate.Transform.Rotation, burst.Transform.Rotation));
        Assert.Single(EffectRoots(s), r => r.Name == "multiplierHitPE");
    }

    [Fact]
    public void Effects_with_missing_templates_are_skipped_without_trouble()
    {
        // Bare level content, without the effect templates that FxScene copies in, makes every
        // load come back empty.
        using var content = new LevelContent();
        using var s = new SpineScene(options: content.Options());
        s.Play(s.Level(tries: -1));
        var fx = s.Controller.EffectsMaster!;

        fx.TargetLockedEffect(Vector3.Zero);
        fx.BallKickEffect(Vector3.Zero);
        fx.RiddleHitEffect(Vector3.Zero);
        fx.RiddleCompleteEffect(Vector3.Zero);
        fx.MultiplierHitEffect(s.Player.Transform);
        fx.VictoryEffects(s.Player.Transform);
        fx.DisappearEffect(Vector3.Zero);
        // The restart and the run past 1 s take the hiding, clearing and timer code through the
        // case where nothing was made.
        s.Controller.NewHitRestart();
        s.RunFor(1.5);

        Assert.Null(fx.TargetMarker);
        Assert.Null(fx.Confetti);
        Assert.Equal(0, fx.RiddleHitCount);
        Assert.Empty(EffectRoots(s));
    }

    [Fact]
    public void A_level_restart_puts_the_effects_master_back_at_the_spawn_point_and_clears_its_effects()
    {
        using var s = new SpineScene();
        s.Play(s.Level(spawn: new Vector3(4f, 0f, 2f)));
        var fx = s.Controller.EffectsMaster!;
        fx.TargetLockedEffect(new Vector3(0f, 0f, 8f));
        fx.VictoryEffects(s.Player.Transform);
        // Moves the master away first, so that its return to the spawn point can be seen.
        fx.Transform.Position = new Vector3(9f, 9f, 9f);

        s.Controller.LevelRestart();
        s.Step();

        Assert.Equal(new Vector3(4f, 0f, 2f), fx.Transform.Position);
        Assert.False(fx.TargetMarker!.ActiveSelf);
        Assert.Null(fx.Confetti);
    }

    [Fact]
    public void Destroying_the_controller_takes_the_effects_with_it()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var fx = s.Controller.EffectsMaster!;
        fx.RiddleHitEffect(Ball);
        fx.MultiplierHitEffect(s.Player.Transform);
        // The effects are roots of their own and not children of the controller, so destroying it
        // does not remove them by itself; they have to be cleaned up explicitly.
        Assert.NotEmpty(EffectRoots(s));

        s.Controller.Owner.Destroy();
        s.Step();

        Assert.Empty(EffectRoots(s));
    }

    /// <summary>Root objects made from the effect templates.</summary>
    private static List<SceneObject> EffectRoots(SpineScene s)
    {
        // Finds the effects by their renderers or particle systems, inactive ones included,
        // because a hidden marker still counts. Confetti has several systems under one root, so
        // Distinct is needed to count it once. Objects waiting to be destroyed are left out.
        string[] names = ["ballKickPE", "riddleHitPE", "riddleCompletedPE", "multiplierHitPE", "Confetti", "targetMarker"];
        return s.Scene.FindComponents<ParticleSystem>(includeInactive: true).Select(p => p.Transform.Root.Object)
            .Concat(s.Scene.FindComponents<SpriteRenderer>(includeInactive: true).Select(r => r.Transform.Root.Object))
            .Where(o => !o.IsDestroyed && !o.IsDestroyPending && names.Contains(o.Name))
            .Distinct()
            .ToList();
    }
}
