/*
 * Checks when two colliders report a contact and what that contact says, for balls flown by
 * velocity and balls placed by code each step. Each test builds a scene with PhysicsFixture, adds
 * a NoticeRecorder to the objects it watches, steps the world and then reads the recorded contacts
 * together with the final positions. A recorder has to be on its object before the steps that
 * matter, since it holds just what it was told. Several tests move objects further per step than a
 * wall is thick, so a ball tested at its end positions alone could jump across.
 */
using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData(5f, false, false)]
    [InlineData(25f, true, false)]
    [InlineData(25f, false, true)]
    public void ASphereHittingAWallGetsThePointAndTheNormalFacingIt(float speed, bool continuous, bool thinWall)
    {
        // 60 steps are 1.2 s. At 5 m/s the ball needs 0.75 s for the 3.75 m to the wall; at 25 m/s
        // it covers 0.5 m per step, five times the thin wall's thickness.
        using var f = new PhysicsFixture();
        float thickness = thinWall ? 0.1f : 1f;
        // The wall's near face is at x = 4.
        var wall = f.Box("Wall", new Vector3(4 + (thickness / 2), 1, 0), new Vector3(thickness, 4, 4));
        var wallNotes = wall.Add<NoticeRecorder>();
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 1, 0), 0.25f);
        var ballNotes = ball.Add<NoticeRecorder>();
        body.UseGravity = false;
        body.ContinuousDetection = continuous || thinWall;
        body.Velocity = new Vector3(speed, 0, 0);
        f.Steps(60);

        var c = Assert.Single(ballNotes.Contacts);
        Assert.Equal("Wall", c.OtherObject.Name);
        Assert.Equal("Untagged", c.OtherTag);
        Assert.True(Vector3.Dot(c.FirstPoint.Normal, -Vector3.UnitX) > 0.99f, $"normal {c.FirstPoint.Normal}");
        Assert.True(c.FirstPoint.Point.X is > 3.85f and < 4.1f, $"point {c.FirstPoint.Point} sep {c.FirstPoint.Separation} of {c.PointCount}");
        Assert.InRange(c.FirstPoint.Point.Y, 0.9f, 1.1f);
        // Relative velocity is the other side's minus the ball's own, so a ball flying along +x at
        // a standing wall sees about -speed. The 0.8 leaves room for speed lost before the notice.
        Assert.True(c.RelativeVelocity.X < -0.8f * speed, $"relative velocity {c.RelativeVelocity}");
        Assert.True(ball.Transform.Position.X < 4f, $"ball went through to {ball.Transform.Position}");

        // The wall gets its own notice of the same hit, seen from its side: the normal is reversed
        // and the other body is the ball's.
        var w = Assert.Single(wallNotes.Contacts);
        Assert.Equal("Ball", w.OtherObject.Name);
        Assert.True(Vector3.Dot(w.FirstPoint.Normal, Vector3.UnitX) > 0.99f);
        Assert.Equal(body, w.OtherBody);
    }

    [Fact]
    public void ABallTeleportedAlongAPathStopsAtAThinWallAndReportsIt()
    {
        using var f = new PhysicsFixture();
        f.Box("Plate", new Vector3(3.05f, 1, 0), new Vector3(0.1f, 3, 3)).Tag = "Obstacle";
        var (ball, body) = f.Sphere("Ball", new Vector3(0, 1, 0), 0.11f);
        var notes = ball.Add<NoticeRecorder>();
        body.UseGravity = false;
        f.Steps(1);

        // 25 m/s along x, placed by code each step as the ball on its curve is.
        int steps = 0;
        // The step limit ends the loop if no contact comes: 20 moves of 0.5 m would carry the ball
        // to x = 10, far behind the plate.
        while (notes.Contacts.Count == 0 && steps++ < 20)
        {
            ball.Transform.Position += new Vector3(0.5f, 0, 0);
            f.Steps(1);
        }

        var c = Assert.Single(notes.Contacts);
        Assert.Equal("Obstacle", c.OtherTag);
        Assert.True(c.FirstPoint.Normal.X < -0.99f);
        // The plate's near face is at x = 3 and the radius is 0.11, so the centre should stop near
        // 2.89. Without the stop it would sit at 3.0 or beyond.
        Assert.InRange(ball.Transform.Position.X, 2.8f, 3.0f);
    }

    /// <summary>
    /// Copies riding in formation are moved by code together, each through the others, which the sweep passes by: every
    /// one still stops at a thin wall, scenery or a body moved by code, also scenery put in the way after they set off,
    /// and not at the scenery it passes far from.
    /// </summary>
    [Theory]
    [InlineData("scenery")]
    [InlineData("moved by code")]
    [InlineData("put in the way")]
    public void CopiesMovedTogetherByCodeStopAtAThinWall(string wallKind)
    {
        using var f = new PhysicsFixture();
        // The copies stand 0.15 apart but are 0.22 wide, so they overlap from the start. With this
        // pair of layers switched off, contacts among them cannot use up the single contact
        // expected below.
        f.Physics.Collisions.SetCollides(Layers.BallCopy, Layers.BallCopy, false);
        f.Ground();
        f.Box("Pillar", new Vector3(3, 1, 4), new Vector3(0.5f, 2, 0.5f));
        var wallAt = new Vector3(0, 1, 6.05f);
        // The wall's near face is at z = 6. The late wall starts 20 m to the side, out of the
        // copies' path.
        var wall = f.Box("Wall", wallKind == "put in the way" ? wallAt + new Vector3(20, 0, 0) : wallAt, new Vector3(4, 3, 0.1f));
        if (wallKind == "moved by code")
        {
            var b = wall.Add<RigidBody>();
            b.IsKinematic = true;
            b.UseGravity = false;
        }

        var copies = new List<(SceneObject Obj, Vector3 Offset, NoticeRecorder Notes)>();
        for (int i = 0; i < 40; i++)
        {
            // Five across, four high and two deep, by integer division: copy 27 gets column 2, row
            // 1 and layer 1, which is the offset (0, 1.15, 0.15).
            var offset = new Vector3(((i % 5) - 2) * 0.15f, 1 + ((i / 5 % 4) * 0.15f), (i / 20) * 0.15f);
            var (copy, body) = f.Sphere($"Copy{i}", offset, 0.11f);
            copy.Layer = Layers.BallCopy;
            body.UseGravity = false;
            copies.Add((copy, offset, copy.Add<NoticeRecorder>()));
        }

        f.Steps(1);
        for (float z = 0.36f; z < 9f; z += 0.36f)
        {
            // The first z above 3 is 3.24, when the copies are under way but still well short of
            // the wall. For the two kinds that already stand there this sets the same position
            // again.
            if (z > 3f)
            {
                wall.Transform.Position = wallAt;
            }

            foreach (var (copy, offset, _) in copies)
            {
                // A copy that has met something is no longer placed; placing it again would carry
                // it on through the wall and hide whether the stop held.
                if (copy.Get<NoticeRecorder>()!.Contacts.Count == 0)
                {
                    copy.Transform.Position = offset + new Vector3(0, 0, z);
                }
            }

            f.Steps(1);
        }

        foreach (var (copy, _, notes) in copies)
        {
            // With a radius of 0.11 a stopped centre lies near 5.89, just under this limit. The
            // single contact named Wall also shows that neither the pillar nor the ground was
            // reported.
            Assert.True(copy.Transform.Position.Z < 6f - 0.1f, $"{copy.Name} went through to {copy.Transform.Position}");
            Assert.Equal("Wall", Assert.Single(notes.Contacts).OtherObject.Name);
        }
    }

    [Theory]
    // Two copies just popped out of a gate at half size, side by side: growing, they press into each other; or apart.
    [InlineData(0.12f)]
    [InlineData(0.6f)]
    public void CopiesGrowingBackToSizeOnTheirWayStillStopAtAThinWall(float gap)
    {
        // At half size the balls are 0.11 wide, so a gap of 0.12 just clears them; at full size
        // they are 0.22 wide and overlap. With a gap of 0.6 they do not meet at all.
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 1, 2.05f), new Vector3(4, 3, 0.1f));
        var pair = new List<(SceneObject Obj, float X, NoticeRecorder Notes)>();
        foreach (float x in new[] { 0f, gap })
        {
            var (copy, body) = f.Sphere($"Copy{pair.Count}", new Vector3(x, 1, 0), 0.11f);
            copy.Layer = Layers.BallCopy;
            copy.Transform.LocalScale = new Vector3(0.5f);
            body.UseGravity = false;
            pair.Add((copy, x, copy.Add<NoticeRecorder>()));
        }

        f.Steps(1);
        // Full size is reached at step 10. The move to z = 2.16 in step 6 crosses the wall face at
        // z = 2, while the copies are still growing at scale 0.8.
        for (int step = 1; step <= 14; step++)
        {
            foreach (var (copy, x, notes) in pair)
            {
                copy.Transform.LocalScale = new Vector3(MathF.Min(1f, 0.5f + (0.05f * step)));
                // Contacts with the other copy do not count here, or a pair pressing into each
                // other would stop being moved before reaching the wall.
                if (!notes.Contacts.Any(c => c.OtherObject.Name == "Wall"))
                {
                    copy.Transform.Position = new Vector3(x, 1, 0.36f * step);
                }
            }

            f.Steps(1);
        }

        foreach (var (copy, _, _) in pair)
        {
            Assert.True(copy.Transform.Position.Z < 2f, $"{copy.Name} went through to {copy.Transform.Position}");
        }
    }

    [Fact]
    public void RollingAcrossAMeshKeepsOneContactWithIt()
    {
        using var f = new PhysicsFixture();
        var ground = f.Scene.CreateObject("MeshGround");
        // The cells are 2 m wide, so rolling from x = -8 past 0 crosses many triangle edges, and
        // none of them may raise a new contact.
        ground.Add<MeshCollider>().Mesh = MeshGrid.Flat(20, 10);
        var (ball, body) = f.Sphere("Ball", new Vector3(-8, 0.5f, 0.3f), 0.5f);
        var notes = ball.Add<NoticeRecorder>();
        f.Steps(30);
        body.Velocity = new Vector3(6, 0, 0);
        f.Steps(100);

        Assert.True(ball.Transform.Position.X > 0f, $"ball at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Single(notes.Contacts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesRestingInsideEachOtherMeetAsSoonAsTheirLayersCollide(bool byMatrix)
    {
        // Nothing moves, so only putting the shapes back through the broad phase can find the pair.
        using var f = new PhysicsFixture();
        f.Physics.Collisions.SetCollides(Layers.BallCopy, Layers.BallCopy, false);
        // The radius is 0.5 by default and the centres are 0.6 apart, so the spheres overlap by
        // 0.4 from the start.
        var (a, bodyA) = f.Sphere("A", new Vector3(0, 1, 0));
        var (b, bodyB) = f.Sphere("B", new Vector3(0.6f, 1, 0));
        a.Layer = b.Layer = Layers.BallCopy;
        bodyA.UseGravity = bodyB.UseGravity = false;
        var notes = a.Add<NoticeRecorder>();
        f.Steps(5);
        Assert.Empty(notes.Contacts);

        if (byMatrix)
        {
            f.Physics.Collisions.SetCollides(Layers.BallCopy, Layers.BallCopy, true);
        }
        else
        {
            // The pair is now BallCopy against Default, which the switched-off entry does not
            // cover.
            b.Layer = Layers.Default;
        }

        f.Steps(2);
        Assert.Equal("B", Assert.Single(notes.Contacts).OtherObject.Name);
    }
}
