using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void ABallRollingThroughATriggerEntersOnceAndLeavesOnce()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.Box("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneNotes = zone.Add<NoticeRecorder>();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        var ballNotes = ball.Add<NoticeRecorder>();
        body.Velocity = new Vector3(5, 0, 0);
        f.Steps(150);

        Assert.True(ball.Transform.Position.X > 7f, "the trigger must not stop the ball");
        Assert.Equal(1, zoneNotes.Entered("Ball"));
        Assert.Equal(1, zoneNotes.Left("Ball"));
        Assert.Equal(1, ballNotes.Entered("Zone"));
        Assert.Equal(1, ballNotes.Left("Zone"));
        Assert.Empty(zoneNotes.Contacts);
        var enter = zoneNotes.Events.First(e => e.Kind == "enter");
        var leave = zoneNotes.Events.First(e => e.Kind == "leave");
        Assert.True(leave.Step > enter.Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingEitherSideInsideSendsNoLeaveNotice(bool deactivateTheBall)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneNotes = zone.Add<NoticeRecorder>();
        var (ball, body) = f.Sphere("Ball", new Vector3(-5, 0, 0), 0.5f);
        var ballNotes = ball.Add<NoticeRecorder>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5, 0, 0);
        f.Steps(40);
        Assert.Equal(1, zoneNotes.Entered("Ball"));

        (deactivateTheBall ? ball : zone).SetActive(false);
        f.Steps(60);

        Assert.Equal(0, zoneNotes.Left("Ball"));
        Assert.Equal(0, ballNotes.Left("Zone"));
        Assert.Equal(0, f.Physics.TouchingTriggerPairCount);
    }

    // The engine finds overlapping pairs in a table whose order changes from process to process: triggers entered in
    // the same step must still be told in one fixed order (the order they were made in), or game code reacting to the
    // first of them would play out differently from run to run.
    [Fact]
    public void TriggersEnteredInOneStepAreToldInTheOrderTheyWereMade()
    {
        using var f = new PhysicsFixture();
        var names = Enumerable.Range(0, 12).Select(i => $"Zone {i}").ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            // Boxes of different sizes and places, all holding the ball: plain level boxes and turned ones alike.
            var zone = f.Box(names[i], new Vector3(0.1f * i, 0, 0), new Vector3(3 + i, 3, 3), trigger: true);
            if (i % 2 == 1)
            {
                zone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0, 0);
            }
        }

        var (ball, body) = f.Sphere("Ball", Vector3.Zero, 0.5f);
        body.UseGravity = false;
        var notes = ball.Add<NoticeRecorder>();
        f.Steps(3);

        Assert.Equal(names, notes.Events.Where(e => e.Kind == "enter").Select(e => e.Other).ToArray());
    }

    [Fact]
    public void ABallAtRestInsideATriggerDoesNotLeaveItWhenItFallsAsleep()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneNotes = zone.Add<NoticeRecorder>();
        var (_, body) = f.Sphere("Ball", new Vector3(0, 1, 0), 0.5f);
        f.Steps(400);

        Assert.True(body.IsSleeping);
        Assert.Equal(1, zoneNotes.Entered("Ball"));
        Assert.Equal(0, zoneNotes.Left("Ball"));

        // Woken and rolled out, it does leave.
        body.Velocity = new Vector3(8, 0, 0);
        f.Steps(100);
        Assert.Equal(1, zoneNotes.Left("Ball"));
    }

    /// <summary>
    /// 25 m/s is 0.5 m per 0.02 s step: a 0.1 m trigger lies between two positions of the ball. Inside a zone holding
    /// the whole flight, as a level's play zone does, the ball is in the zone throughout and still meets the gate.
    /// </summary>
    [Theory]
    [InlineData("physics", 0.11f, false)]
    [InlineData("physics", 0.3f, false)]
    [InlineData("teleported", 0.11f, false)]
    [InlineData("teleported", 0.3f, false)]
    [InlineData("physics", 0.11f, true)]
    [InlineData("teleported", 0.11f, true)]
    public void AFastBallStillEntersAndLeavesAThinTrigger(string moved, float radius, bool insideAZone)
    {
        using var f = new PhysicsFixture();
        var zoneNotes = insideAZone
            ? f.Box("Zone", new Vector3(5, 1, 0), new Vector3(20, 6, 6), trigger: true).Add<NoticeRecorder>()
            : null;
        // Placed so no step of the ball ends inside the trigger (nor overlapping it).
        var gate = f.Box("Gate", new Vector3(3.27f, 1, 0), new Vector3(0.1f, 3, 3), trigger: true);
        var notes = gate.Add<NoticeRecorder>();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 1, 0), radius);
        body.UseGravity = false;
        f.Steps(1);
        if (moved == "physics")
        {
            body.Velocity = new Vector3(25, 0, 0);
            f.Steps(20);
        }
        else
        {
            for (int i = 0; i < 20; i++)
            {
                ball.Transform.Position += new Vector3(0.5f, 0, 0);
                f.Steps(1);
            }
        }

        Assert.True(ball.Transform.Position.X > 8f);
        Assert.Equal(1, notes.Entered("Ball"));
        Assert.Equal(1, notes.Left("Ball"));
        if (zoneNotes is not null)
        {
            Assert.Equal(1, zoneNotes.Entered("Ball"));
            Assert.Equal(0, zoneNotes.Left("Ball"));
        }
    }

    /// <summary>
    /// Which kinds of body a trigger notices, one of the two moved through the other by code: a trigger needs the other
    /// side to be a body, and a body moved by physics on one side or the other (a body moved by code is swept).
    /// </summary>
    [Theory]
    [InlineData("static", "dynamic", 1)]
    [InlineData("static", "kinematic", 1)]
    [InlineData("kinematic", "static", 0)]
    [InlineData("kinematic", "kinematic", 0)]
    [InlineData("kinematic", "dynamic", 1)]
    [InlineData("dynamic", "static", 1)]
    [InlineData("dynamic", "dynamic", 1)]
    [InlineData("static", "static trigger", 0)]
    public void ATriggerNoticesTheBodiesTheEngineWouldTest(string triggerKind, string otherKind, int touches)
    {
        using var f = new PhysicsFixture();
        var zone = Block(f, "Zone", Vector3.Zero, 2f, triggerKind, trigger: true);
        var notes = zone.Add<NoticeRecorder>();
        var other = Block(f, "Other", new Vector3(-3, 0, 0), 0.5f, otherKind.Split(' ')[0], trigger: otherKind.EndsWith("trigger"));
        f.Steps(2);
        var mover = triggerKind == "static" ? other : zone;
        var step = new Vector3(triggerKind == "static" ? 0.15f : -0.15f, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            mover.Transform.Position += step;
            f.Steps(1);
        }

        Assert.Equal(touches, notes.Entered("Other"));
        Assert.Equal(touches, notes.Left("Other"));
    }

    /// <summary>
    /// A ball held still where a box trigger's bounds are: it touches the box only where the box itself is, for a box
    /// turned so its bounds reach past its corners, and for one whose centre is set off its object.
    /// </summary>
    [Theory]
    [InlineData("unturned", 0f, 0f, 1)]
    [InlineData("unturned", 1.7f, 1.7f, 1)]
    [InlineData("turned", 0f, 0f, 1)]
    [InlineData("turned", 2.6f, 2.6f, 0)]
    [InlineData("off centre", 4f, 0f, 1)]
    [InlineData("off centre", 0f, 0f, 0)]
    public void ABallInsideATriggerBoxsBoundsTouchesItOnlyInsideTheBox(string box, float x, float z, int touches)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        if (box == "turned")
        {
            zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        }
        else if (box == "off centre")
        {
            zone.Get<BoxCollider>()!.Center = new Vector3(4, 0, 0);
        }

        var notes = zone.Add<NoticeRecorder>();
        var (_, body) = f.Sphere("Ball", new Vector3(x, 0, z), 0.2f);
        body.UseGravity = false;
        f.Steps(5);

        Assert.Equal(touches, notes.Entered("Ball"));
    }

    /// <summary>
    /// Two thin gates both crossed within one step are entered in the order the ball meets them, whether physics moves
    /// it or code does, and whichever way it goes.
    /// </summary>
    [Theory]
    [InlineData("physics", 1f)]
    [InlineData("physics", -1f)]
    [InlineData("code", 1f)]
    [InlineData("code", -1f)]
    public void TriggersCrossedInOneStepAreEnteredInTheOrderMet(string moved, float direction)
    {
        using var f = new PhysicsFixture();
        f.Box("Gate A", new Vector3(direction * 0.2f, 1, 0), new Vector3(0.05f, 3, 3), trigger: true);
        f.Box("Gate B", new Vector3(direction * 0.35f, 1, 0), new Vector3(0.05f, 3, 3), trigger: true);
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 1, 0), 0.05f);
        var notes = ball.Add<NoticeRecorder>();
        body.UseGravity = false;
        f.Steps(1);
        if (moved == "physics")
        {
            body.Velocity = new Vector3(direction * 25f, 0, 0);
        }
        else
        {
            ball.Transform.Position += new Vector3(direction * 0.5f, 0, 0);
        }

        f.Steps(1);

        var entered = notes.Events.Where(e => e.Kind == "enter").Select(e => e.Other).ToArray();
        Assert.Equal(["Gate A", "Gate B"], entered);
    }

    [Fact]
    public void LayersThatDoNotCollideDoNotTrigger()
    {
        var settings = PhysicsSettings.Parse("""{ "ignoredLayerPairs": [["Trigger", "BallCopy"]] }""", out var error);
        Assert.Null(error);
        using var f = new PhysicsFixture(settings);
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Layer = Layers.Trigger;
        var notes = zone.Add<NoticeRecorder>();
        var (copy, copyBody) = f.Sphere("Copy", new Vector3(-5, 0, 0));
        copy.Layer = Layers.BallCopy;
        var (_, ballBody) = f.Sphere("Ball", new Vector3(-5, 0, 1));
        copyBody.UseGravity = ballBody.UseGravity = false;
        copyBody.Velocity = ballBody.Velocity = new Vector3(5, 0, 0);
        f.Steps(60);

        Assert.Equal(0, notes.Entered("Copy"));
        Assert.Equal(1, notes.Entered("Ball"));
    }

    private static SceneObject Block(PhysicsFixture f, string name, Vector3 at, float size, string kind, bool trigger)
    {
        var o = f.Box(name, at, new Vector3(size, size, size), trigger);
        if (kind != "static")
        {
            var b = o.Add<RigidBody>();
            b.UseGravity = false;
            b.IsKinematic = kind == "kinematic";
        }

        return o;
    }
}
