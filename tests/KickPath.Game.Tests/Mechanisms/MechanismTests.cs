/*
 * Plays levels through MechanismScene and checks how their mechanisms answer the ball, its copies
 * and the two kinds of restart. A typical test builds the scene, with a callback where the level
 * must be altered before its first frame, steps some frames, sends a ball, then runs until a state
 * changes or a time limit passes. A stroke goes through a real kick and so brings the ball into
 * the current attempt, while a throw only places and pushes a body. NewHitRestart begins another
 * attempt in the same level; LevelRestart also puts opened doors and fallen targets back.
 */
using System.Numerics;
using System.Reflection;
using KickPath.Game.Mechanisms;
using KickPath.Game.PathBall;
using KickPath.Platform.Animation;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.Mechanisms;

/// <summary>Plates, zones, target switches, doors, movers, dummies, blocking props and reflectors on the shipped levels.</summary>
public sealed class MechanismTests
{
    /// <summary>
    /// Screen point of the ball on its spot; a stroke has to begin here, so the paths below all
    /// start with it.
    /// </summary>
    private static readonly Vector2 Ball = new(333, 724);
    /// <summary>
    /// These paths fit the layout and camera of one level each. If either moves, the points must be
    /// worked out again, for which MechanismScene.Screen turns a world point into a screen point.
    /// </summary>
    private static readonly Vector2[] AtDoorPlatePlate = [Ball, new(215, 572), new(98, 420)];
    private static readonly Vector2[] AtSwitchDisc = [Ball, new(399, 560), new(465, 396)];
    private static readonly Vector2[] UpTheMiddle = [Ball, new(309, 565), new(286, 406)];

    /// <summary>
    /// Writes an instance field by reflection. The lookup goes by the static type T, so a misspelt
    /// name, or a private field declared in a base class of T, yields null and the call throws.
    /// </summary>
    private static void Set<T>(T target, string field, object value) =>
        typeof(T).GetField(field, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// Waits up to 10 seconds for the panel to take strokes again. This shows that a new attempt
    /// has begun only if a stroke stopped the panel beforehand.
    /// </summary>
    private static void WaitForPanel(MechanismScene m) => Assert.True(m.S.RunUntil(() => !m.S.Panel.ActivityStopped, 10), $"the next attempt never came: {m.Controller.CurrentGameStatus}, ball at {m.S.Ball.Transform.Position}, {string.Join(", ", m.S.Host.LogLines.Select(l => l.Text))}");

    [Fact]
    public void A_plate_fires_once_an_attempt_bounces_the_ball_back_and_fires_again_next_attempt()
    {
        using var m = new MechanismScene("Levels/DoorPlate");
        var plate = m.Find<TriggerPlate>("Plate");
        int presses = 0;
        plate.AssignAction(() => presses++);
        m.S.Step(100);

        m.Stroke(AtDoorPlatePlate);
        Assert.True(m.S.RunUntil(() => presses > 0, 3));
        // The kick goes towards positive Z, so a negative Z speed a few frames after the press
        // means the ball is on its way back.
        m.S.Step(3);
        Assert.True(m.S.Ball.rigidbody!.Velocity.Z < 0f, "the ball was not bounced back off the plate");
        Assert.True(plate.IgnoresPresses);
        WaitForPanel(m);
        // Still one press after the whole attempt: the plate shut itself off at the first touch,
        // and the new attempt armed it again without any call from the test.
        Assert.Equal(1, presses);
        Assert.False(plate.IgnoresPresses);

        m.Stroke(AtDoorPlatePlate);
        Assert.True(m.S.RunUntil(() => presses == 2, 3), "the plate did not re-arm for the next attempt");
    }

    /// <summary>
    /// The limit itself does not count as enough: 4 against a limit of 4 is refused and 4.1 is
    /// taken, while a limit of 0 lets even a slow ball at 0.5 press. The ball is thrown and not
    /// kicked, so the plate takes it without an attempt under way.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, false)]
    [InlineData(4f, 4.1f, true)]
    [InlineData(0f, 0.5f, true)]
    public void A_plate_with_a_force_limit_takes_only_a_ball_faster_than_it(float limit, float speed, bool pressed)
    {
        using var m = new MechanismScene("Levels/DoorPlate");
        var plate = m.Find<TriggerPlate>("Plate");
        plate.SetForceLimit(limit);
        int presses = 0;
        plate.AssignAction(() => presses++);
        m.S.Step(10);
        // Without gravity the ball meets the plate at the speed given in the data; a fall would
        // add to it and blur the 4 against 4.1 case.
        m.S.Ball.rigidbody!.UseGravity = false;
        // Straight at the face from a little way out.
        m.Throw(plate.Transform.Position + (plate.Transform.Forward * 0.3f), -plate.Transform.Forward * speed);
        // Twenty frames must be enough for the slowest ball, at 0.5, to reach the face; a slower
        // case would need more steps.
        m.S.Step(20);
        Assert.Equal(pressed ? 1 : 0, presses);
    }

    [Fact]
    public void A_plate_pressed_open_lifts_the_whole_door_and_a_level_restart_shuts_it()
    {
        using var m = new MechanismScene("Levels/DoorPlate");
        var door = m.Find<GarageDoor>("Door");
        // The part that moves is a child of the door object, also named Door, whose local position
        // is zero when shut.
        var host = door.Transform.FindChild("Door")!;
        m.S.Step(100);
        m.Stroke(AtDoorPlatePlate);
        Assert.True(m.S.RunUntil(() => door.Status == MechanismStatus.Opening, 3));
        double opening = m.S.Now;
        Assert.True(m.Controller.Scene.Log.Contains("next stage"), "opening the door did not end the attempt");

        Assert.True(m.S.RunUntil(() => door.Status == MechanismStatus.Opened, 4));
        // 24 panels, one every tenth of a metre at 1 m/s.
        Assert.InRange(m.S.Now - opening, 2.38, 2.46);
        // A panel is hidden as it goes up, so an open door shows none, and its host has risen 24 ×
        // 0.1 = 2.4 m. The range below leaves a little room for the frame on which it stops.
        Assert.Equal(0, door.ShownSections);
        Assert.InRange(host.LocalPosition.Y, 2.39f, 2.45f);
        Assert.True(door.IsActivated());

        // Still open for the next attempt.
        WaitForPanel(m);
        Assert.Equal(MechanismStatus.Opened, door.Status);

        // A level restart shuts the door at once, without running it down: a single frame later it
        // is closed, with its panels and position restored.
        m.Controller.LevelRestart();
        m.S.Step();
        Assert.Equal(MechanismStatus.Closed, door.Status);
        Assert.Equal(24, door.ShownSections);
        Assert.Equal(Vector3.Zero, host.LocalPosition);
    }

    [Fact]
    public void Closing_a_door_half_way_up_brings_it_back_to_where_it_started()
    {
        using var m = new MechanismScene("Levels/DoorPlate");
        var door = m.Find<GarageDoor>("Door");
        var host = door.Transform.FindChild("Door")!;
        // Deactivating a shut door must change nothing; it may not enter a closing run it has no
        // height for.
        door.Deactivate();
        Assert.Equal(MechanismStatus.Closed, door.Status);
        door.Activate();
        // After 37 frames the door is part of the way up, so closing has to start from a middle
        // position. The exact zero asked for at the end would show any offset left over from the
        // steps up and down.
        m.S.Step(37);
        door.Deactivate();
        Assert.True(m.S.RunUntil(() => door.Status == MechanismStatus.Closed, 3));
        Assert.Equal(24, door.ShownSections);
        Assert.Equal(Vector3.Zero, host.LocalPosition);
    }

    [Fact]
    public void Only_copies_press_the_copy_plate_the_ball_alone_bounces_off_unheard()
    {
        // With the gate switched off no copies are made, so the ball reaches the plate alone on
        // the usual stroke.
        using var m = new MechanismScene("Levels/CopyPlate", level => level.FindChild("Gate x5")!.SetActive(false));
        var door = m.Find<GarageDoor>("Door");
        m.S.Step(100);
        m.Stroke(Ball, new(520, 468), new(487, 413));
        // Waiting for the try to be counted gives the ball its full chance at the plate; checking
        // the door sooner could pass before they had met.
        Assert.True(m.S.RunUntil(() => m.Controller.TriesDone == 1, 6));
        Assert.Equal(MechanismStatus.Closed, door.Status);
        Assert.False(m.Controller.Scene.Log.Contains("next stage"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_copy_plate_takes_only_a_copy_of_this_attempt(bool ofThisAttempt, int pressed)
    {
        using var m = new MechanismScene("Levels/CopyPlate", level => level.FindChild("Gate x5")!.SetActive(false));
        var plate = m.Find<TriggerPlate>("Plate");
        int presses = 0;
        plate.AssignAction(() => presses++);
        m.S.Step(10);
        // Builds a copy the way play does, after a real kick and through the Multiplier, so that
        // it belongs to the attempt.
        BallCopy OfThisAttempt()
        {
            // Kicked for real so the attempt is under way, then one copy of it sent at the plate.
            m.Stroke(Ball, new(520, 468), new(487, 413));
            Assert.True(m.S.RunUntil(() => m.S.Ball.InCurrentAttempt, 3), "the ball was never kicked");
            var host = Multiplier.Current!;
            // Adding 1 makes a single copy, and with the gate off nothing else adds any, so the
            // first entry of AddedBalls is the one wanted.
            host.ApplyModifier(1, MultiplierMode.Add);
            var made = host.AddedBalls[0].Get<BallCopy>()!;
            made.CopyData(m.S.Ball);
            made.SetLifeTimer(5f);
            return made;
        }

        // A copy no attempt of this level brought into play: what one left over from the last attempt is to the plate.
        var copy = ofThisAttempt ? OfThisAttempt() : m.S.Scene.Assets.Instantiate("Prefs/ballCopy", m.Level.Transform)!.Get<BallCopy>()!;
        // Checks the set-up before relying on it: were both copies in the same state here, the
        // press counts below would prove nothing about the attempt.
        Assert.Equal(ofThisAttempt, copy.InCurrentAttempt);
        var body = copy.Owner.Get<KickPath.Platform.Physics.RigidBody>()!;
        body.UseGravity = false;
        // From 0.4 m out at 8 m/s the copy needs about 0.05 s to arrive, well inside its 5 s of
        // life.
        copy.Transform.Position = plate.Transform.Position + (plate.Transform.Forward * 0.4f);
        body.Velocity = -plate.Transform.Forward * 8f;
        body.AngularVelocity = Vector3.Zero;
        m.S.Step(20);
        Assert.Equal(pressed, presses);
    }

    /// <summary>
    /// Without copies only the ball counts, so allowing many entries makes no difference. With
    /// copies but a single activation, the first entry closes the zone to the rest; only the last
    /// row hears 1 + 4 = 5.
    /// </summary>
    public static TheoryData<bool, bool, int> ZoneModes => new()
    {
        // by copies, many times, entries heard: the ball and the four copies of the x5 gate pass through.
        { false, false, 1 },
        { false, true, 1 },
        { true, false, 1 },
        { true, true, 5 },
    };

    [Theory]
    [MemberData(nameof(ZoneModes))]
    public void A_zone_hears_the_ball_and_with_copies_allowed_the_copies_once_or_every_time(bool byCopy, bool many, int heard)
    {
        // Filled in by the callback, since the zone must be in the level with its fields set
        // before its first frame; the test needs it afterwards to assign the action.
        TriggerZone? zone = null;
        using var m = new MechanismScene("Levels/CopyPlate", level =>
        {
            var obj = level.Scene.Assets.Instantiate("Prefs/Mechanisms/TriggerZone", level.Transform)!;
            // Lies across the stroke's path beyond the x5 gate, so the copies already exist when
            // they pass through it.
            obj.Transform.Position = new Vector3(2.9f, 0f, 6.5f);
            obj.Transform.Rotation = Rotations.FromEuler(0f, 15f, 0f);
            zone = obj.Get<TriggerZone>()!;
            Set(zone, "_activatedByCopy", byCopy);
            Set(zone, "_multiactivation", many);
        });
        int entries = 0;
        zone!.AssignAction(() => entries++);
        Assert.Equal("trigger zone action assigned", m.Controller.debug_string);
        m.S.Step(100);
        m.Stroke(Ball, new(520, 468), new(487, 413));
        // The door moves only when a copy has pressed the plate, so by then the balls have gone
        // through the zone and the count can be read.
        Assert.True(m.S.RunUntil(() => m.Find<GarageDoor>("Door").Status != MechanismStatus.Closed, 3), "the copies never reached the plate");
        Assert.Equal(heard, entries);
        Assert.Equal(!many, zone.IgnoresEntries);

        WaitForPanel(m);
        Assert.False(zone.IgnoresEntries);
        // The controller's debug string follows the zone's ignore flag at each new attempt: False
        // when it is armed again, True below when it stays off.
        Assert.Equal("False", m.Controller.debug_string);
        // Switching the zone off outlasts a new attempt: the restart arms a used zone again but
        // not one that was made inactive.
        zone.SetActivityStatus(false);
        m.Controller.NewHitRestart();
        Assert.True(zone.IgnoresEntries);
        Assert.Equal("True", m.Controller.debug_string);
    }

    [Fact]
    public void A_ball_no_kick_of_this_attempt_sent_sets_off_no_zone()
    {
        TriggerZone? zone = null;
        using var m = new MechanismScene("Levels/CopyPlate", level =>
        {
            var obj = level.Scene.Assets.Instantiate("Prefs/Mechanisms/TriggerZone", level.Transform)!;
            obj.Transform.Position = new Vector3(0f, 0f, 4f);
            zone = obj.Get<TriggerZone>()!;
            // Many entries are allowed so that a count of zero cannot come from a zone that had
            // already spent its only activation.
            Set(zone, "_multiactivation", true);
        });
        int entries = 0;
        zone!.AssignAction(() => entries++);
        m.S.Step(100);

        // Rolled through by hand, not kicked: what a copy left over from the last attempt looks like to the zone.
        m.Throw(new Vector3(0f, 0.2f, 2.5f), new Vector3(0f, 0f, 6f));
        m.S.Step(60);
        // Without this check the test would also pass for a ball that stopped short. It starts at
        // Z 2.5 and the zone stands at 4, so being past 5 means it went through.
        Assert.True(m.S.Ball.Transform.Position.Z > 5f, $"the ball never crossed the zone: {m.S.Ball.Transform.Position}");
        Assert.Equal(0, entries);
    }

    [Fact]
    public void A_target_struck_in_the_middle_tips_over_and_stays_down_keeping_the_door_open()
    {
        using var m = new MechanismScene("Levels/SwitchDoor");
        var target = m.Find<TargetSwitch>("Disc");
        var door = m.Find<GarageDoor>("Door");
        var pivot = target.upPart!;
        m.S.Step(100);
        m.Stroke(AtSwitchDisc);
        Assert.True(m.S.RunUntil(() => target.Mode == TargetSwitchMode.Falling, 3));
        Assert.Equal(MechanismStatus.Opening, door.Status);
        Assert.True(m.S.RunUntil(() => target.Mode == TargetSwitchMode.Disabled, 1));
        // Lying on its back: the top points away from the kicker.
        Assert.True(pivot.Up.Z > 0.99f, $"up {pivot.Up}");

        // The condition is never true, so this simply lets 6 seconds go by; a target that rose by
        // itself would show up in the checks that follow.
        m.S.RunUntil(() => false, 6);
        Assert.Equal(TargetSwitchMode.Disabled, target.Mode);
        Assert.Equal(MechanismStatus.Opened, door.Status);

        m.Controller.LevelRestart();
        m.S.Step();
        Assert.Equal(TargetSwitchMode.Stand, target.Mode);
        // Upright again after the level restart, checked on the pivot because the mode alone would
        // not show a disc left lying down.
        Assert.True(pivot.Up.Y > 0.999f);
    }

    /// <summary>
    /// The expected log lines are Russian for "Target Switch error - no target set" and "Target
    /// Switch error - unsuitable target"; they must match the game's text to the letter.
    /// </summary>
    [Theory]
    [InlineData(false, "ошибка Target Switch - не установлена цель")]
    [InlineData(true, "ошибка Target Switch - неподходящая цель")]
    public void A_target_without_a_mechanism_it_can_switch_says_so_at_start(bool wrongTarget, string line)
    {
        using var m = new MechanismScene("Levels/SwitchDoor", level =>
        {
            var target = level.FindInChildren<TargetSwitch>()!;
            // LevelSettings serves as a component that is present in the level but is not a
            // mechanism the target can switch.
            target.targetScript = wrongTarget ? level.FindInChildren<KickPath.Game.GameFlow.LevelSettings>() : null;
        });
        // Exactly one line: the fault is reported at start and not repeated on later frames.
        Assert.Equal(1, m.S.Scene.Log.Count(line));
    }

    [Fact]
    public void A_target_with_a_time_rises_again_and_shuts_its_door_once_upright()
    {
        using var m = new MechanismScene("Levels/SwitchDoor", level =>
            level.FindInChildren<TargetSwitch>()!.TIME = 1f);
        var target = m.Find<TargetSwitch>("Disc");
        var door = m.Find<GarageDoor>("Door");
        m.S.Step(100);
        m.Stroke(AtSwitchDisc);
        Assert.True(m.S.RunUntil(() => target.Mode == TargetSwitchMode.Disabled, 3));
        double down = m.S.Now;
        Assert.True(m.S.RunUntil(() => target.Mode == TargetSwitchMode.Returning, 2));
        Assert.InRange(m.S.Now - down, 0.98, 1.04);
        // Hits count again from the moment the target starts to rise, before it is upright.
        Assert.False(target.IgnoresHits);
        // Rising takes twice as long as falling: 2/3 s.
        Assert.True(m.S.RunUntil(() => target.Mode == TargetSwitchMode.Stand, 1));
        // Measured from the moment it lay flat: 1 s down plus 2/3 s rising gives about 1.67 s.
        Assert.InRange(m.S.Now - down, 1.64, 1.72);
        Assert.Equal(MechanismStatus.Closing, door.Status);
    }

    [Fact]
    public void A_strike_on_the_targets_rim_is_a_short_miss_and_leaves_it_standing()
    {
        // The stroke is the one that topples the target in the other tests. Narrowing the accepted
        // distance from the middle to 0.1 turns the same strike into one on the rim.
        using var m = new MechanismScene("Levels/SwitchDoor", level => level.FindInChildren<TargetSwitch>()!.countDistance = 0.1f);
        var target = m.Find<TargetSwitch>("Disc");
        m.S.Step(100);
        m.Stroke(AtSwitchDisc);
        Assert.True(m.S.RunUntil(() => m.Controller.TriesDone == 1, 3));
        Assert.Equal(TargetSwitchMode.Stand, target.Mode);
        Assert.Equal(MechanismStatus.Closed, m.Find<GarageDoor>("Door").Status);
        Assert.Contains(m.S.Host.LogLines, l => l.Text == "ball missed");
    }

    [Fact]
    public void A_mover_slides_to_and_fro_on_the_clock_the_kick_freezes_the_one_told_to_stop_and_a_level_restart_starts_it()
    {
        using var m = new MechanismScene("Levels/SlidingBlocks");
        var near = m.Find<ObstaclesMover>("Near Block");
        var far = m.Find<ObstaclesMover>("Far Block");
        // The mover covers 0.3 of its path each second, so one crossing takes 1 / 0.3 = 3.33 s.
        Assert.Equal(10f / 3f, near.TraverseTime, 4);
        // The path is 3 m to each side of where the block was placed; position follows the clock's ping-pong.
        var xs = new List<(double T, float X)>();
        for (int i = 0; i < 400; i++)
        {
            m.S.Step();
            xs.Add((m.S.Scene.Clock.Time, near.Transform.Position.X));
        }

        // The 0.5 starts the block in the middle of its path: at time 0 X is -3 + 6 × 0.5 = 0, at
        // 5/3 s it reaches 3, and at 5 s it is at -3.
        Assert.All(xs, p => Assert.Equal(-3f + (6f * StepMath.PingPong(0.5f + ((float)p.T * 0.3f), 1f)), p.X, 3));
        // Frames sample the path at intervals, so the extremes may fall just short of 3 m but must
        // not go beyond it.
        Assert.InRange(xs.Max(p => p.X), 2.95f, 3f);
        Assert.InRange(xs.Min(p => p.X), -3f, -2.95f);

        m.Stroke(UpTheMiddle);
        // Stroke returns only after the kick has come, so the far block has already stopped when
        // its position is taken.
        var frozen = far.Transform.Position;
        m.S.Step(30);
        Assert.False(far.Moving);
        Assert.Equal(frozen, far.Transform.Position);
        Assert.True(near.Moving);

        // A new attempt leaves it where it froze; a level restart sets it going again.
        m.Controller.NewHitRestart();
        m.S.Step(5);
        Assert.Equal(frozen, far.Transform.Position);
        m.Controller.LevelRestart();
        m.S.Step(5);
        Assert.True(far.Moving);
        Assert.NotEqual(frozen, far.Transform.Position);
    }

    [Fact]
    public void A_used_gate_stops_its_slide_and_slides_on_once_whole_at_the_next_attempt()
    {
        using var m = new MechanismScene("Levels/BankShot");
        var gate = m.Find<MultiplierTrigger>("Gate +4");
        var mover = gate.Owner.Get<ObstaclesMover>()!;
        // The gate is sliding, so the stroke meets it only if drawn at the right moment;
        // MechanismLevelWinTests uses the same frame for this level.
        Assert.True(m.S.RunUntil(() => m.S.Frame >= 176, 10));
        m.Stroke(Ball, new(191, 571), new(50, 419));
        Assert.True(m.S.RunUntil(() => gate.Used, 2));
        var at = gate.Transform.Position;
        m.S.Step(20);
        // A used gate stops by having its mover disabled, unlike a block frozen by the kick, whose
        // Moving flag drops. The recovery differs too: a new attempt is enough here, where the
        // block needs a level restart.
        Assert.False(mover.Enabled);
        Assert.Equal(at, gate.Transform.Position);

        m.Controller.NewHitRestart();
        m.S.Step(5);
        Assert.True(mover.Enabled);
        Assert.NotEqual(at, gate.Transform.Position);
    }

    [Fact]
    public void A_struck_dummy_swings_back_and_forth_ever_less_and_comes_to_rest_and_stands_at_the_next_attempt()
    {
        using var m = new MechanismScene("Levels/Dummies");
        var dummy = m.Find<Dummy>("Dummy Middle");
        m.S.Step(10);
        var foot = dummy.Transform.Position;
        m.Throw(foot + new Vector3(0f, 0.9f, -1f), new Vector3(0f, 0f, 12f));
        Assert.True(m.S.RunUntil(() => dummy.Deflection != 0f, 1), "the dummy was not struck");
        var tilts = new List<float>();
        // The condition also records the tilt each time it is tested. Up.Z is the sine of the
        // lean, positive when the top points away from the kicker, and the swing is over when
        // Deflection is exactly zero.
        Assert.True(m.S.RunUntil(() =>
        {
            tilts.Add(dummy.Transform.Up.Z);
            return dummy.Deflection == 0f;
        }, 10), "the swing never died away");

        // It tipped back (top away from the kicker), swung forward past upright, and each turn went less far.
        var peaks = new List<float>();
        for (int i = 1; i < tilts.Count - 1; i++)
        {
            // Finds the furthest point of each swing. The left side accepts equality and the right
            // side does not, so a flat top counts once: 0.1, 0.3, 0.3, 0.2 gives one peak, at the
            // second 0.3.
            if (MathF.Abs(tilts[i]) >= MathF.Abs(tilts[i - 1]) && MathF.Abs(tilts[i]) > MathF.Abs(tilts[i + 1]))
            {
                peaks.Add(tilts[i]);
            }
        }

        string seen = string.Join(", ", peaks);
        Assert.True(peaks.Count >= 8, seen);
        Assert.True(peaks[0] > 0f && peaks[1] < 0f, seen);
        for (int i = 1; i < peaks.Count; i++)
        {
            // Each peak must be smaller than the one before and on the other side of upright,
            // hence the negative product on the next line.
            Assert.True(MathF.Abs(peaks[i]) < MathF.Abs(peaks[i - 1]), seen);
            Assert.True(peaks[i] * peaks[i - 1] < 0f, seen);
        }

        Assert.True(MathF.Abs(tilts[^1]) < 0.02f, $"at rest tilted {tilts[^1]}");
        Assert.False(dummy.KnockedDown);

        // By now the dummy is almost upright by itself, so it is tilted 20 degrees by hand;
        // otherwise the restart's effect could not be seen.
        dummy.Transform.Rotation = Rotations.FromEuler(20f, 0f, 0f);
        m.Controller.NewHitRestart();
        Assert.True(dummy.Transform.Up.Y > 0.9999f);
    }

    [Fact]
    public void A_dummy_that_does_not_restore_is_knocked_down_stops_its_slide_and_stands_again_at_a_level_restart()
    {
        using var m = new MechanismScene("Levels/Dummies");
        var dummy = m.Find<Dummy>("Sliding Dummy");
        var mover = dummy.Owner.Get<ObstaclesMover>()!;
        m.S.Step(10);
        m.Throw(dummy.Transform.Position + new Vector3(0f, 0.5f, -0.8f), new Vector3(0f, 0f, 15f));
        Assert.True(m.S.RunUntil(() => dummy.KnockedDown, 1), "the dummy was not struck");
        Assert.False(mover.Moving);
        var lying = dummy.Transform.Position;
        // Zero deflection means that the movement has ended, not that the dummy is upright: here
        // it lies with its top away from the kicker.
        Assert.True(m.S.RunUntil(() => dummy.Deflection == 0f, 1));
        Assert.True(dummy.Transform.Up.Z > 0.99f, $"up {dummy.Transform.Up}");
        m.S.Step(30);
        // The slide must stay stopped as well; a mover still running would carry the fallen dummy
        // along.
        Assert.Equal(lying, dummy.Transform.Position);

        // Down through new attempts; up and sliding at a level restart.
        m.Controller.NewHitRestart();
        m.S.Step();
        // A new attempt keeps a knocked-down dummy on the ground, whereas one that swings back is
        // set upright by the same call.
        Assert.True(dummy.KnockedDown);
        Assert.True(dummy.Transform.Up.Z > 0.99f);
        m.Controller.LevelRestart();
        m.S.Step(3);
        Assert.False(dummy.KnockedDown);
        Assert.True(mover.Moving);
        Assert.True(dummy.Transform.Up.Y > 0.9999f);
    }

    [Fact]
    public void The_sled_plays_its_block_when_the_ball_strikes_it_and_tells_where_it_stands()
    {
        // The dummies are taken out of the way so that the stroke up the middle gets through to
        // the sled.
        using var m = new MechanismScene("Levels/Dummies", level => level.FindChild("Dummies")!.SetActive(false));
        var sled = m.Find<Reaction>("Blocking Sled");
        var animator = sled.Owner.Get<AnimationController>()!;
        Vector3? told = null;
        sled.AssignEmojiAction(p => told = p);
        Assert.Equal("Idle", animator.CurrentStateName());
        m.S.Step(100);
        m.Stroke(UpTheMiddle);
        Assert.True(m.S.RunUntil(() => sled.Blocks > 0, 3), "the sled was not struck");
        // One more frame after the strike is counted lets the animator take up its Block state.
        m.S.Step();
        Assert.Equal("Block", animator.CurrentStateName());
        // The action is given the sled's own position, not the point where the ball struck.
        Assert.Equal(sled.Transform.Position, told);
        Assert.True(m.S.RunUntil(() => animator.CurrentStateName() == "Idle", 2), "the block never ended");
    }

    [Fact]
    public void A_copy_striking_them_leaves_a_dummy_still_and_makes_the_sled_block()
    {
        using var m = new MechanismScene("Levels/Dummies");
        var dummy = m.Find<Dummy>("Dummy Middle");
        var sled = m.Find<Reaction>("Blocking Sled");
        var animator = sled.Owner.Get<AnimationController>()!;
        m.S.Step(10);

        // Sends a fresh copy in the kick's direction, unlike MechanismScene.Throw, which moves the
        // main ball. Gravity is off so that it arrives at the height it was placed at.
        KickPath.Platform.Scene.SceneObject Throw(Vector3 at)
        {
            var copy = m.S.Scene.Assets.Instantiate("Prefs/ballCopy", m.Level.Transform)!;
            copy.Transform.Position = at;
            var body = copy.Get<KickPath.Platform.Physics.RigidBody>()!;
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 15f);
            return copy;
        }

        var atDummy = Throw(dummy.Transform.Position + new Vector3(0f, 0.9f, -0.8f));
        Throw(sled.Transform.Position + new Vector3(0.3f, 0.9f, -0.8f));
        Assert.True(m.S.RunUntil(() => sled.Blocks > 0, 1), "the sled was not struck");
        m.S.Step(5);
        Assert.Equal("Block", animator.CurrentStateName());
        // The copy met the dummy (it did not fly on through) and the dummy took no notice.
        Assert.True(atDummy.Transform.Position.Z < dummy.Transform.Position.Z, $"the copy is at {atDummy.Transform.Position}");
        // The same blow from the main ball makes this dummy swing, so zero here shows that it
        // tells a copy from the ball.
        Assert.Equal(0f, dummy.Deflection);
        Assert.True(dummy.Transform.Up.Y > 0.9999f);
    }

    [Fact]
    public void A_free_copy_leaves_the_reflector_as_the_ball_does()
    {
        // Balls put in place by hand are swept there from the spot: no miss zone on the way may take them.
        using var m = new MechanismScene("Levels/BankShot", level =>
        {
            foreach (var zone in level.FindAllInChildren<MissZone>(includeInactive: true))
            {
                zone.Owner.SetActive(false);
            }
        });
        var board = m.Find<BallReflector>("Bank Board");
        var host = Multiplier.Current!;
        m.S.Step(10);
        host.ApplyModifier(1, MultiplierMode.Add);
        var copy = host.AddedBalls[0].Get<BallCopy>()!;
        copy.CopyData(m.S.Ball);
        copy.SetLifeTimer(5f);
        copy.Transform.LocalScale = Vector3.One;
        // The comparison is meant for a copy that flies freely, so its status is checked before it
        // is sent.
        Assert.Equal(BallCopyStatus.FreeFly, copy.status);
        copy.SetScale(1f);
        var copyBody = copy.Owner.Get<KickPath.Platform.Physics.RigidBody>()!;
        var ballBody = m.S.Ball.rigidbody!;
        var normal = board.Transform.Forward;
        // Comes in at 12 m/s, about 31 degrees off the normal: roughly 10.3 m/s into the board and
        // 6.2 m/s along it.
        var incoming = Vector3.Normalize(-normal + (0.6f * board.Transform.Right)) * 12f;

        // Both come at the board's face from a metre and a half out, on their own stretches of it.
        (Vector3 Before, Vector3 After) Bounce(Action<Vector3, Vector3> place, Func<Vector3> velocity, float along)
        {
            // Steps back along the flight line by 1.5 / 12 s of travel, which is 1.5 m, so the
            // ball heads for the chosen spot on the face.
            var start = board.Transform.Position + (board.Transform.Right * along) - (incoming * (1.5f / 12f)) + new Vector3(0f, 0.2f, 0f);
            place(start, incoming);
            Vector3 last = incoming;
            var trace = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                // Read before the step, so that on the frame of the bounce it still holds the
                // velocity with which the ball struck.
                last = velocity();
                m.S.Step();
                trace.Add($"{velocity()}");
                // The normal points out of the face, so a positive product means the ball is
                // moving away from the board.
                if (Vector3.Dot(velocity(), normal) > 0f)
                {
                    return (last, velocity());
                }
            }

            throw new Xunit.Sdk.XunitException("it never left the board: " + string.Join(" | ", trace));
        }

        // The two runs use spots 2.4 m apart, so the copy and the ball do not meet. Gravity goes
        // off as each is placed, leaving the board as what changes the velocity.
        var copyBounce = Bounce((p, v) => { copy.Transform.Position = p; copyBody.Velocity = v; copyBody.UseGravity = false; }, () => copyBody.Velocity, -1.2f);
        var ballBounce = Bounce((p, v) => { m.Throw(p, v); ballBody.UseGravity = false; }, () => ballBody.Velocity, 1.2f);

        // Each leaves in the mirror image of how it came in, at its speed times the board's force.
        foreach (var (before, after) in new[] { copyBounce, ballBounce })
        {
            // Reflecting turns round the part along the normal and keeps the part along the board,
            // so about -10.3 and 6.2 become 10.3 and 6.2 before the board's force scales both. The
            // result may be off by 5 percent of its length.
            var mirrored = Vector3.Reflect(before, normal) * board.ReflectionForce;
            Assert.True(Vector3.Distance(mirrored, after) < 0.05f * mirrored.Length(), $"in {before}, out {after}, mirrored {mirrored}");
        }

    }
}
