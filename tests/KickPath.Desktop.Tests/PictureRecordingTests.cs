using KickPath.Desktop.Rendering;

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
}
