/*
 * Plays one level twice through PlayWindow: once drawing strokes until the riddle is won, once
 * drawing none until the kicker is caught. Both tests press play before they read the riddle. In
 * the first, a handler on the window's Stepped event gathers counter texts and ragdoll travel
 * while the stroke loop runs, and the closing assertions read what it gathered. Screenshots are a
 * side product for people and decide nothing.
 */
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>The angry-enemies level in the real window, played with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class AngryWindowTests
{
    private const string Level = "Levels/AngryCharge";

    /// <summary>How far ahead of an enemy, towards the kicker, a stroke aims: it runs on while the ball flies.</summary>
    private const float Lead = 2.2f;

    [SkippableFact]
    public void Strokes_at_the_charging_enemies_fell_them_as_ragdolls_the_counter_rises_and_the_level_is_won()
    {
        using var w = PlayWindow.Open(Level);
        w.PressPlay();
        var riddle = Assert.IsType<AngryRagdollRiddleMaster>(w.Controller.RiddleMaster);
        var label = riddle.KillCounter!.Label!;
        var shown = new List<string> { label.Text };
        // Filled by the step handler in order of first sight; the same object is the key in the
        // two dictionaries that follow.
        var ragdolls = new List<SceneObject>();
        // How far the first body of each ragdoll got from where it appeared.
        var starts = new Dictionary<SceneObject, Vector3>();
        var travel = new Dictionary<SceneObject, float>();
        // Subscribed before the first stroke, so a text or ragdoll that lasts only a short while
        // is still seen on the step it appears.
        w.Stepped += () =>
        {
            // Only changes are recorded, so a counter that jumped from 1/5 to 3/5 or fell back
            // would leave a different list from the one asserted at the end.
            if (label.Text != shown[^1])
            {
                shown.Add(label.Text);
            }

            // An enemy may be in both lists and keeps its ragdoll over many steps; the Contains
            // check stops a second entry.
            foreach (var e in riddle.PresetEnemies.Concat(riddle.ActiveEnemies))
            {
                if (e.LastRagdoll is { } r && !ragdolls.Contains(r))
                {
                    ragdolls.Add(r);
                }
            }

            foreach (var r in ragdolls)
            {
                // A ragdoll that is gone or has no body is skipped, and its travel keeps the last
                // value reached.
                var body = r.IsAlive() ? r.FindInChildren<RigidBody>() : null;
                if (body is null)
                {
                    continue;
                }

                var p = body.Transform.Position;
                // TryAdd succeeds only on the first sighting, which fixes the start point and
                // opens the travel entry that the maximum below reads.
                if (starts.TryAdd(r, p))
                {
                    travel[r] = 0f;
                }

                travel[r] = MathF.Max(travel[r], Vector3.Distance(starts[r], p));
            }
        };
        Assert.Equal("0/5", label.Text);
        Assert.True(riddle.KillCounter.Owner.ActiveInHierarchy);

        bool reviewed = false;
        // Five falls are needed; the cap of 40 leaves room for misses yet ends the test if the
        // level can't be won.
        for (int stroke = 0; stroke < 40 && UIManager.Default!.CurState == UIManager.State.Play; stroke++)
        {
            // Guards the nearest-enemy search, which gives null on an empty list. On a timeout the
            // loop ends and the win check below reports the failure.
            if (!w.Until(() => !w.Panel.ActivityStopped && riddle.ActiveEnemies.Count > 0, 5))
            {
                break;
            }

            var kicker = w.Player.Transform.Position;
            var target = riddle.ActiveEnemies.MinBy(e => Vector3.Distance(e.Transform.Position, kicker))!;
            var at = target.Transform.Position;
            // Flattened to the ground. With the kicker at z 0 and the enemy at z 10 this is (0, 0,
            // -1), so the aim lies at z 7.8, 0.3 above the enemy's position.
            var toward = Vector3.Normalize(new Vector3(kicker.X - at.X, 0f, kicker.Z - at.Z));
            var aim = at + (toward * Lead) + new Vector3(0f, 0.3f, 0f);
            var ball = w.Ball.Transform.Position;
            // The first point is halfway from ball to aim, which makes the stroke a straight line.
            w.Draw(w.StrokeFromBall(Vector3.Lerp(ball, aim, 0.5f), aim));
            if (!reviewed && ragdolls.Count > 0)
            {
                SaveForReview(w.Capture(), "angry-charge-fall");
                reviewed = true;
            }
        }

        Assert.True(w.Until(() => UIManager.Default!.CurState == UIManager.State.Win, 3), $"not won: {riddle.KillsCount} falls, {UIManager.Default!.CurState}");
        Assert.Equal(["0/5", "1/5", "2/5", "3/5", "4/5", "5/5"], shown);
        Assert.Equal(1, w.Scene.Log.Count("riddle victory"));

        // Every fall left a ragdoll body that was thrown from where the enemy stood.
        Assert.Equal(5, ragdolls.Count);
        Assert.All(ragdolls, r => Assert.True(travel[r] > 0.5f, $"a ragdoll moved only {travel[r]} m"));
    }

    [SkippableFact]
    public void Waiting_without_a_stroke_lets_an_enemy_reach_the_kicker_and_the_level_is_lost()
    {
        using var w = PlayWindow.Open(Level);
        w.PressPlay();
        var riddle = Assert.IsType<AngryRagdollRiddleMaster>(w.Controller.RiddleMaster);

        // No stroke is drawn, so only the enemies' own advance can end the level.
        Assert.True(w.Until(() => UIManager.Default!.CurState == UIManager.State.Failed, 20), $"not lost: {UIManager.Default!.CurState}");
        Assert.NotNull(w.Player.Ragdoll);
        Assert.Equal(CharacterStatus.ModelHided, w.Player.status);
        Assert.Equal(0, riddle.KillsCount);
        Assert.Equal(1, w.Scene.Log.Count("Fail"));
        w.For(1.2);
        Assert.Contains(riddle.ActiveEnemies, e => e.Owner.Get<Platform.Animation.AnimationController>()!.IsPlaying("Victory"));
        SaveForReview(w.Capture(), "angry-charge-lost");
    }

    /// <summary>Keeps the frame as a PNG for a person to look at when KICKPATH_REVIEW_DIR names a folder.</summary>
    private static void SaveForReview(FrameCapture frame, string name)
    {
        // An unset and an empty variable both fail the pattern, so nothing is written.
        if (Environment.GetEnvironmentVariable("KICKPATH_REVIEW_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            DesktopHost.SavePng(frame, Path.Combine(dir, name + ".png"));
        }
    }
}
