/*
 * Drives the drawing panel with pointer events in a headless scene and checks what a stroke leaves
 * behind: the samples held by the panel, the trajectory given to the ball, and the states of
 * controller, kicker and panel. A stroke is a press, moves and a lift, with frames stepped in
 * between so that the UI sees each event. World points are projected to pixels first, and the
 * resulting path is compared with the ground points they came from. The later tests cover what can
 * disturb a stroke: pauses, covered areas, the sky, raised objects and the darkening overlay.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.PathBall;

/// <summary>Strokes drawn with the injected pointer on the real drawing panel, over a shipped level.</summary>
public sealed class DrawPanelTests
{
    private static readonly Vector3 GoalMouth = new(0f, 0f, 10f);

    /// <summary>
    /// The offsets are x, y pairs in pixels from the ball's place on the screen, with negative y
    /// going up. The first pair is the touch-down and is no sample, so the row with exactly two
    /// samples has three pairs. In the 15-pixel row the moves stay within 15 pixels of the
    /// touch-down even when added up, so none is taken.
    /// </summary>
    public static TheoryData<string, float[], bool> ShortStrokes => new()
    {
        { "a tap", [0f, 0f], false },
        { "one sample", [0f, 0f, 0f, -40f], false },
        { "moves of 15 pixels or less", [0f, 0f, 0f, -5f, 0f, -10f, 0f, -15f], false },
        { "exactly two samples", [0f, 0f, 0f, -40f, 0f, -80f], true },
    };

    [Fact]
    public void The_main_scene_with_the_ball_and_the_play_ui_starts_clean_and_the_panel_covers_the_screen()
    {
        using var s = new BallScene();
        Assert.DoesNotContain(s.Host.LogLines, l => l.Level >= Platform.Diagnostics.LogLevel.Warning);
        Assert.Equal("Ball", s.Ball.Owner.Tag);
        // The height is the collider's radius, so a ball whose centre is at that height just
        // touches the ground at y = 0.
        Assert.Equal(s.Ball.Owner.Get<SphereCollider>()!.Radius, s.Ball.height);
        Assert.NotNull(s.Ball.rigidbody);
        Assert.NotNull(s.Ball.trailRenderer);
        // It rests on the ground at the spawn point.
        Assert.Equal(new Vector3(0f, s.Ball.height, 0f), s.Ball.Transform.Position);

        var ui = s.Scene.GetSystem<UiSystem>()!;
        // One pixel in from two opposite corners, and the point midway between them. A frame runs
        // after each move before the hovered element is read.
        foreach (var p in new[] { new Vector2(1f, 1f), new Vector2(539f, 959f), new Vector2(270f, 480f) })
        {
            s.Host.PointerMove(p.X, p.Y);
            s.Step();
            Assert.Same(s.Panel.Owner, ui.Hovered);
        }
    }

    [Fact]
    public void A_straight_stroke_gives_the_ball_and_the_target_under_the_lift_and_the_spline_F_F_E()
    {
        using var s = new BallScene();
        var ball = s.Ball.Transform.Position;
        var from = s.ScreenOf(ball);
        var to = s.ScreenOf(GoalMouth);

        // The pointer is moved by hand here because the kicker and the trail have to be checked
        // while the stroke is still open.
        s.Host.PointerDown(from.X, from.Y);
        s.Step();
        var mid = Vector2.Lerp(from, to, 0.5f);
        s.Host.PointerMove(mid.X, mid.Y);
        s.Step();
        // The first sample started the run-up; the stroke is drawn a metre in front of the camera.
        Assert.Equal(CharacterStatus.PrepareForKicking, s.Player.status);
        var trail = s.Panel.StrokeTrail!;
        Assert.True(trail.Enabled);
        Assert.True(trail.PointCount >= 2);
        Assert.Equal(1f, Vector3.Distance(s.Camera.Transform.Position, trail.Transform.Position), 3);
        s.Host.PointerMove(to.X, to.Y);
        s.Step();
        s.Host.PointerUp(to.X, to.Y);
        s.Step();

        // The samples at the midpoint and the end lie on the line from touch-down to lift, so
        // neither adds a bend and only the ball and the target are left.
        var path = s.Ball.Trajectory;
        Assert.Equal(2, path.Count);
        Assert.Equal(ball, path[0]);
        Assert.True(Vector3.Distance(GoalMouth, path[1]) < 0.05f, $"target {path[1]}");
        // The trajectory keeps the target on the ground, but the curve raises an end below the
        // ball to 0.1 m above it: 0.11 + 0.1 = 0.21 m. With no bend, the ball's position also
        // serves as the middle point.
        var e = new Vector3(path[1].X, ball.Y + 0.1f, path[1].Z);
        AssertPoints([ball, ball, e], s.Ball.Curve!.Points);
        Assert.Equal(e, s.Ball.EndPos);

        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
        // The kicker's status is already Kicked at the lift, although the ball is released later;
        // the status alone does not show that the ball has left.
        Assert.Equal(CharacterStatus.Kicked, s.Player.status);
        Assert.True(s.Panel.ActivityStopped);
        Assert.True(trail.PointCount < 2, "the stroke is cleared at the lift");
        // The ball waits for the foot.
        Assert.False(s.Ball.InMotion);
        Assert.Equal(ball, s.Ball.Transform.Position);
    }

    [Fact]
    public void A_stroke_that_bends_to_the_right_curves_the_ball_to_the_right_over_the_ground()
    {
        using var s = new BallScene();
        s.StrokeOver(new Vector3(1f, 0f, 1.5f), new Vector3(1.2f, 0f, 3f), GoalMouth);

        var path = s.Ball.Trajectory;
        // The ball, two bends and the target. The stroke's last point coincides with the lift and
        // adds no bend.
        Assert.Equal(4, path.Count);
        for (int i = 1; i < path.Count - 1; i++)
        {
            // Bend points lie over the ground where the stroke bent, 2.2 ball radii above it.
            Assert.True(path[i].X > 0.8f, $"bend point {path[i]}");
            // With a radius of 0.11 m this is 0.242 m.
            Assert.Equal(2.2f * s.Ball.height, path[i].Y, 4);
        }

        // Only one bend survives into the curve, the one farthest from the line between ball and
        // target, and both candidates lie to the right.
        var middle = s.Ball.Curve!.Points[1];
        Assert.True(middle.X > 0.3f);

        s.Kick();
        float widest = 0f;
        // The condition doubles as a probe: it records the ball's sideways position on each check,
        // and ends the run when the ball leaves its curve.
        s.RunUntil(() =>
        {
            widest = MathF.Max(widest, s.Ball.Transform.Position.X);
            return !s.Ball.FollowTrajectory;
        });
        Assert.True(widest > 0.3f, $"the ball went no farther right than {widest}");
    }

    [Theory]
    [MemberData(nameof(ShortStrokes))]
    public void Fewer_than_two_samples_give_no_kick_and_the_next_stroke_is_taken_at_once(string stroke, float[] offsets, bool kicks)
    {
        using var s = new BallScene();
        var from = s.ScreenOf(s.Ball.Transform.Position);
        var points = new Vector2[offsets.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = from + new Vector2(offsets[2 * i], offsets[(2 * i) + 1]);
        }

        s.Stroke(points);

        Assert.Equal(kicks, s.Controller.CurrentGameStatus == GameStatus.DrawingTajectory);
        Assert.Equal(kicks ? 2 : 0, s.Ball.Trajectory.Count);
        Assert.Equal(kicks, s.Panel.ActivityStopped);
        if (!kicks)
        {
            // A lone sample has already started the run-up, so standing ready again shows that the
            // lift called it off. The panel must also have stayed open, or the stroke below would
            // be refused.
            Assert.Equal(CharacterStatus.StandReady, s.Player.status);
            s.StrokeOver(new Vector3(0f, 0f, 5f), GoalMouth);
            Assert.True(s.Controller.CurrentGameStatus == GameStatus.DrawingTajectory, stroke);
        }
    }

    [Fact]
    public void A_stroke_that_ends_where_it_started_bends_at_every_sample_but_the_one_on_its_start()
    {
        using var s = new BallScene();
        var from = s.ScreenOf(s.Ball.Transform.Position);
        // Up the screen and back down: the last move lands on the touch-down point.
        s.Stroke(from, from + new Vector2(40f, -80f), from + new Vector2(60f, -160f), from + new Vector2(20f, -100f), from);

        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
        // Four moves give four samples. The last lies on the touch-down point and adds no bend,
        // which leaves three bends plus the ball and the target.
        Assert.Equal(3 + 2, s.Ball.Trajectory.Count);
    }

    [Fact]
    public void A_stroke_takes_at_most_MAX_POINTS_samples_and_its_lift_still_sets_the_target()
    {
        using var s = new BallScene();
        // The touch-down counts towards this limit but is not kept in touchPositions, so a limit
        // of 3 leaves room for two of the five moves below.
        s.Panel.MAX_POINTS = 3;
        var from = s.ScreenOf(s.Ball.Transform.Position);
        var lift = s.ScreenOf(GoalMouth);
        s.Host.PointerDown(from.X, from.Y);
        s.Step();
        for (int i = 1; i <= 5; i++)
        {
            var p = Vector2.Lerp(from, lift, i / 6f);
            s.Host.PointerMove(p.X, p.Y);
            s.Step();
        }

        // The touch-down and two movement samples.
        Assert.Equal(2, s.Panel.touchPositions.Count);
        s.Host.PointerMove(lift.X, lift.Y);
        s.Step();
        s.Host.PointerUp(lift.X, lift.Y);
        s.Step();

        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
        // The moves sampled before the limit stop at 5/6 of the way at the farthest, so a target
        // this close to the goal mouth has to come from the lift itself.
        Assert.True(Vector3.Distance(GoalMouth, s.Ball.Trajectory[^1]) < 0.05f);
    }

    [Fact]
    public void The_panel_ignores_strokes_while_stopped_until_the_controller_reactivates_it()
    {
        using var s = new BallScene(start: false);
        // The opening pose: the panel waits for the start button.
        Assert.True(s.Panel.ActivityStopped);
        s.StrokeOver(new Vector3(0f, 0f, 5f), GoalMouth);
        Assert.Empty(s.Ball.Trajectory);
        Assert.NotEqual(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);

        s.PressStart();
        s.StrokeOver(new Vector3(0f, 0f, 5f), GoalMouth);
        // Kept for comparison by reference: an accepted stroke gives the ball a new list, so
        // finding the same instance later proves that the stroke was refused.
        var first = s.Ball.Trajectory;
        Assert.Equal(2, first.Count);

        // After a kick, touches do nothing until the next attempt.
        s.StrokeOver(new Vector3(1f, 0f, 5f), new Vector3(1.5f, 0f, 10f));
        Assert.Same(first, s.Ball.Trajectory);

        s.Kick();
        // Ends the attempt without waiting for a real miss. The panel reopens only after some
        // frames, when the next attempt is ready, hence the wait before drawing.
        s.Controller.BallMissed(0f, true);
        Assert.True(s.RunUntil(() => !s.Panel.ActivityStopped, 1));
        s.StrokeOver(new Vector3(1f, 0f, 5f), new Vector3(1.5f, 0f, 10f));
        Assert.NotSame(first, s.Ball.Trajectory);
    }

    [Fact]
    public void A_lift_during_a_pause_is_ignored_and_the_next_lift_ends_the_stroke_with_its_samples()
    {
        using var s = new BallScene();
        var from = s.ScreenOf(s.Ball.Transform.Position);
        var lift = s.ScreenOf(GoalMouth);
        s.Host.PointerDown(from.X, from.Y);
        s.Step();
        // Two moves of 60 pixels each are far enough apart to be sampled, and two samples are the
        // least that gives a kick.
        s.Host.PointerMove(from.X, from.Y - 60f);
        s.Step();
        s.Host.PointerMove(from.X, from.Y - 120f);
        s.Step();

        s.Panel.OnPauseStart();
        s.Host.PointerUp(from.X, from.Y - 120f);
        s.Step();
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
        Assert.Equal(2, s.Panel.touchPositions.Count);

        s.Controller.StopPause();
        // The stroke is still open, so a new touch-down is refused; its lift ends the old stroke.
        s.Host.PointerDown(lift.X, lift.Y);
        s.Step();
        Assert.Equal(2, s.Panel.touchPositions.Count);
        s.Host.PointerUp(lift.X, lift.Y);
        s.Step();

        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
        // The old samples are kept, but the target follows the second lift, not the place where
        // the pointer was raised during the pause.
        Assert.True(Vector3.Distance(GoalMouth, s.Ball.Trajectory[^1]) < 0.05f);
    }

    [Fact]
    public void No_sample_is_taken_while_the_pointer_is_off_the_panel_and_the_lift_there_still_ends_the_stroke()
    {
        using var s = new BallScene();
        // A panel above the drawing panel over the top half of the screen.
        var cover = s.Scene.CreateObject("Cover");
        cover.Add<Canvas>().SortingOrder = 10;
        var top = s.Scene.CreateObject("Top", cover.Transform);
        var rect = top.Add<RectTransform>();
        // Anchors measure y upwards while pointer pixels run downwards, so 0.5 to 1 is the half
        // where the pointer's y is small, such as the 300 and 250 used below.
        rect.SetAnchors(new Vector2(0f, 0.5f), Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        top.Add<Image>();
        s.Step();

        var from = s.ScreenOf(s.Ball.Transform.Position);
        s.Host.PointerDown(from.X, from.Y);
        s.Step();
        s.Host.PointerMove(from.X, from.Y - 100f);
        s.Step();
        Assert.Single(s.Panel.touchPositions);
        s.Host.PointerMove(from.X, 300f);
        s.Step();
        s.Host.PointerMove(from.X + 60f, 250f);
        s.Step();
        Assert.False(s.Panel.CursorInWriteZone);
        Assert.Single(s.Panel.touchPositions);

        // Back on the drawing panel, this move is sampled and brings the stroke to the two samples
        // a kick needs before the pointer leaves again.
        s.Host.PointerMove(from.X + 80f, from.Y - 200f);
        s.Step();
        Assert.Equal(2, s.Panel.touchPositions.Count);
        s.Host.PointerMove(from.X + 60f, 250f);
        s.Step();
        s.Host.PointerUp(from.X + 60f, 250f);
        s.Step();

        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
    }

    [Fact]
    public void A_lift_over_the_sky_aims_10_m_along_its_ray()
    {
        using var s = new BallScene();
        var from = s.ScreenOf(s.Ball.Transform.Position);
        var sky = new Vector2(from.X, 40f);
        s.Stroke(from, Vector2.Lerp(from, sky, 0.3f), Vector2.Lerp(from, sky, 0.6f), sky);

        // The ray is taken after the stroke, so the comparison holds only while the camera still
        // stands where it stood at the lift.
        var ray = s.Camera.ScreenPointToRay(sky);
        var target = s.Ball.Trajectory[^1];
        Assert.True(Vector3.Distance(ray.Origin + (ray.Direction * 10f), target) < 1e-3f, $"target {target}");
    }

    [Fact]
    public void A_bend_over_a_raised_object_floats_above_its_top_not_above_the_ground()
    {
        var stroke = new[] { new Vector3(1f, 0f, 1.5f), new Vector3(1.2f, 0f, 3f), GoalMouth };
        Vector3 onGround;
        // The first scene only measures where the bend lands on open ground; the second puts a
        // crate on that very spot and repeats the stroke.
        using (var s = new BallScene())
        {
            s.StrokeOver(stroke);
            Assert.Equal(4, s.Ball.Trajectory.Count);
            onGround = s.Ball.Trajectory[1];
            Assert.Equal(2.2f * s.Ball.height, onGround.Y, 3);
        }

        using (var s = new BallScene(setUp: b =>
        {
            var box = b.Scene.CreateObject("Crate", b.LevelRoot.Transform);
            // Centred at 0.3 m and 0.6 m tall, the crate stands on the ground with its top at 0.6
            // m, so the bend is expected at 0.6 + 0.242 = 0.842 m.
            box.Transform.Position = new Vector3(onGround.X, 0.3f, onGround.Z);
            box.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
        }))
        {
            s.StrokeOver(stroke);
            var bend = s.Ball.Trajectory[1];
            Assert.Equal(0.6f + (2.2f * s.Ball.height), bend.Y, 3);
            // The camera sees the crate at a slant, so a bend placed where the ray meets the crate
            // would shift sideways or nearer. Unchanged X and Z show that only the height adapts.
            Assert.Equal(onGround.X, bend.X, 3);
            Assert.Equal(onGround.Z, bend.Z, 3);
        }
    }

    [Fact]
    public void The_darkening_is_drawn_over_every_screen_in_the_black_hold_and_lets_the_pointer_through_to_the_panel()
    {
        using var s = new BallScene();
        var ui = s.Scene.GetSystem<UiSystem>()!;
        var centre = new Vector2(s.Scene.Screen.Width / 2f, s.Scene.Screen.Height / 2f);
        // The panel's own image stays fully transparent throughout and still receives the pointer;
        // the black is drawn by the separate overlayImage.
        var own = s.Panel.Owner.Get<Image>()!;
        Assert.Equal(0f, own.Color.A);
        Assert.Same(s.Panel.Owner, ui.ElementAt(centre));

        // Reports the goal directly, so no stroke or flight is needed to reach the cutscene.
        s.Controller.BallReachedGates();
        s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 1);
        // The black hold: the praise word, the tries row, the banner and the win screen opening are all under the black.
        Assert.Equal(KickPath.Game.UI.UIManager.State.Win, KickPath.Game.UI.UIManager.Default!.CurState);
        // The last entry of the draw list is the one drawn on top.
        var top = ui.BuildDrawList()[^1];
        Assert.Same(s.Panel.overlayImage, top.Graphic);
        Assert.Equal(Color.Black, top.Color);
        Assert.Equal(0f, own.Color.A);
        Assert.NotSame(s.Panel.overlayImage!.Owner, ui.ElementAt(centre));

        s.Step(10);
        Assert.Equal(0f, s.Panel.OverlayColor.A);
        // The overlay may be missing from the list or be in it with zero alpha; both count as
        // gone.
        Assert.DoesNotContain(ui.BuildDrawList(), i => i.Graphic == s.Panel.overlayImage && i.Color.A > 0f);
    }

    private static void AssertPoints(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual)
    {
        // The counts are compared first, so the loop cannot index past a shorter list. Points then
        // match within 0.1 mm, which leaves room for float rounding.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, was {actual[i]}");
        }
    }
}
