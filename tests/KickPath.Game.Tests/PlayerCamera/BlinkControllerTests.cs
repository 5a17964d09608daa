using KickPath.Game.PlayerCamera;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The eyelid wave: when it starts, the shape it follows, and how it rests between blinks.</summary>
public sealed class BlinkControllerTests : IDisposable
{
    private readonly TestScene _s = new();

    public void Dispose() => _s.Dispose();

    private (BlinkController Blink, SkinnedMeshRenderer Face) Face(bool multi = false, bool random = false)
    {
        var face = _s.Object("Face");
        var renderer = face.Add<SkinnedMeshRenderer>();
        var mesh = Meshes.Strip("face", 3, weights: false);
        mesh.AddBlendShapeFrame("Eyelids", 1f, Meshes.Deltas(3, System.Numerics.Vector3.UnitY));
        renderer.SourceMesh = mesh;
        var blink = face.Add<BlinkController>();
        blink.multiBlinking = multi;
        blink.randomValues = random;
        return (blink, renderer);
    }

    private static float Wave(float time, float speed) => Math.Clamp((100f * MathF.Sin(time * speed)) + 100f, -1f, 100f);

    /// <summary>Steps frames and returns each frame's game time and the weight on the eyelids after it.</summary>
    private List<(float Time, float Weight)> Record(SkinnedMeshRenderer face, float seconds)
    {
        var frames = new List<(float, float)>();
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            _s.Step();
            frames.Add((_s.Scene.Clock.Time, face.GetBlendShapeWeight(0)));
        }

        return frames;
    }

    [Fact]
    public void One_blink_follows_the_clamped_sine_until_its_trough_then_rests_until_the_next()
    {
        var (blink, face) = Face();
        var frames = Record(face, 4.5f);

        int first = frames.FindIndex(f => f.Weight != 0f);
        // Triggered after the 2 s pause from the first frame; the wave is written from the next frame on.
        Assert.InRange(frames[first].Time, 2f + (1f / 60f), 2f + (3f / 60f));
        int end = frames.FindIndex(first, f => f.Weight <= 1f);
        Assert.True(end > first);
        for (int i = first; i <= end; i++)
        {
            Assert.Equal(Wave(frames[i].Time, 10f), frames[i].Weight, 1e-3f);
        }

        // At most one period of the wave, then the lid stays where the wave left it until the next trigger.
        Assert.InRange(frames[end].Time - frames[first].Time, 0f, (2f * MathF.PI / 10f) + (1f / 60f));
        int next = frames.FindIndex(end + 1, f => f.Weight != frames[end].Weight);
        Assert.InRange(frames[next].Time - frames[first].Time, 2f - (1f / 60f), 2f + (2f / 60f));
        Assert.False(blink.blink);
    }

    [Fact]
    public void Multi_blinking_follows_the_wave_for_two_seconds()
    {
        var (blink, face) = Face(multi: true);
        var frames = Record(face, 5f);

        int first = frames.FindIndex(f => f.Weight != 0f);
        var during = frames.Skip(first).Take(110).ToList();
        Assert.All(during, f => Assert.Equal(Wave(f.Time, 10f), f.Weight, 1e-3f));
        // Several closings and openings in the two seconds.
        Assert.True(during.Count(f => f.Weight <= 1f) >= 3, "the lid opened fewer than three times");
        Assert.False(blink.blink);
    }

    [Fact]
    public void Random_values_keep_the_editors_pause_for_the_first_blink_and_use_the_drawn_one_after()
    {
        var (blink, face) = Face(random: true);
        var frames = Record(face, 6f);

        Assert.InRange(blink.frequency, 1.5f, 2f);
        Assert.InRange(blink.speed, 10f, 13f);
        int first = frames.FindIndex(f => f.Weight != 0f);
        Assert.InRange(frames[first].Time, 2f + (1f / 60f), 2f + (3f / 60f));
        int end = frames.FindIndex(first, f => f.Weight <= 1f);
        int second = frames.FindIndex(end + 1, f => f.Weight != frames[end].Weight);
        Assert.InRange(frames[second].Time - frames[first].Time, blink.frequency - (1f / 60f), blink.frequency + (2f / 60f));
        Assert.Equal(Wave(frames[first].Time, blink.speed), frames[first].Weight, 1e-3f);
    }
}
