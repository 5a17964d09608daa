/*
 * Shows that pointer and key input posted to a headless host reaches a component only when a frame
 * runs.
 */
using KickPath.Platform.Hosting;
using KickPath.Platform.Input;

namespace KickPath.Platform.Tests.Hosting;

// The example of docs/testing.md; keep the two the same.
public sealed class HeadlessHostExampleTests
{
    [Fact]
    public void TapAndKeyAreSeenInTheNextFrame()
    {
        using var host = new HeadlessHost(seed: 1);
        host.Scene.CreateObject("Button").Add<TapLogger>();
        host.Step(10);

        host.PointerDown(270, 480);
        host.PointerUp(270, 480);
        Assert.False(host.Log.Contains("tapped at 270,480"));
        host.Step();
        host.PressKey(Key.Space);

        Assert.True(host.Log.Contains("tapped at 270,480"));
        // Ten steps and the tap's step make 11 frames; PressKey runs the twelfth itself.
        Assert.Equal(12, host.LogLines.Single(l => l.Text == "jump").Frame);
    }
}
