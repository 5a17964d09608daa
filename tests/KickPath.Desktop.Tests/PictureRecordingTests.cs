using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Desktop.Rendering;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

/// <summary>
/// The recording the frame benchmark's bare program draws again: a shipped level's frame must come out with every kind
/// of draw the game made, or the yardstick silently draws less than the game and flatters nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureRecordingTests
{
    [SkippableFact]
    public void A_gate_level_frame_is_recorded_with_its_textures_lightmaps_glass_labels_and_ui()
    {
        using var w = PlayWindow.Open("Levels/TenfoldGates");
        w.PressPlay();
        var recording = new PictureRecording();
        w.Host.Renderer!.Recording = recording;
        w.Step();
        w.Host.Renderer.Recording = null;
        w.Step();
        recording.ReadBackTextures();

        var frame = Assert.Single(recording.Frames);
        Assert.Contains(frame.World, d => d.Albedo is not null);
        // A baked copy's area of its lightmap rides in its matrix's bottom row: a zero scale there would be a lost area.
        var baked = frame.World.Where(d => d.Lightmap is not null).ToList();
        Assert.NotEmpty(baked);
        Assert.All(baked.SelectMany(d => d.Transforms), t => Assert.True(t.M41 > 0f && t.M42 > 0f, $"lightmap area {t.M41}, {t.M42}"));
        Assert.Contains(frame.After, a => a is RecordedDraw { Blend: RecordedBlend.Alpha });
        Assert.Contains(frame.After, a => a is RecordedStrip { Vertices.Count: > 0 });
        Assert.Contains(frame.Screen, s => s.Kind == ScreenDrawKind.Text || (s.Kind == ScreenDrawKind.Texture && s.Texture is not null));
        Assert.NotEmpty(frame.Sun);
        Assert.All(recording.Textures, t => Assert.True(t.Pixels is { Width: > 0 }, $"texture {t.Original.Id} read back"));
    }

    // A crowd of copies reads its texture from the nearest mipmap level alone; the yardstick must sample it alike,
    // while a textured thing drawn once keeps blending two levels.
    [SkippableFact]
    public void A_crowds_texture_is_recorded_as_sampled_from_one_mipmap_level()
    {
        var texture = new Texture { Name = "checks" };
        var pixels = new byte[32 * 32 * 4];
        for (int i = 0; i < 32 * 32; i++)
        {
            byte v = (byte)((((i % 32) / 4) + ((i / 32) / 4)) % 2 == 0 ? 30 : 230);
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (v, v, v, 255);
        }

        texture.SetPixels(32, 32, pixels);
        var skin = new Material(Color.White) { Texture = texture };
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var ball = PrimitiveMeshes.Sphere(0.1f, 16, 8);
            for (int i = 0; i < 20; i++)
            {
                DemoScenes.AddShape(scene, "Ball", ball, skin, new Vector3(((i % 5) - 2f) * 0.4f, 0.1f, 2f + (i / 5 * 0.4f)));
            }

            DemoScenes.AddShape(scene, "Box", PrimitiveMeshes.Box(0.5f), skin, new Vector3(2f, 0.25f, 3f));
        });
        TestWindow.Settle(host);
        var recording = new PictureRecording();
        host.Renderer!.Recording = recording;
        host.Step();
        host.Renderer.Recording = null;

        var frame = Assert.Single(recording.Frames);
        var textured = frame.World.Where(d => d.Albedo is not null).ToList();
        Assert.Contains(textured, d => d.Mesh.Name == "Sphere" && d.NearestMip);
        Assert.DoesNotContain(textured, d => d.Mesh.Name == "Sphere" && !d.NearestMip);
        Assert.Contains(textured, d => d.Mesh.Name == "Box" && !d.NearestMip);
    }
}
