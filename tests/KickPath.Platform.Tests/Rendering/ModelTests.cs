/*
 * Loads glTF models through the asset system and checks what comes out: node trees, skins,
 * materials, textures and animation clips, all turned from the file's right-handed axes into the
 * game's by mirroring X. Some tests read the shipped models; others write a small or damaged file
 * into a temporary content folder and open a host on that folder. Parts of a model are asked for
 * by the model's path plus the part's name. Tests that expect a failure turn RethrowFaults off, so
 * the fault ends up as a log line they can count instead of an exception.
 */
using System.Numerics;
using KickPath.Platform.Animation;
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Rendering.Models;
using KickPath.Platform.Tests.Content;
using SharpGLTF.Schema2;
using Material = KickPath.Platform.Rendering.Material;
using Mesh = KickPath.Platform.Rendering.Mesh;
using Model = KickPath.Platform.Rendering.Models.Model;

namespace KickPath.Platform.Tests.Rendering;

/// <summary>The shipped glTF models as the game reads them, and what a broken or unusual file does.</summary>
public sealed class ModelTests
{
    /// <summary>
    /// Used ten times over in the matrix comparison, which makes the tolerance there 1e-3 for each
    /// element.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Each row holds the asset path, the name of the model's root node, and its clip names parted
    /// by spaces. A clip renamed in a model file must be renamed here too.
    /// </summary>
    public static TheoryData<string, string, string> ShippedModels => new()
    {
        { "Models/Kicker", "Kicker", "Idle KickA KickB FastKick JoggingBack Victory Defeat Fall" },
        { "Models/Enemy", "Enemy", "Run Kick Victory" },
        { "Models/Goalkeeper", "Goalkeeper", "GoalkeeperSidestep GoalkeeperCatch BallKick" },
        { "Models/Pin", "Pin", "Hit StandWide Block Jump Catch" },
        { "Models/BoxerGlove", "BoxerGlove", "Idle Hit" },
        { "Models/Dummy", "Dummy", "Idle Block" },
    };

    [Theory]
    [MemberData(nameof(ShippedModels))]
    public void A_shipped_model_builds_its_nodes_with_skinned_meshes_bound_to_its_own_joints_and_carries_its_clips(string path, string root, string clips)
    {
        using var host = new HeadlessHost();
        var model = host.Scene.Assets.Load<Model>(path)!;
        Assert.Equal(root, model.Root.Name);
        foreach (var clip in clips.Split(' '))
        {
            // A clip is addressed as if it lay in a folder named after its model, for example
            // "Models/Pin/Hit".
            Assert.NotNull(host.Scene.Assets.Load<AnimationClip>($"{path}/{clip}"));
        }

        // The skins are checked on a copy placed in the scene, since only there do the bones have
        // live transforms. No step is run, so the bones still stand in their rest pose.
        var copy = host.Scene.Assets.Instantiate(path)!;
        var skins = copy.FindAllInChildren<SkinnedMeshRenderer>();
        Assert.NotEmpty(skins);
        foreach (var skin in skins)
        {
            var mesh = skin.SourceMesh!;
            // Materials pair with submeshes by index, and bind poses with bones in the same way,
            // so a differing count would leave one without its partner.
            Assert.Equal(mesh.SubMeshCount, skin.Materials.Length);
            Assert.Equal(skin.Bones.Length, mesh.BindPoses.Length);
            // Each bind pose undoes its own bone's rest pose: a joint list read in another order, or a bind matrix left
            // in the file's axes, would not.
            for (int b = 0; b < skin.Bones.Length; b++)
            {
                var bone = skin.Bones[b]!;
                Assert.True(bone.IsChildOf(copy.Transform), $"{path}: bone {bone.Object.Name} lies outside the copy");
                // Matrices here apply from left to right: bone to world, then world to the copy's
                // own space. Leaving the world this way makes the check independent of where the
                // copy stands.
                var restToCopy = bone.LocalToWorld * copy.Transform.WorldToLocal;
                Assert.True(Same(mesh.BindPoses[b] * restToCopy, Matrix4x4.Identity), $"{path}: bind pose {b} ({bone.Object.Name}) does not undo its bone");
            }

            // Faces wound the game's way: each triangle's front agrees with its corners' normals.
            int agree = 0;
            int count = 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    var (a, b, c) = (mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]]);
                    var n = mesh.Normals[tris[t]] + mesh.Normals[tris[t + 1]] + mesh.Normals[tris[t + 2]];
                    // The cross product gives the side the winding faces and n the side the
                    // normals face; a positive dot product means they agree.
                    float d = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
                    agree += d > 0f ? 1 : 0;
                    // A triangle with no area, or with normals at right angles to it, gives zero
                    // and is left out of both tallies.
                    count += d != 0f ? 1 : 0;
                }
            }

            // Up to about 2 percent may disagree: of 1000 triangles at least 981 must face out. A
            // mesh with no countable triangle fails as well, since 0 is not greater than 0.
            Assert.True(agree > count * 0.98, $"{path}: only {agree} of {count} triangles face out");
        }

        Assert.Empty(host.Scene.Assets.Errors);
    }

    [Fact]
    public void The_kicker_stands_head_above_feet_with_its_right_foot_on_the_right_once_read_and_on_the_left_in_the_file()
    {
        using var host = new HeadlessHost();
        var model = host.Scene.Assets.Load<Model>("Models/Kicker")!;
        // Paths given to Find start below the root, so "Kicker" itself is not part of them.
        // ModelMatrix places a node in the model's space, which lets the head and feet be compared
        // directly.
        var head = model.Find("Hips/Spine/Head")!.ModelMatrix.Translation;
        var right = model.Find("Hips/ThighR/ShinR/FootR")!.ModelMatrix.Translation;
        var left = model.Find("Hips/ThighL/ShinL/FootL")!.ModelMatrix.Translation;
        Assert.True(head.Y > right.Y + 1f && head.Y > left.Y + 1f, $"head {head}, feet {left} {right}");
        Assert.True(right.X > 0.05f && left.X < -0.05f, $"right foot {right}, left foot {left}");

        // The skin follows: the boot vertices bound to the right foot lie on the right too.
        var body = (SkinnedMesh)model.Root.Children.First(c => c.Name == "Body").Mesh!;
        // Bone numbers in the vertex weights index this node's joint list, so the foot has to be
        // looked up there. If the name were missing the index would be -1, no vertex would match,
        // and the check for a non-empty list would fail.
        int footR = Array.FindIndex(model.Root.Children.First(c => c.Name == "Body").Joints, j => j.Name == "FootR");
        var onRightFoot = body.Vertices.Where((v, i) => body.BoneWeights[i].Bone0 == footR).ToList();
        Assert.NotEmpty(onRightFoot);
        Assert.All(onRightFoot, v => Assert.True(v.X > 0f, $"a right boot vertex at {v}"));

        // glTF is right-handed: the file itself keeps a forward-facing model's right foot at -x.
        var file = ModelRoot.Load(Path.Combine(host.Scene.Assets.ContentRoot!, "Models", "Kicker.glb"));
        // Read with the glTF library alone, so this is the position before the game's loader
        // mirrors it.
        var raw = file.LogicalNodes.First(n => n.Name == "FootR").WorldMatrix.Translation;
        Assert.True(raw.X < -0.05f, $"the file's right foot at {raw}");
    }

    [Fact]
    public void A_clip_read_from_a_model_poses_the_character_at_its_keys_and_eases_between_them()
    {
        // The shipped kicker under a holder whose controller plays the model's own idle clip.
        using var folder = new ContentFolder();
        // The shipped model is copied beside a graph written for this test, because the host reads
        // both from one content root.
        folder.WriteBytes("Models/Kicker.glb", File.ReadAllBytes(Path.Combine(HostOptions.FindContentRoot(AppContext.BaseDirectory)!, "Models", "Kicker.glb")));
        folder.Write("Animation/Idle.json", """
            { "kind": "animationGraph", "layers": [ { "name": "Base", "defaultState": "Idle",
              "states": [ { "name": "Idle", "loop": true, "clip": "Models/Kicker/Idle" } ] } ] }
            """);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = folder.Root });
        var holder = host.Scene.CreateObject("Holder");
        var animator = holder.Add<AnimationController>();
        animator.Graph = host.Scene.Assets.Load<AnimationGraph>("Animation/Idle");
        // Placed under the holder, because the controller sits there and the clip's curve paths
        // start with the model's root, as in "Kicker/Hips/Spine/ArmR".
        var kicker = host.Scene.Assets.Instantiate("Models/Kicker", holder.Transform)!;
        var armR = kicker.FindByPath("Hips/Spine/ArmR")!.Transform;
        var hips = kicker.FindByPath("Hips")!.Transform;

        // "Idle" keys the right arm out to 9 degrees and the hips down to 0.915 m at 1 s; at 0.5 s it is halfway.
        host.RunFor(1f);
        Assert.True(Rotations.Angle(armR.LocalRotation, Rotations.FromEuler(0f, 0f, 9f)) < 0.3f, $"arm at {Rotations.ToEuler(armR.LocalRotation)}");
        Assert.True(MathF.Abs(hips.LocalPosition.Y - 0.915f) < 1e-3f && MathF.Abs(hips.LocalPosition.X) < 1e-5f, $"hips at {hips.LocalPosition}");
        var clip = host.Scene.Assets.Load<AnimationClip>("Models/Kicker/Idle")!;
        var arm = clip.Curves.First(c => c.Path == "Kicker/Hips/Spine/ArmR" && c.Property == CurveProperty.Rotation);
        // A curve of any property gives a Vector4; for a rotation its four numbers are the
        // quaternion's X, Y, Z and W.
        var half = arm.Evaluate(0.5f);
        Assert.True(Rotations.Angle(new Quaternion(half.X, half.Y, half.Z, half.W), Rotations.FromEuler(0f, 0f, 7.5f)) < 0.05f);
        // A symmetric ease passes through the midpoint at half time just as a straight line does,
        // so the 7.5 degrees above cannot tell them apart; the interpolation kind has to be
        // checked by itself.
        Assert.Equal(CurveInterpolation.Smooth, arm.Interpolation);
        Assert.Empty(host.Scene.Assets.Errors);
    }

    /// <summary>
    /// Builds a one-node model with one channel of each interpolation kind, writes it as a binary
    /// file, and samples the loaded curves at times where a wrong kind or an unmirrored axis would
    /// give another number.
    /// </summary>
    [Fact]
    public void Step_linear_and_cubic_channels_and_a_texture_read_into_the_games_axes()
    {
        using var folder = new ContentFolder();
        var gltf = ModelRoot.CreateModel();
        var node = gltf.UseScene("Scene").CreateNode("Thing");
        var a = gltf.CreateAnimation("Moves");
        // The last argument says whether the channel is linear: false here makes it a step
        // channel, true on the rotation below a linear one.
        a.CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0f] = new(1f, 2f, 3f), [1f] = new(3f, 2f, 3f) }, false);
        a.CreateRotationChannel(node, new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [2f] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) }, true);
        // A cubic curve whose tangents are not flat: sampled, it must pass its keys and bulge between them.
        a.CreateScaleChannel(node, new Dictionary<float, (Vector3, Vector3, Vector3)>
        {
            // Each key holds the incoming tangent, the value and the outgoing tangent. Leaving 1
            // with tangent 6 and reaching 2 with tangent 0, the curve at 0.5 s is 0.5 + 0.75 + 1 =
            // 2.25, where a straight line would give 1.5.
            [0f] = (Vector3.Zero, Vector3.One, new Vector3(6f)),
            [1f] = (Vector3.Zero, new Vector3(2f), Vector3.Zero),
        });
        folder.WriteBytes("Models/Thing.glb", [.. gltf.WriteGLB()]);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = folder.Root });

        var clip = host.Scene.Assets.Load<AnimationClip>("Models/Thing/Moves")!;
        var move = clip.Curves.Single(c => c.Property == CurveProperty.Position);
        Assert.Equal(CurveInterpolation.Step, move.Interpolation);
        // At 0.9 s a step channel still holds its first key, (1, 2, 3) in the file, with X negated
        // by the mirroring; W is unused for a position and stays 0.
        Assert.Equal(new Vector4(-1f, 2f, 3f, 0f), move.Evaluate(0.9f));
        var turn = clip.Curves.Single(c => c.Property == CurveProperty.Rotation);
        var q = turn.Evaluate(1f);
        // A quarter turn about +y in the file is a quarter turn the other way in the mirrored world; halfway is an eighth.
        Assert.True(Rotations.Angle(new Quaternion(q.X, q.Y, q.Z, q.W), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f)) < 0.05f);
        var size = clip.Curves.Single(c => c.Property == CurveProperty.Scale);
        Assert.Equal(1f, size.Evaluate(0f).X, 3);
        Assert.Equal(2f, size.Evaluate(1f).X, 3);
        Assert.True(size.Evaluate(0.5f).X > 1.6f, $"the cubic curve at its middle: {size.Evaluate(0.5f)}");
        // The clip lasts as long as its longest channel, the 2 s rotation, although the other two
        // end at 1 s.
        Assert.Equal(2f, clip.Length, 3);

        // The dummy's target is a picture packed in its file.
        using var shipped = new HeadlessHost();
        var dummy = shipped.Scene.Assets.Load<Model>("Models/Dummy")!;
        var target = dummy.Materials.Single(m => m.Name == "DummyTarget").Texture!;
        Assert.Equal((64, 64), (target.Width, target.Height));
        Assert.Equal(".png", target.EncodedImageType);
    }

    /// <summary>
    /// The skin has three joints, so index 2 is the last valid one and 5 points past the end.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void A_vertex_shares_up_to_four_weights_and_a_joint_past_the_skin_is_an_error(int secondJoint, bool broken)
    {
        using var folder = new ContentFolder();
        folder.WriteBytes("Models/Flag.glb", SkinnedTriangle(secondJoint));
        // With faults not rethrown, the bad joint index shows up as a null model and a logged
        // error that the test can examine.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = folder.Root, RethrowFaults = false });
        var model = host.Scene.Assets.Load<Model>("Models/Flag");
        // Only the valid case must load; the log lines become the failure message, so a refusal
        // explains itself.
        Assert.True(broken || model is not null, string.Join(" | ", host.LogLines));
        if (broken)
        {
            Assert.Null(model);
            // Exactly one error line is allowed, and it must name both the file and the vertex
            // attribute at fault.
            var line = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
            Assert.Contains("Models/Flag.glb", line.Text, StringComparison.Ordinal);
            Assert.Contains("JOINTS_0", line.Text, StringComparison.Ordinal);
            return;
        }

        var mesh = (SkinnedMesh)model!.Find("Cloth")!.Mesh!;
        // The first vertex follows the top a quarter and the tip three quarters.
        var w = mesh.BoneWeights[0];
        Assert.Equal((1, 0.25f, 2, 0.75f), (w.Bone0, w.Weight0, w.Bone1, w.Weight1));
        // Joints keep the order in which the skin lists them, which is what gives the bone numbers
        // 1 and 2 above their meaning: Top and Tip.
        Assert.Equal(["Pole", "Top", "Tip"], model.Find("Cloth")!.Joints.Select(j => j.Name));
        Assert.Equal("Pole", model.Find("Cloth")!.RootJoint!.Name);
    }

    /// <summary>One triangle skinned to three joints, its first vertex shared by joints 1 and <paramref name="secondJoint"/>.</summary>
    private static byte[] SkinnedTriangle(int secondJoint)
    {
        var gltf = ModelRoot.CreateModel();
        var scene = gltf.UseScene("Scene");
        var flag = scene.CreateNode("Flag");
        var pole = flag.CreateNode("Pole");
        var top = pole.CreateNode("Top");
        top.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0f, 1f, 0f));
        var tip = top.CreateNode("Tip");
        tip.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0f, 1f, 0f));
        var cloth = flag.CreateNode("Cloth");
        var mesh = gltf.CreateMesh("Cloth");
        var p = mesh.CreatePrimitive();
        p.SetVertexAccessor("POSITION", Floats(gltf, [0f, 2f, 0f, 1f, 2f, 0f, 0f, 1f, 0f], DimensionType.VEC3));
        // Four joint numbers for each of the three vertices. The first vertex uses joint 1 and the
        // one passed in, the second joint 0 and the third joint 2; the remaining zeros are padding
        // whose weight is 0.
        ushort[] joints = [1, (ushort)secondJoint, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0];
        var jointBytes = new byte[joints.Length * 2];
        // BlockCopy counts bytes, not elements: 12 numbers of two bytes each are 24 bytes.
        System.Buffer.BlockCopy(joints, 0, jointBytes, 0, jointBytes.Length);
        var jointAccessor = gltf.CreateAccessor();
        jointAccessor.SetVertexData(gltf.UseBufferView(jointBytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, 3, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
        p.SetVertexAccessor("JOINTS_0", jointAccessor);
        // Weights line up with the joint numbers slot by slot, and each vertex's four add up to 1.
        p.SetVertexAccessor("WEIGHTS_0", Floats(gltf, [0.25f, 0.75f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f], DimensionType.VEC4));
        cloth.Mesh = mesh;
        var skin = gltf.CreateSkin("Skin");
        skin.BindJoints(new[] { pole, top, tip });
        // Naming the skeleton's root is what the loaded node's RootJoint is checked against.
        skin.Skeleton = pole;
        cloth.Skin = skin;
        // Validation is skipped on writing so that a joint number past the skin gets into the file
        // and is left for the game's loader to judge.
        var settings = new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip };
        return [.. gltf.WriteGLB(settings)];
    }

    /// <summary>
    /// Packs floats into a vertex buffer of their own and describes them to glTF. Dimensions other
    /// than VEC3 are counted as four floats per vertex, so pass only VEC3 or VEC4: 9 floats as VEC3
    /// and 12 as VEC4 both make three vertices.
    /// </summary>
    private static Accessor Floats(ModelRoot gltf, float[] values, DimensionType dimensions)
    {
        var bytes = new byte[values.Length * 4];
        System.Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        var view = gltf.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = gltf.CreateAccessor();
        a.SetVertexData(view, 0, values.Length / (dimensions == DimensionType.VEC3 ? 3 : 4), new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        if (dimensions == DimensionType.VEC3)
        {
            // glTF requires the minimum and maximum on position data, the only VEC3 data written
            // here.
            a.UpdateBounds();
        }

        return a;
    }

    /// <summary>
    /// Each row names a kind of damage and a function that makes it from the bytes of a good model.
    /// Twenty bytes are the 12-byte file header and the 8-byte header of the first chunk, with none
    /// of the chunk's content.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BrokenFiles => new()
    {
        { "text", _ => "not a model"u8.ToArray() },
        { "cut short", good => good[..(good.Length / 2)] },
        { "a binary header over nothing", good => good[..20] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_model_file_is_one_error_line_and_its_template_none(string what, Func<byte[], byte[]> spoil)
    {
        using var folder = new ContentFolder();
        string good = Path.Combine(HostOptions.FindContentRoot(AppContext.BaseDirectory)!, "Models", "Pin.glb");
        folder.WriteBytes("Models/Broken.glb", spoil(File.ReadAllBytes(good)));
        folder.Write("Prefs/Holder.json", """{ "kind": "template", "root": { "children": [ { "template": "Models/Broken" } ] } }""");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = folder.Root, RethrowFaults = false });

        // The same file is asked for as a template, a model and a clip, and then instantiated.
        // Each request must give null, yet together they may log only one error, so the failure
        // has to be remembered between requests.
        Assert.Null(host.Scene.Assets.Load<ObjectTemplate>("Models/Broken"));
        Assert.Null(host.Scene.Assets.Load<Model>("Models/Broken"));
        Assert.Null(host.Scene.Assets.Load<AnimationClip>("Models/Broken/Hit"));
        Assert.Null(host.Scene.Assets.Instantiate("Models/Broken"));
        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("Models/Broken.glb", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1, $"{what}: {string.Join(" | ", errors)}");
        Assert.Contains("glTF", errors[0].Text, StringComparison.Ordinal);
        // The good file's root is called "Pin", so an object of that name in the scene would mean
        // a half-built copy was left behind.
        Assert.DoesNotContain(host.Scene.Roots, o => o.Name == "Pin");
    }

    [Fact]
    public void Models_read_ahead_are_used_only_while_their_files_are_unchanged_and_a_broken_one_is_still_one_error()
    {
        using var folder = new ContentFolder();
        string shipped = HostOptions.FindContentRoot(AppContext.BaseDirectory)!;
        // One good model serves for all three files: kept as it is, replaced after the read-ahead
        // starts, and cut in half from the beginning.
        byte[] pin = File.ReadAllBytes(Path.Combine(shipped, "Models", "Pin.glb"));
        folder.WriteBytes("Models/Kept.glb", pin);
        folder.WriteBytes("Models/Edited.glb", pin);
        folder.WriteBytes("Models/Broken.glb", pin[..(pin.Length / 2)]);
        ModelPrefetch.Start(folder.Root, ["Models/Edited"]);
        // Edited after the read-ahead began: the game must read what the file holds now, not what it held then.
        folder.WriteBytes("Models/Edited.glb", "not a model"u8.ToArray());
        // Opened only after the edit, so its loads meet a file that no longer matches what the
        // read-ahead was started on.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = folder.Root, RethrowFaults = false });

        Assert.Equal("Pin", host.Scene.Assets.Load<Model>("Models/Kept")?.Root.Name);
        // The model is named by its asset path, while its root node keeps the name stored in the
        // file.
        Assert.Equal("Models/Kept", host.Scene.Assets.Load<Model>("Models/Kept")!.Name);
        // Null is the proof here: the bytes present when the read-ahead began were a good model,
        // so using them would have returned one.
        Assert.Null(host.Scene.Assets.Load<Model>("Models/Edited"));
        Assert.Null(host.Scene.Assets.Load<Model>("Models/Broken"));
        // Reading ahead must not add a report of its own: each bad file still gives one error
        // line.
        foreach (string name in new[] { "Edited", "Broken" })
        {
            var errors = host.LogLines.Where(l => l.Level == LogLevel.Error && l.Text.Contains($"Models/{name}.glb", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 1, $"{name}: {string.Join(" | ", errors)}");
            Assert.Contains("glTF", errors[0].Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Parts_of_a_model_are_named_by_its_path_and_a_missing_part_is_none()
    {
        using var host = new HeadlessHost();
        var assets = host.Scene.Assets;
        // Asked for as a plain mesh, a skinned one comes back as its own type, so callers can cast
        // it to reach weights and blend shapes.
        Assert.IsType<SkinnedMesh>(assets.Load<Mesh>("Models/Pin/Pin"));
        Assert.Equal("PinStripe", assets.Load<Material>("Models/Pin/PinStripe")!.Name);
        Assert.True(assets.Exists(typeof(AnimationClip), "Models/Pin/Block"));
        // The model itself is sound, so a part it lacks gives null and a log line naming the full
        // path that was asked for.
        Assert.Null(assets.Load<AnimationClip>("Models/Pin/Dance"));
        Assert.True(host.Log.Contains("Warning: Asset 'Models/Pin/Dance' (AnimationClip) not found") || host.LogLines.Any(l => l.Text.Contains("Models/Pin/Dance", StringComparison.Ordinal)));

        // The pin's face blinks like the characters': its eyes close by the shape "Eyelids".
        Assert.Equal(0, ((SkinnedMesh)assets.Load<Mesh>("Models/Pin/Pin")!).BlendShapeIndex("Eyelids"));
    }

    /// <summary>
    /// Compares element by element, since composed float matrices seldom match the identity
    /// exactly.
    /// </summary>
    private static bool Same(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > Eps * 10f)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
