/*
 * Builds a small character with two bones and a four-vertex mesh, then moves bones or blend
 * weights, steps the headless host and compares the deformed vertices with positions worked out
 * from the bone transforms. The constructor sets up the rest pose, and xUnit runs it anew for each
 * test, so no test sees another's changes. Poses are taken at the end of a step, so a change shows
 * in Drawn only after the next Step.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Rendering;

/// <summary>A two-bone strip skinned on the CPU: vertices follow their bones by weight, blend shapes add their deltas.</summary>
public sealed class SkinningTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _lower;
    private readonly Transform _upper;
    private readonly SkinnedMeshRenderer _renderer;

    public SkinningTests()
    {
        var scene = _host.Scene;
        var character = scene.CreateObject("Character");
        _lower = scene.CreateObject("Lower", character.Transform).Transform;
        _upper = scene.CreateObject("Upper", _lower).Transform;
        // The upper bone rests one unit above the lower, so the top vertex at y = 2 lies at (0, 1,
        // 0) in its space. The tests rely on that offset.
        _upper.LocalPosition = new Vector3(0, 1, 0);
        var body = scene.CreateObject("Body", character.Transform);

        // Bottom on the lower bone, top on the upper one, the middle shared half and half.
        var mesh = new SkinnedMesh
        {
            Vertices = [new(0, 0, 0), new(0, 2, 0), new(0, 1, 0), new(1, 1, 0)],
            Uv = [default, default, default, default],
        };
        mesh.Triangles = [0, 1, 3, 0, 3, 2];
        // The last weight is 2 on purpose, to exercise the division by the sum. The numbers 0 and
        // 1 are positions in both BindPoses and Bones, so the three must keep the same order.
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f), new BoneWeight(1, 2f)];
        // Bound where the bones stand now: mesh space into each bone's space.
        mesh.BindPoses = [body.Transform.LocalToWorld * _lower.WorldToLocal, body.Transform.LocalToWorld * _upper.WorldToLocal];
        // Only the top vertex has a delta, one unit along z, so the others show that a blend
        // weight leaves them alone.
        mesh.AddBlendShapeFrame("Blink", 1f, [Vector3.Zero, new(0, 0, 1), Vector3.Zero, Vector3.Zero]);

        _renderer = body.Add<SkinnedMeshRenderer>();
        _renderer.SourceMesh = mesh;
        _renderer.Bones = [_lower, _upper];
        _renderer.RootBone = _lower;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks the renderer for its mesh on each read, so it gives the pose of the latest finished
    /// frame.
    /// </summary>
    private Vector3[] Drawn => _renderer.Mesh!.Vertices;

    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        { "upper up 1", new(0, 1, 0), Vector3.Zero },
        { "upper sideways 2", new(2, 0, 0), Vector3.Zero },
        { "upper bent 90", Vector3.Zero, new(0, 0, 90) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Vertices_follow_their_bones_by_weight(string move, Vector3 shift, Vector3 bend)
    {
        // A first frame in the rest pose, so the move below has to update a mesh that has already
        // been through a frame.
        _host.Step();
        _upper.LocalPosition += shift;
        _upper.LocalRotation = Rotations.FromEuler(bend);
        _host.Step();

        var top = _upper.TransformPoint(new Vector3(0, 1, 0));
        var upperMiddle = _upper.TransformPoint(Vector3.Zero);
        Assert.True(Near(Vector3.Zero, Drawn[0]), $"{move}: bottom {Drawn[0]}");
        Assert.True(Near(top, Drawn[1]), $"{move}: top {Drawn[1]}, expected {top}");
        // The lower bone would leave this vertex at (0, 1, 0). With the upper bone raised by 1 it
        // says (0, 2, 0), and the half-and-half mix is (0, 1.5, 0).
        Assert.True(Near((new Vector3(0, 1, 0) + upperMiddle) / 2f, Drawn[2]), $"{move}: middle {Drawn[2]}");
        // Weights that do not sum to one are divided by their sum.
        Assert.True(Near(_upper.TransformPoint(new Vector3(1, 0, 0)), Drawn[3]), $"{move}: side {Drawn[3]}");
    }

    [Fact]
    public void A_blend_shape_at_half_weight_moves_its_vertices_half_its_delta_before_skinning()
    {
        _renderer.SetBlendShapeWeight(_renderer.BlendShapeIndex("Blink"), 50f);
        _upper.LocalPosition = new Vector3(0, 2, 0);
        _host.Step();

        // A weight of 50 takes half the delta, 0.5 along z; the bone at y = 2 then carries the
        // vertex's own offset of 1 up to y = 3.
        Assert.True(Near(new Vector3(0, 3, 0.5f), Drawn[1]), $"{Drawn[1]}");
        Assert.True(Near(Vector3.Zero, Drawn[0]));
    }

    [Fact]
    public void The_deformed_mesh_changes_only_when_a_bone_moves_against_it_or_a_weight_changes()
    {
        _host.Step();
        var mesh = _renderer.Mesh!;
        int version = mesh.Version;
        var shape = ((DeformedMesh)mesh).ShapeVersion;

        _host.Step(3);
        // The whole character walking moves bones and body together: nothing to redo.
        _renderer.Transform.Parent!.Position += new Vector3(5, 0, 0);
        _host.Step();
        Assert.Equal(version, mesh.Version);

        _upper.LocalPosition += new Vector3(0, 0.1f, 0);
        _host.Step();
        // One changed frame raises the version by exactly one, however many still frames went
        // before.
        Assert.Equal(version + 1, mesh.Version);

        _renderer.SetBlendShapeWeight(0, 100f);
        _host.Step();
        Assert.Equal(version + 2, mesh.Version);
        // The same mesh object is updated in place, and ShapeVersion and the triangles stay as
        // they were while vertices move.
        Assert.Same(mesh, _renderer.Mesh);
        Assert.Equal(shape, ((DeformedMesh)mesh).ShapeVersion);
        Assert.Equal(new[] { 0, 1, 3, 0, 3, 2 }, mesh.Triangles);
    }

    [Fact]
    public void A_mesh_read_frames_later_shows_the_pose_of_the_last_frame_end()
    {
        _host.Step();
        int version = _renderer.Mesh!.Version;

        // Two frames nobody reads, then the bone and a weight change after the last one: the read shows that frame's pose.
        _upper.LocalPosition = new Vector3(0, 2, 0);
        _host.Step();
        _upper.LocalPosition = new Vector3(0, 3, 0);
        _host.Step();
        // Worked out before the bone moves on to 9, because TransformPoint uses the bone's present
        // place. Here it is (0, 4, 0).
        var top = _upper.TransformPoint(new Vector3(0, 1, 0));
        _upper.LocalPosition = new Vector3(0, 9, 0);
        _renderer.SetBlendShapeWeight(0, 100f);

        // Both unread frames count towards the version, but the later changes do not, as no step
        // has followed them.
        Assert.Equal(version + 2, _renderer.Mesh.Version);
        Assert.True(Near(top, Drawn[1]), $"top {Drawn[1]}, expected {top}");
        Assert.Equal(top.Y, _renderer.Mesh.Bounds.Max.Y, 1e-4f);

        _host.Step();
        // Now both late changes arrive together: 9 + 1 = 10 in height and the full delta of 1
        // along z.
        Assert.True(Near(new Vector3(0, 10, 1), Drawn[1]), $"next frame {Drawn[1]}");
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
}
