/*
 * Checks that bodies tied by joints hold together while falling, when placed as a whole and when
 * kicked. Build makes the figure from nested objects, each with a capsule, a body and a joint to
 * its neighbour, and returns the bodies with the pelvis first. A test runs one step, calls
 * AnchorsOnConnectedBodies to note where each joint's pivot sits on the connected body, and later
 * has WorstJointGap compare the two sides. The anchors have to be taken before the figure is
 * disturbed, as they are the measure of a closed joint.
 */
using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>A six-part figure as a template would build it: pelvis root, torso, head, two arms and a leg.</summary>
    private static List<RigidBody> Build(PhysicsFixture f, Vector3 at)
    {
        var root = f.Scene.CreateObject("Ragdoll");
        root.Layer = Layers.Ragdoll;
        root.Transform.Position = at;
        var parts = new List<RigidBody>();

        // Creates one body part under its parent, so local is an offset from the parent's centre.
        // Parts are listed in the order of the calls, which the kick test relies on when it takes
        // index 0 as the pelvis.
        RigidBody Part(string name, Transform parent, Vector3 local, float radius, float height, CapsuleAxis axis)
        {
            var o = f.Scene.CreateObject(name, parent);
            o.Layer = Layers.Ragdoll;
            o.Transform.LocalPosition = local;
            var c = o.Add<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            c.Direction = axis;
            var b = o.Add<RigidBody>();
            b.Mass = 5f;
            parts.Add(b);
            return b;
        }

        var pelvis = Part("Pelvis", root.Transform, Vector3.Zero, 0.15f, 0.5f, CapsuleAxis.X);
        var torso = Part("Torso", pelvis.Transform, new Vector3(0, 0.45f, 0), 0.17f, 0.6f, CapsuleAxis.Y);
        var head = Part("Head", torso.Transform, new Vector3(0, 0.5f, 0), 0.13f, 0.26f, CapsuleAxis.Y);
        var armL = Part("ArmL", torso.Transform, new Vector3(-0.45f, 0.15f, 0), 0.06f, 0.55f, CapsuleAxis.X);
        var armR = Part("ArmR", torso.Transform, new Vector3(0.45f, 0.15f, 0), 0.06f, 0.55f, CapsuleAxis.X);
        var leg = Part("Leg", pelvis.Transform, new Vector3(0.12f, -0.5f, 0), 0.08f, 0.8f, CapsuleAxis.Y);

        // The joint sits on the outer part and the anchor is in that part's own space. For the
        // left arm, 0.45 to the side with an anchor 0.25 back towards the torso, the pivot lies
        // 0.2 from the torso's centre.
        void Socket(RigidBody body, RigidBody to, Vector3 anchor, Vector3 axis, float swing)
        {
            var j = body.Owner.Add<BallSocketJoint>();
            j.ConnectedBody = to;
            j.Anchor = anchor;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -30f;
            j.TwistMax = 30f;
        }

        Socket(torso, pelvis, new Vector3(0, -0.2f, 0), Vector3.UnitY, 40f);
        Socket(armL, torso, new Vector3(0.25f, 0, 0), -Vector3.UnitX, 100f);
        Socket(armR, torso, new Vector3(-0.25f, 0, 0), Vector3.UnitX, 100f);
        Socket(leg, pelvis, new Vector3(0, 0.38f, 0), -Vector3.UnitY, 80f);
        // The head hangs on a hinge instead of a socket: it nods about x by up to 40 degrees each
        // way. Its pivot is 0.35 above the torso's centre, 0.5 less the anchor's 0.15.
        var neck = head.Owner.Add<HingeJoint>();
        neck.ConnectedBody = torso;
        neck.Anchor = new Vector3(0, -0.15f, 0);
        neck.Axis = Vector3.UnitX;
        neck.UseLimits = true;
        neck.MinAngle = -40f;
        neck.MaxAngle = 40f;
        return parts;
    }

    [Fact]
    public void ASixBodyRagdollFallsAndSettlesInOnePiece()
    {
        using var f = new PhysicsFixture();
        f.Ground(400f);
        var parts = Build(f, new Vector3(0, 3, 0));
        f.Steps(1);
        Assert.All(parts.Select(p => p.Owner.GetAll<Joint>()).SelectMany(j => j), j => Assert.True(j.IsConnected));
        var anchors = AnchorsOnConnectedBodies(parts);
        float worstGap = 0f;
        for (int i = 0; i < 250; i++)
        {
            f.Steps(1);
            // The gap is taken after each of the 250 steps, so a joint that springs open on impact
            // and closes again still counts.
            worstGap = MathF.Max(worstGap, WorstJointGap(anchors));
        }

        foreach (var p in parts)
        {
            var pos = p.Transform.Position;
            Assert.True(pos.Y > -0.05f && pos.Y < 1f, $"{p.Owner.Name} at {pos}");
            Assert.True(new Vector2(pos.X, pos.Z).Length() < 3f, $"{p.Owner.Name} flew off to {pos}");
            Assert.True(p.Velocity.Length() < 0.5f, $"{p.Owner.Name} still moving at {p.Velocity}");
        }

        Assert.True(worstGap < 0.15f, $"a joint opened by {worstGap} m");
    }

    [Fact]
    public void PlacingTheWholeRagdollByItsRootCarriesEveryPartAcrossAWall()
    {
        using var f = new PhysicsFixture();
        f.Ground(400f);
        // The wall fills z from 0.7 to 0.8, between the start at 0 and the goal at 1.5, so a part
        // stopped by it would fall well short.
        f.Box("Wall", new Vector3(0, 1.5f, 0.75f), new Vector3(4, 3, 0.1f));
        var parts = Build(f, new Vector3(0, 1.3f, 0));
        f.Steps(1);
        var anchors = AnchorsOnConnectedBodies(parts);
        var before = parts.Select(p => p.Transform.Position).ToList();
        // The root has no body of its own; moving its transform carries the nested parts along.
        // This has to count as one placement of the whole, not as a sweep of each part into the
        // wall.
        f.Scene.FindByName("Ragdoll", false)!.Transform.Position += new Vector3(0, 0, 1.5f);
        f.Steps(1);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(parts[i].Transform.Position.Z - before[i].Z > 1.4f, $"{parts[i].Owner.Name} stayed at {parts[i].Transform.Position}");
        }

        Assert.True(WorstJointGap(anchors) < 0.05f);
    }

    [Fact]
    public void AKickedRagdollFlies()
    {
        using var f = new PhysicsFixture();
        f.Ground(400f);
        var parts = Build(f, new Vector3(0, 1.2f, 0));
        f.Steps(1);
        var anchors = AnchorsOnConnectedBodies(parts);
        // The pelvis weighs 5 kg of the figure's 30. Shared through the joints, an impulse of 150
        // gives about 5 m/s, or some 3 m in the 0.6 s that follow; the test asks for half of that.
        parts[0].AddImpulse(new Vector3(0, 20, -150));
        f.Steps(30);
        Assert.True(parts[0].Transform.Position.Z < -1.5f);
        Assert.True(WorstJointGap(anchors) < 0.2f);
    }

    /// <summary>Each joint's pivot as a point on the connected body, as the joint was made.</summary>
    private static List<(Joint Joint, Vector3 OnConnected)> AnchorsOnConnectedBodies(List<RigidBody> parts) =>
        [.. parts.SelectMany(p => p.Owner.GetAll<Joint>())
            .Select(j => (j, j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))];

    /// <summary>How far apart the two halves of the worst joint are now.</summary>
    private static float WorstJointGap(List<(Joint Joint, Vector3 OnConnected)> anchors)
    {
        float worst = 0f;
        foreach (var (j, local) in anchors)
        {
            // The pivot is worked out once from each side. While the joint holds, both give the
            // same world point, so their distance is how far it has opened.
            var a = j.Transform.TransformPoint(j.Anchor);
            var b = j.ConnectedBody!.Transform.TransformPoint(local);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }

        return worst;
    }
}
