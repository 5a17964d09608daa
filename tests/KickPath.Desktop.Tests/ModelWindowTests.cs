using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Animation;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>The characters and props read from their model files, drawn in the real window while their clips play.</summary>
[Collection(WindowCollection.Name)]
public sealed class ModelWindowTests
{
    /// <summary>
    /// Who stands in the line-up, left to right: template, controller graph (none: the template has its own), the state
    /// it stands in, the state played next, and a colour of its kit at a point above its feet.
    /// </summary>
    private static readonly (string Template, string Graph, string State, string Then, Vector3 Look, Func<(byte R, byte G, byte B, byte A), bool> Looks)[] LineUp =
    [
        ("Characters/Kicker", "Animation/Player", "Idle", "Victory", new(0f, 1.15f, 0f), p => p.B > 150 && p.R < 90),
        ("Characters/Enemy", "Animation/Enemy", "Run", "Kick", new(0f, 1.1f, 0f), p => p.R > 150 && p.G < 80 && p.B < 80),
        ("Characters/Goalkeeper", "Animation/Goalkeeper", "GoalkeeperSidestep", "GoalkeeperCatch", new(0f, 1.0f, 0f), p => p.G > 150 && p.B < 90 && p.R > 80),
        ("Characters/Pin", string.Empty, "StandWide", "Jump", new(0f, 0.35f, 0f), p => p.R > 180 && p.G > 180 && p.B > 170),
        ("Characters/Dummy", string.Empty, "Idle", "Block", new(0f, 0.85f, 0f), p => p.R > 150 && p.G > 110 && p.B < 140 && p.R - p.B > 40),
        // The glove stands at the end of the line and punches outward, to the right: its fist waits a metre out.
        ("Characters/BoxerGlove", string.Empty, "Idle", "Hit", new(1.2f, 1.0f, 0f), p => p.R > 150 && p.G < 80 && p.B < 80),
    ];

    private const float SPACING = 1.2f;

    [SkippableFact]
    public void Every_character_and_prop_stands_in_its_kit_beside_the_kicker_and_moves_as_its_clips_play()
    {
        Camera camera = null!;
        var holders = new List<SceneObject>();
        using var host = TestWindow.Open(scene =>
        {
            float mid = (LineUp.Length - 1) * SPACING / 2f;
            camera = DemoScenes.AddCameraAndSun(scene, new Vector3(0f, 1.6f, -6.5f), new Vector3(0f, 0.8f, 0f), new Vector3(50f, -30f, 0f));
            DemoScenes.AddShape(scene, "Ground", PrimitiveMeshes.Plane(40, 40, 2, 2), new Material(new Color(0.4f, 0.7f, 0.3f)), Vector3.Zero);
            for (int i = 0; i < LineUp.Length; i++)
            {
                var (template, graph, _, _, _, _) = LineUp[i];
                SceneObject holder;
                if (graph.Length > 0)
                {
                    // A character's controller sits on the object holding its visible model, as in the main scene.
                    holder = scene.CreateObject(template + " holder");
                    holder.Add<AnimationController>().Graph = scene.Assets.Load<AnimationGraph>(graph);
                    Assert.NotNull(scene.Assets.Instantiate(template, holder.Transform));
                }
                else
                {
                    holder = scene.Assets.Instantiate(template)!;
                }

                holder.Transform.Position = new Vector3((i * SPACING) - mid, 0f, 0f);
                // Facing the camera; the glove faces out of the line so its punch hides no one.
                holder.Transform.Rotation = Rotations.FromEuler(0f, template.EndsWith("BoxerGlove", StringComparison.Ordinal) ? 90f : 180f, 0f);
                holders.Add(holder);
            }
        }, width: 960, height: 540);

        Assert.Empty(host.Scene.Assets.Errors);
        for (int i = 0; i < LineUp.Length; i++)
        {
            holders[i].FindInChildren<AnimationController>()!.Play(LineUp[i].State);
        }

        var first = TestWindow.Settle(host, 8);
        var firstPose = Poses(holders);
        SaveForReview(first, "lineup-a");
        for (int i = 0; i < LineUp.Length; i++)
        {
            var (template, _, _, _, look, looks) = LineUp[i];
            var at = camera.WorldToScreenPoint(holders[i].Transform.Position + look);
            Assert.True(Near(first, at, looks), $"{template} is not drawn in its colours around {at}");
        }

        for (int i = 0; i < LineUp.Length; i++)
        {
            holders[i].FindInChildren<AnimationController>()!.Play(LineUp[i].Then);
        }

        var later = TestWindow.Settle(host, 15);
        SaveForReview(later, "lineup-b");
        var laterPose = Poses(holders);
        for (int i = 0; i < LineUp.Length; i++)
        {
            Assert.True(Changed(first, later, camera, holders[i]), $"{LineUp[i].Template} drew the same picture after '{LineUp[i].Then}' began");
            Assert.NotEqual(firstPose[i], laterPose[i]);
        }
    }

    /// <summary>Every bone's local rotation under a holder, joined, so a moving clip shows as a changed string.</summary>
    private static string[] Poses(List<SceneObject> holders) =>
        [.. holders.Select(h => string.Join(";", h.FindInChildren<SkinnedMeshRenderer>()!.Bones.Select(b => b!.LocalRotation.ToString() + b.LocalScale)))];

    private static bool Near(FrameCapture frame, Vector3 at, Func<(byte R, byte G, byte B, byte A), bool> looks)
    {
        for (int dy = -14; dy <= 14; dy += 2)
        {
            for (int dx = -14; dx <= 14; dx += 2)
            {
                int x = (int)at.X + dx;
                int y = (int)at.Y + dy;
                if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && looks(frame[x, y]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether the picture in the holder's column, from its feet to above its head, changed between the frames.</summary>
    private static bool Changed(FrameCapture a, FrameCapture b, Camera camera, SceneObject holder)
    {
        var feet = camera.WorldToScreenPoint(holder.Transform.Position);
        var top = camera.WorldToScreenPoint(holder.Transform.Position + new Vector3(0f, 2f, 0f));
        int half = (int)MathF.Abs((feet.Y - top.Y) / 4f);
        int changed = 0;
        for (int y = (int)top.Y; y <= (int)feet.Y; y++)
        {
            for (int x = (int)feet.X - half; x <= (int)feet.X + half; x++)
            {
                if (x >= 0 && y >= 0 && x < a.Width && y < a.Height && a[x, y] != b[x, y])
                {
                    changed++;
                }
            }
        }

        return changed > 20;
    }

    /// <summary>Keeps the frame as a PNG for a person to look at when KICKPATH_REVIEW_DIR names a folder.</summary>
    private static void SaveForReview(FrameCapture frame, string name)
    {
        if (Environment.GetEnvironmentVariable("KICKPATH_REVIEW_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            DesktopHost.SavePng(frame, Path.Combine(dir, name + ".png"));
        }
    }
}
