using KickPath.Game.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Input;

namespace KickPath.Game.Tests.Diagnostics;

/// <summary>The frame-rate read-out: hidden until F3, a whole number per real second, unaffected by game time.</summary>
public sealed class FPSCounterTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, "60")]
    [InlineData(1f / 30f, 1f, "30")]
    [InlineData(0.07f, 1f, "14")]
    // Slowed or stopped game time does not change the count of real frames.
    [InlineData(1f / 60f, 0f, "60")]
    [InlineData(1f / 60f, 0.25f, "60")]
    public void After_a_second_the_read_out_shows_the_whole_frames_per_second(float frameTime, float timeScale, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Scene.Clock.TimeScale = timeScale;
        var fps = host.Scene.CreateObject("FPSCounter").Add<FPSCounter>();
        host.PressKey(Key.F3, frameTime);
        Assert.Equal(string.Empty, fps.Label!.Text);

        host.RunFor(1.2f, frameTime);

        Assert.Equal(expected, fps.Label.Text);
        Assert.True(fps.Label.IsActiveAndEnabled);
    }

    [Fact]
    public void It_starts_hidden_and_F3_shows_and_hides_it()
    {
        using var host = new HeadlessHost(seed: 1);
        var fps = host.Scene.CreateObject("FPSCounter").Add<FPSCounter>();
        host.RunFor(1.5f);
        var label = fps.Label!;
        Assert.False(label.IsActiveAndEnabled);
        Assert.NotNull(label.Owner.FindInParents<KickPath.Platform.UI.Canvas>());

        host.PressKey(Key.F3);
        Assert.True(label.IsActiveAndEnabled);
        // Measured while hidden too, so it reads at once.
        Assert.Equal("60", label.Text);
        host.Step(30);
        Assert.True(label.IsActiveAndEnabled);

        host.PressKey(Key.F3);
        Assert.False(label.IsActiveAndEnabled);
        host.Step(30);
        Assert.False(label.IsActiveAndEnabled);
    }
}
