using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Animation;
using KickPath.Platform.Physics;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The angry-enemies levels played headless: spawns, hits, the kick loop's copies, the win, the loss and the restart.</summary>
public sealed class AngryRagdollRiddleTests
{
    /// <summary>Enemies that never charge: the attack delay outlasts the test.</summary>
    private static void Standing(AngryRagdollRiddleMaster r) => r._attackTimer = 1000f;

    [Fact]
    public void No_more_than_twenty_enemies_are_in_play_and_a_fall_is_replaced_in_the_next_frame()
    {
        using var a = new AngryScene("AngryCharge", r =>
        {
            r._attackTimer = 0.02f;
            r._enemyRespawnTime = 0.02f;
            r._enemyMoveSpeed = 0f;
        });
        var r = a.Riddle;
        Assert.True(a.S.RunUntil(() => r.ActiveEnemies.Count == AngryRagdollRiddleMaster.MAX_ENEMIES_COUNT, 2));
        a.S.Step(20);
        Assert.Equal(20, r.ActiveEnemies.Count);
        Assert.Equal(20, r.ActiveEnemies.Distinct().Count());

        var fallen = r.ActiveEnemies[5];
        r.ReturnEnemyToPool(fallen.Owner);
        Assert.Equal(19, r.ActiveEnemies.Count);
        Assert.False(fallen.Owner.ActiveSelf);
        a.S.Step();
        Assert.Equal(20, r.ActiveEnemies.Count);
        // The one that fell is taken from the pool again, running in from the spawn disc.
        Assert.Same(fallen, r.ActiveEnemies[^1]);
        Assert.True(fallen.Owner.ActiveSelf);
        Assert.InRange(Vector3.Distance(fallen.Transform.Position, r.Transform.Position), 0f, r._spawnRadius + 0.01f);
        Assert.Empty(r.DisabledEnemies);
    }

    public static TheoryData<float, float, bool> ToughnessCases() => new()
    {
        // Distance down the pitch, toughness, brought down. Far down the pitch the kick loop has handed the ball over to
        // a copy, which meets the enemy at about 18 m/s.
        { 8f, 10f, true },
        { 21f, 20f, false },
        { 21f, 10f, true },
        { 21f, 0f, true },
        { 8f, 30f, false },
    };

    [Theory]
    [MemberData(nameof(ToughnessCases))]
    public void A_ball_brings_an_enemy_down_only_when_faster_than_its_toughness_and_the_fall_counts_once(float z, float toughness, bool down)
    {
        using var a = new AngryScene("AngryCharge", Standing);
        var r = a.Riddle;
        var enemy = r.PresetEnemies.Single(e => e.Owner.Name == "Enemy Middle");
        enemy.Toughness = toughness;
        enemy.Transform.Position = new Vector3(0f, 0f, z);
        a.StrokeAt(new Vector3(0f, 0.5f, z));
        a.S.Step(150);

        var counter = r.KillCounter!;
        if (!down)
        {
            Assert.Equal(0, r.KillsCount);
            Assert.True(enemy.Owner.ActiveSelf);
            Assert.Contains(enemy, r.ActiveEnemies);
            Assert.Null(enemy.LastRagdoll);
            return;
        }

        Assert.Equal(1, r.KillsCount);
        Assert.Equal("1/5", counter.Label!.Text);
        Assert.False(enemy.Owner.ActiveSelf);
        Assert.True(enemy.InRagdoll);
        Assert.DoesNotContain(enemy, r.ActiveEnemies);
        // The ragdoll took the enemy's place under the puzzle and was flung along the hit.
        var ragdoll = enemy.LastRagdoll!;
        Assert.True(ragdoll.Transform.IsChildOf(r.Transform));
        Assert.True(ragdoll.Get<DestructionTimer>()!.Launched);

        // A second report of the same fall changes nothing.
        r.ReturnEnemyToPool(enemy.Owner);
        Assert.Equal(1, r.KillsCount);
        Assert.Equal(1, r.DisabledEnemies.Count(g => g == enemy.Owner));
        Assert.Equal("1/5", counter.Label.Text);
    }

    [Theory]
    // Sideways offset from the enemy's middle: straight at it, and off to the side where the copy meets the body
    // near its edge, low down by the grass.
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    public void A_small_copy_rolling_fast_into_an_enemy_fells_it_and_stays_on_the_pitch(float offset)
    {
        using var a = new AngryScene("AngryCharge", Standing);
        var enemy = a.Riddle.PresetEnemies.Single(e => e.Owner.Name == "Enemy Middle");
        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        a.S.Step();

        var g = a.S.Scene.Assets.Instantiate(BallCopy.GetPrefabLink(a.S.Scene), a.Riddle.Transform)!;
        var copy = g.Get<BallCopy>()!;
        copy.CopyData(a.S.Ball);
        copy.SetLifeTimer(5f);
        copy.SetScale(0.7f);
        float radius = g.Get<SphereCollider>()!.WorldRadius;
        g.Transform.Position = new Vector3(offset, radius, 9f);
        var body = g.Get<RigidBody>()!;
        body.Velocity = new Vector3(0f, 0f, 18f);

        float lowest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            a.S.Step();
            lowest = MathF.Min(lowest, g.Transform.Position.Y);
        }

        Assert.True(enemy.InRagdoll);
        Assert.InRange(lowest, 0f, 1f);
    }

    [Fact]
    public void Kicks_follow_each_other_and_the_eleventh_copy_in_flight_is_the_oldest_taken_again()
    {
        using var a = new AngryScene("AngryCharge", Standing);
        var r = a.Riddle;
        var s = a.S;

        // Two real strokes: each ball flies on as a copy and the next one waits at the foot.
        var spot = s.Ball.Transform.Position;
        for (int kick = 1; kick <= 2; kick++)
        {
            a.StrokeAt(new Vector3(kick * 2f - 3f, 0.5f, 10f));
            Assert.True(s.RunUntil(() => s.Ball.KickCount == kick, 2));
            Assert.True(s.RunUntil(() => r.ActiveBallCopies.Count == kick, 1));
            Assert.Equal(spot, s.Ball.Transform.Position);
            Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        }

        var first = r.ActiveBallCopies[0];
        Assert.True(first.Get<BallCopy>()!.Host == r);
        Assert.True(first.Transform.Position.Z > 3f);

        // Eight more hand-overs while the copies still fly make ten; the next takes the oldest.
        for (int i = 0; i < 8; i++)
        {
            r.RestartAction();
        }

        Assert.Equal(10, r.ActiveBallCopies.Count);
        Assert.Same(first, r.ActiveBallCopies[0]);
        int made = r.Transform.Children.Count(c => c.Object.Get<BallCopy>() is not null);
        r.RestartAction();
        Assert.Equal(10, r.ActiveBallCopies.Count);
        Assert.Same(first, r.ActiveBallCopies[^1]);
        Assert.Equal(made, r.Transform.Children.Count(c => c.Object.Get<BallCopy>() is not null));
        Assert.Equal(AngryRagdollRiddleMaster.COPY_LIFETIME, first.Get<BallCopy>()!.LifeTimeLeft);

        // Their flights end and they go back to the pool.
        Assert.True(s.RunUntil(() => r.ActiveBallCopies.Count == 0, 4));
        Assert.Equal(10, r.BallCopiesPool.Count);
        Assert.All(r.BallCopiesPool, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void An_enemy_that_arrives_knocks_the_kicker_over_the_others_celebrate_and_a_restart_puts_everything_back()
    {
        using var a = new AngryScene("AngryCharge");
        var r = a.Riddle;
        var s = a.S;
        var spots = r.PresetEnemies.Select(e => e.Transform.Position).ToArray();

        // One kick on the way so a copy is in flight at the end; then nobody kicks.
        a.StrokeAt(new Vector3(4f, 0.5f, 9f));
        Assert.True(s.RunUntil(() => r.ActiveBallCopies.Count == 1, 2));
        Assert.True(s.RunUntil(() => s.Player.Ragdoll is not null, 15), "no enemy reached the kicker");
        var hitter = r.ActiveEnemies.OrderBy(e => Vector3.Distance(e.Transform.Position, s.Player.Transform.Position)).First();
        Assert.True(r.GameOver);
        Assert.True(hitter.Kicking);
        Assert.False(s.Player.Model!.ActiveSelf);
        Assert.True(s.RunUntil(() => UIManager.Default!.CurState == UIManager.State.Failed, 2));
        Assert.Equal(1, s.Host.Log.Count("Fail"));
        Assert.Equal(0, s.Host.Log.Count("riddle victory"));
        s.Step(60);
        // Those already kicking finish their kick; every other one celebrates.
        var celebrating = r.ActiveEnemies.Where(e => e.Owner.Get<AnimationController>()!.IsPlaying("Victory")).ToList();
        Assert.NotEmpty(celebrating);
        Assert.All(r.ActiveEnemies, e => Assert.True(e.Kicking != celebrating.Contains(e), $"{e.Owner.Name} neither kicks nor celebrates"));

        // The kicker lies where it fell: no cinematic pose, the camera looks down at the body.
        Assert.False(s.Player.InCinematic);
        Assert.Equal(CharacterStatus.ModelHided, s.Player.status);
        Assert.False(r.KillCounter!.Owner.ActiveSelf);

        // The fail screen's restart: the preset enemies are back at their spots, once each; no copy flies; no falls.
        s.Controller.LevelRestart();
        s.Step();
        Assert.Equal(spots, r.PresetEnemies.Select(e => e.Transform.Position).ToArray());
        Assert.Equal(r.PresetEnemies.ToArray(), r.ActiveEnemies.ToArray());
        Assert.All(r.PresetEnemies, e => Assert.True(e.Owner.ActiveSelf && !e.Kicking));
        Assert.Empty(r.ActiveBallCopies);
        Assert.All(r.BallCopiesPool, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, r.KillsCount);
        Assert.Equal("0/5", r.KillCounter.Label!.Text);
        Assert.True(r.KillCounter.Owner.ActiveSelf);
        Assert.False(r.GameOver);
        Assert.Null(s.Player.Ragdoll);
    }

    [Fact]
    public void Copies_a_gate_made_fly_on_when_the_ball_goes_back_to_the_foot()
    {
        using var a = new AngryScene("AngryGates", Standing);
        var s = a.S;
        var spot = s.Ball.Transform.Position;
        a.StrokeAt(new Vector3(0f, 0.5f, 12f));
        Assert.True(s.RunUntil(() => a.Riddle.ActiveBallCopies.Count == 1, 3), "the kicked ball was not handed over");
        Assert.Equal(spot, s.Ball.Transform.Position);
        var host = Multiplier.Current!;
        Assert.Equal(8, host.AddedBalls.Count);
        s.Step(3);
        Assert.All(host.AddedBalls, c => Assert.True(c.Transform.Position.Z > 5f, $"a gate's copy went back to the foot: {c.Transform.Position}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_or_loss_that_comes_while_the_controller_is_between_attempts_is_reported_once_it_takes_outcomes_again(bool win)
    {
        using var a = new AngryScene("AngryCharge", r =>
        {
            r._killsToWin = 1;
            r._attackTimer = win ? 1000f : 0.02f;
            r._enemyRespawnTime = 0f;
        });
        var r = a.Riddle;
        var s = a.S;
        var middle = r.PresetEnemies.Single(e => e.Owner.Name == "Enemy Middle");
        var kicker = s.Player.Transform.Position;
        middle.Transform.Position = kicker + new Vector3(0f, 0f, 3.5f);

        // The attempt timer ran out: the controller waits 0.8 s before the next attempt and drops outcomes meanwhile.
        s.Controller.BallMissed(0.5f, true);
        Assert.False(s.Controller.HandlesWinFailMessages);
        if (win)
        {
            r.ReturnEnemyToPool(middle.Owner);
        }

        s.Step(20);
        Assert.Equal(UIManager.State.Play, UIManager.Default!.CurState);
        Assert.Null(s.Player.Ragdoll);
        Assert.True(s.RunUntil(() => UIManager.Default.CurState == (win ? UIManager.State.Win : UIManager.State.Failed), 3));
        Assert.Equal(win ? 1 : 0, s.Host.Log.Count("riddle victory"));
        Assert.Equal(win ? 0 : 1, s.Host.Log.Count("Fail"));
        Assert.Equal(!win, s.Player.Ragdoll is not null);
    }
}
