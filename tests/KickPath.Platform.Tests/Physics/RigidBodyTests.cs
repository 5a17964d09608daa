/*
 * Checks how bodies move and rest: falling, drag, impulses, growth, kinematic pushing, teleports
 * and leaving the world. Each test builds its own scene with PhysicsFixture and steps it by 0.02
 * s, so 50 steps make one second. Changes made through a transform are followed by at least one
 * step before the outcome is read, as the physics world picks them up while stepping. Two tests
 * run the same scene twice in fresh fixtures and compare the results exactly, so the simulation
 * has to be repeatable.
 */
using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class RigidBodyTests
{
    [Theory]
    [InlineData(0.5f, 3f, 0f)]
    [InlineData(0.11f, 10f, 0.6f)]
    [InlineData(1f, 1.5f, 0.3f)]
    public void ADroppedBallComesToRestOnTheGround(float radius, float height, float bounciness)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, height, 0), radius);
        ball.Get<SphereCollider>()!.Material = new PhysicsMaterial(0.5f, bounciness);
        // Eight seconds leave time for the bouncing ball, dropped from 10 m, to die down. The
        // range below lets it sink in by 3 cm but hover by no more than 1 cm.
        f.Steps(400);

        Assert.InRange(ball.Transform.Position.Y, radius - 0.03f, radius + 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.InRange(MathF.Abs(ball.Transform.Position.X), 0f, 0.5f);
    }

    [Fact]
    public void ABallGrowingBackToSizeInFlightLandsOnItsFullRadiusWithTheInertiaOfItsSize()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 3, 0));
        ball.Transform.LocalScale = new Vector3(0.5f);
        body.UseGravity = false;
        // These steps run at half size before the growth begins, so the body has to be changed
        // while in use and not merely built at its full size.
        f.Steps(5);

        // A copy popping in after a gate grows a little every step, riding in the air.
        for (int i = 1; i <= 10; i++)
        {
            ball.Transform.LocalScale = new Vector3(0.5f + (0.05f * i));
            f.Steps(1);
        }

        body.UseGravity = true;
        f.Steps(150);
        // A ball made at full size gives the expected inertia. A sphere's inertia grows with the
        // square of its radius, so a tensor left from half size would be four times too small.
        var (_, fresh) = f.Sphere("Fresh", new Vector3(5, 0.5f, 0));
        f.Steps(1);

        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(Vector3.Distance(fresh.InertiaTensor, body.InertiaTensor) < 1e-4f, $"{body.InertiaTensor}, built {fresh.InertiaTensor}");
    }

    [Fact]
    public void BallsGrowingWhileTheyTouchEndApartOnTheirFullSizeAlikeInEveryRun()
    {
        // Plays the whole scene in a fresh fixture and returns the two end positions. It is static
        // and shares nothing between calls, so a difference can come just from the simulation.
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            f.Ground();
            // Two half-size balls resting side by side on the ground, touching it and each other.
            var (a, _) = f.Sphere("A", new Vector3(0, 0.25f, 0));
            var (b, _) = f.Sphere("B", new Vector3(0.5f, 0.25f, 0));
            a.Transform.LocalScale = new Vector3(0.5f);
            b.Transform.LocalScale = new Vector3(0.5f);
            f.Steps(30);
            // The balls grow from 0.5 to 1 m wide in ten steps while their centres start 0.5 m
            // apart, so the solver has to push them away from each other and up off the ground.
            for (int i = 1; i <= 10; i++)
            {
                a.Transform.LocalScale = new Vector3(0.5f + (0.05f * i));
                b.Transform.LocalScale = new Vector3(0.5f + (0.05f * i));
                f.Steps(1);
            }

            f.Steps(300);
            return [a.Transform.Position, b.Transform.Position];
        }

        var first = Run();
        // The positions have to match exactly, with no tolerance.
        Assert.Equal(first, Run());
        Assert.All(first, p => Assert.InRange(p.Y, 0.47f, 0.51f));
        // Two full-size balls touch at a distance of 1; 3 cm of overlap is allowed.
        Assert.True(Vector3.Distance(first[0], first[1]) >= 0.97f, $"still overlapping: {first[0]} and {first[1]}");
    }

    /// <summary>
    /// The expected speed is 10 times e to the power of minus drag after one second: 3.68 for a
    /// drag of 1 and 0.50 for 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.68f)]
    [InlineData(3f, 0.50f)]
    public void DragSlowsABodyByItsRatePerSecond(float drag, float speedAfterOneSecond)
    {
        using var f = new PhysicsFixture();
        var (_, body) = f.Sphere("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = drag;
        f.Steps(1);
        body.Velocity = new Vector3(10, 0, 0);
        f.Steps(50);
        Assert.Equal(speedAfterOneSecond, body.Velocity.X, 1);
    }

    [Fact]
    public void GravityOffKeepsABodyWhereItIs()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 5, 0));
        body.UseGravity = false;
        // In this second free fall would take the ball down by about 4.9 m.
        f.Steps(50);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void AnImpulseAtAPointChangesSpeedByImpulseOverMassAndSetsItTurning()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Sphere("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        body.AngularDrag = 0f;
        f.Steps(1);
        // The push goes along z at the top of the ball, half a metre above its centre, so it both
        // moves and turns it. The speed is 4 / 2 = 2 m/s and is read before any step runs.
        body.AddImpulseAtPosition(new Vector3(0, 0, 4), new Vector3(0, 0.5f, 0));
        Assert.Equal(2f, body.Velocity.Z, 3);
        // (0, 0.5, 0) × (0, 0, 4) points along +x.
        Assert.True(body.AngularVelocity.X > 0.1f);
        // Ten steps at 2 m/s make 0.4 m; the limit below leaves some room.
        f.Steps(10);
        Assert.True(ball.Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void CodeTeleportMovesTheBodyAndItFallsFromThere()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 0.5f, 0));
        f.Steps(10);
        ball.Transform.Position = new Vector3(20, 5, 0);
        f.Steps(1);
        Assert.Equal(20f, ball.Transform.Position.X, 3);
        // One step of falling has to show already, but little of it: the body starts from the new
        // place, not from where it rested.
        Assert.True(ball.Transform.Position.Y is < 5f and > 4.5f);
        f.Steps(200);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void AKinematicBoxMovedByCodePushesARestingSphere()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, _) = f.Sphere("Ball", new Vector3(0, 0.5f, 0));
        var pusher = f.Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1));
        var kb = pusher.Add<RigidBody>();
        kb.IsKinematic = true;
        f.Steps(100);
        // The ground has a collider but no RigidBody, so it does not count as a body, while the
        // kinematic pusher does.
        Assert.True(f.Physics.BodyCount == 2);

        // 2 m/s toward the ball, placed by code every step.
        for (int i = 0; i < 75; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            f.Steps(1);
        }

        // 75 moves of 0.04 m take the pusher from -2 to 1, exactly where code put it: the ball
        // must not hold it back. Its front face then stands at 1.5, so the ball's centre has to be
        // beyond that, less a small tolerance.
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 1.45f, $"ball at {ball.Transform.Position}");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void AKinematicArmTurnedByCodeFollowsItsObjectAndSweepsABallAside()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // A 4 m arm about a hub at the origin, turned 2 degrees per step like a wheel.
        var hub = f.Scene.CreateObject("Wheel");
        hub.Transform.Position = new Vector3(0, 0.5f, 0);
        var arm = f.Scene.CreateObject("Arm", hub.Transform);
        arm.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        arm.Add<BoxCollider>().Size = new Vector3(4, 0.6f, 0.3f);
        // The body is on the hub and the box on its child, so turning the hub has to carry the
        // child's collider with it.
        hub.Add<RigidBody>().IsKinematic = true;
        var (ball, _) = f.Sphere("Ball", new Vector3(0.2f, 0.3f, 3f), 0.3f);
        // The ball now stands about 3.2 m from the hub, inside the arm's reach of 0.5 to 4.5 m,
        // and about 39 degrees round, so the arm comes to it after some 19 steps.
        ball.Transform.Position = new Vector3(2.5f, 0.3f, 2f);
        f.Steps(20);

        for (int i = 0; i < 45; i++)
        {
            hub.Transform.Rotate(new Vector3(0, -2, 0));
            f.Steps(1);
        }

        // Turned 90 degrees: the arm now points along +z (a negative yaw turns +x toward +z).
        var end = hub.Transform.TransformPoint(new Vector3(4, 0, 0));
        Assert.True(Vector3.Distance(end, new Vector3(0, 0.5f, 4)) < 0.05f, $"arm end at {end}");
        // The point above tested the transform; this ray tests that the collider in the physics
        // world has turned as well.
        var hit = f.Physics.Raycast(new Vector3(0, 5, 3.5f), -Vector3.UnitY, 10f, Layers.Everything, false);
        Assert.Equal("Arm", hit.Object?.Name);
        // The ball that stood in the arm's way was pushed off its spot.
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(2.5f, 0.3f, 2f)) > 0.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void ADeactivatedBodyLeavesTheWorldAndComesBackAtRest()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 5, 0));
        f.Steps(20);
        ball.SetActive(false);
        var where = ball.Transform.Position;
        f.Steps(20);
        // The body is gone from the world at once, so the steps in between cannot move the object,
        // and a ray down its column must not find it.
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(where, ball.Transform.Position);
        Assert.NotEqual(ball, f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY).Object);

        ball.SetActive(true);
        // The ball was falling at roughly 4 m/s when it was switched off; that speed must not come
        // back with it.
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The ray is cast after a step, with the ball taking part in the world again.
        f.Steps(1);
        Assert.Equal(ball, f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY).Object);
    }

    [Fact]
    public void DestroyingAnObjectTakesItsBodyAndCollidersOutAtTheEndOfTheFrame()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (ball, _) = f.Sphere("Ball", new Vector3(0, 0.5f, 0));
        var child = f.Scene.CreateObject("Bumper", ball.Transform);
        child.Add<BoxCollider>();
        f.Steps(2);
        // One body, and three colliders: the ball's sphere, the box on its child and the ground's
        // box.
        Assert.Equal((1, 3), (f.Physics.BodyCount, f.Physics.ColliderCount));
        ball.Destroy();
        f.Steps(1);
        // The child went with its parent, and the ground's collider is what remains.
        Assert.Equal((0, 1), (f.Physics.BodyCount, f.Physics.ColliderCount));
        Assert.Equal("Ground", f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY).Object?.Name);
    }

    [Fact]
    public void ColliderBoundsAreKnownBeforeTheFirstStep()
    {
        using var f = new PhysicsFixture();
        var crate = f.Box("Crate", new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        crate.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        var b = crate.Get<BoxCollider>()!.WorldBounds;
        // The bounds are read with no step run. They have to include the scale set just before: a
        // height of 4 at scale 0.5 gives 2.
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        Assert.True(Vector3.Distance(b.Size, new Vector3(2, 2, 6)) < 0.05f, $"size {b.Size}");
    }

    [Fact]
    public void CollidersOnChildrenBelongToTheBodyAndMoveWithIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = f.Scene.CreateObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.Add<RigidBody>();
        // The root has the body but no collider of its own; the two spheres on its children give
        // it its shape. Placed evenly at -1 and 1, they keep the centre of mass at the root and
        // let it land level.
        foreach (float x in new[] { -1f, 1f })
        {
            var end = f.Scene.CreateObject(x < 0 ? "Left" : "Right", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.Add<SphereCollider>().Radius = 0.3f;
        }

        f.Steps(300);
        var hit = f.Physics.Raycast(new Vector3(-1, 5, 0), -Vector3.UnitY);
        // The hit names the child that was struck as the object, and the root's body as the body.
        Assert.Equal(body, hit.Body);
        Assert.Equal("Left", hit.Object!.Name);
        Assert.Equal(0.3f, root.Transform.Position.Y, 1);
        Assert.Equal(2, body.Colliders.Count);
        Assert.True(Vector3.Distance(body.CenterOfMass, Vector3.Zero) < 1e-4f);
    }

    [Fact]
    public void TheSameScriptedDropTwiceEndsTheSame()
    {
        static List<Vector3> Run()
        {
            using var f = new PhysicsFixture();
            f.Ground();
            f.Box("Block", new Vector3(0.3f, 0.5f, 0.2f), new Vector3(1, 1, 1));
            var poses = new List<Vector3>();
            var balls = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // The balls start in rows of four, each 0.7 m higher than the last, with speeds
                // that vary by index. Ball 7 starts at (1.35, 6.9, 0.45) with a velocity of (0.3,
                // 0, -0.2).
                var (b, body) = f.Sphere($"Ball{i}", new Vector3((i % 4) * 0.45f, 2 + (i * 0.7f), (i / 4) * 0.45f), 0.3f);
                body.Velocity = new Vector3(0.3f * (i % 3), 0, -0.2f * (i % 2));
                balls.Add(b);
            }

            f.Steps(250);
            foreach (var b in balls)
            {
                poses.Add(b.Transform.Position);
            }

            return poses;
        }

        var first = Run();
        var second = Run();
        // The lists are compared ball by ball without tolerance, so a change in the order in which
        // contacts are solved could already fail here.
        Assert.Equal(first, second);
        // The balls did tumble off the block and each other, so the comparison means something.
        Assert.True(first.Select(p => MathF.Round(p.X, 1)).Distinct().Count() > 4);
    }
}
