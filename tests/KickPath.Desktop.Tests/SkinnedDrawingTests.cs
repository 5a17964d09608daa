/*
 * Draws a red post skinned to two bones, bends the upper bone and reads pixels to see that the
 * picture follows. Mesh, weights, bones and bind poses are built inside the scene callback, while
 * the camera, tip and renderer are kept in locals so that the test can use them once the window is
 * open. Two screen points, one near the upright top and one beside the middle, swap from red to
 * not red and back. The renderer's upload count, taken between the two pictures, must not change.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SkinnedDrawingTests
{
    [SkippableFact]
    public void ABentBoneMovesTheDrawnSkinWithoutNewUploads()
    {
        Camera camera = null!;
        SkinnedMeshRenderer skin = null!;
        KickPath.Platform.Scene.Transform tip = null!;
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            // A red post two metres tall: its lower half follows the root bone, its upper half the tip bone at 1 m.
            var box = PrimitiveMeshes.Box(1f);
            var verts = new Vector3[box.Vertices.Length];
            var weights = new BoneWeight[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                var v = box.Vertices[i];
                // Maps heights -0.5 to 0.5 onto 0 to 2, so the post stands on its own origin
                // instead of being centred on it.
                verts[i] = new Vector3(v.X * 0.4f, (v.Y + 0.5f) * 2f, v.Z * 0.4f);
                weights[i] = BoneWeight.Single(verts[i].Y > 1f ? 1 : 0);
            }

            var mesh = new SkinnedMesh { Vertices = verts, Normals = box.Normals, Uv = box.Uv };
            mesh.Triangles = box.Triangles;
            mesh.BoneWeights = weights;
            var post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(0, 0, 3);
            var root = scene.CreateObject("Root", post.Transform);
            tip = scene.CreateObject("Tip", root.Transform).Transform;
            tip.LocalPosition = new Vector3(0, 1, 0);
            // Row-vector order: mesh to world first, then world to bone. The bones must already
            // stand in their rest places here; a mesh point at height 2 becomes height 1 in the
            // tip's space.
            mesh.BindPoses = [post.Transform.LocalToWorld * root.Transform.WorldToLocal, post.Transform.LocalToWorld * tip.WorldToLocal];
            skin = post.Add<SkinnedMeshRenderer>();
            skin.Material = new Material(new Color(0.9f, 0.1f, 0.1f));
            skin.SourceMesh = mesh;
            skin.Bones = [root.Transform, tip];
            skin.RootBone = root.Transform;
        });

        var upright = TestWindow.Settle(host);
        var top = camera.WorldToScreenPoint(new Vector3(0, 1.8f, 3));
        // Turning the tip -90 degrees about Z swings its up axis to +X, so the post's top goes
        // from (0, 2, 3) to (1, 1, 3) and covers this point.
        var side = camera.WorldToScreenPoint(new Vector3(0.8f, 1.0f, 3));
        Assert.True(IsRed(upright[(int)top.X, (int)top.Y]), "the upright post's top is drawn");
        Assert.False(IsRed(upright[(int)side.X, (int)side.Y]), "nothing red beside the upright post");

        // Read after the first picture has settled, so the mesh's first upload is already counted.
        int uploads = host.Renderer!.UploadCount;
        tip.LocalRotation = Rotations.FromEuler(0, 0, -90);
        var bent = TestWindow.Settle(host, 2);

        Assert.True(IsRed(bent[(int)side.X, (int)side.Y]), "the bent top is drawn to the right");
        Assert.False(IsRed(bent[(int)top.X, (int)top.Y]), "the top left its upright place");
        Assert.Equal(uploads, host.Renderer.UploadCount);
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.G < 90 && p.B < 90;
}
