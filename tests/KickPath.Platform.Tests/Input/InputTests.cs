/*
 * Posts pointer and key input to a headless host and compares what a probe component saw, one text
 * line per frame. Posted input waits in the scene's input until the next step applies it, so the
 * order of posts and steps decides each expected line. Presses and releases show for one frame,
 * held states last between them.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Input;

namespace KickPath.Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host and probe start fresh and
    /// Dispose ends them.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly InputProbe _probe;

    public InputTests()
    {
        _probe = _host.Scene.CreateObject("Probe").Add<InputProbe>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PressAndReleaseLastOneFrameAndHeldLastsBetween()
    {
        _host.PointerDown(10, 20);
        // Nothing has stepped yet, so the posted press must not show.
        Assert.False(_host.Scene.Input.PointerHeld);
        _host.Step();
        _host.Step();
        _host.PointerMove(30, 40);
        // Two moves before one step reach the probe as two events, but the position is that of the
        // last.
        _host.PointerMove(50, 60);
        _host.Step();
        _host.PointerUp(70, 80);
        _host.Step();
        _host.Step();

        Assert.Equal(
            [
                "pos 10,20 pressed held events Down",
                "pos 10,20 held events ",
                "pos 50,60 held events Move Move",
                "pos 70,80 released events Up",
                "pos 70,80 events ",
            ],
            _probe.Frames);
    }

    [Fact]
    public void TapBetweenTwoFramesIsSeenAsPressedAndReleasedInOneFrame()
    {
        _host.PointerDown(5, 5);
        _host.PointerUp(5, 5);
        _host.Step();

        // Held is missing because the pointer is already up when the frame looks, yet neither edge
        // is lost.
        Assert.Equal(["pos 5,5 pressed released events Down Up"], _probe.Frames);
    }

    [Fact]
    public void EventPostedDuringAFrameIsSeenFromTheNextFrameOnly()
    {
        // This second probe is added after the one that posts. If a post took effect at once, it
        // could show up here within the same frame; instead it must wait for the second.
        var later = _host.Scene.CreateObject("Later").Add<InputProbe>();
        _probe.PostDuringFrame = new Vector2(1, 2);

        _host.Step();
        _host.Step();

        Assert.Equal(["pos 0,0 events ", "pos 1,2 pressed held events Down"], later.Frames);
    }

    [Fact]
    public void KeysArePressedForOneFrameHeldUntilReleased()
    {
        _host.Scene.Input.PostKeyDown(Key.Space);
        _host.Step();
        // A repeat from the host while held is not a second press.
        _host.Scene.Input.PostKeyDown(Key.Space);
        _host.Step();
        _host.Scene.Input.PostKeyUp(Key.Space);
        _host.Step();
        _host.Step();

        Assert.Equal(
            [
                "pos 0,0 space-pressed space-held events ",
                "pos 0,0 space-held events ",
                "pos 0,0 space-released events ",
                "pos 0,0 events ",
            ],
            _probe.Frames);
    }

    [Fact]
    public void PressKeyIsOneFrameDownThenUp()
    {
        _host.PressKey(Key.Space);
        // PressKey runs the frame with the key down and leaves the key-up waiting, so this step is
        // needed to see the release.
        _host.Step();

        Assert.Equal(["pos 0,0 space-pressed space-held events ", "pos 0,0 space-released events "], _probe.Frames);
    }

    [Fact]
    public void NonsenseInputIsIgnored()
    {
        var input = _host.Scene.Input;
        // One bad coordinate rejects the whole event: no press is seen and the position stays 0,0.
        input.PostPointerDown(new Vector2(float.NaN, 3));
        input.PostPointerMove(new Vector2(1, float.PositiveInfinity));
        input.PostKeyDown((Key)999);
        input.PostKeyDown((Key)(-3));
        _host.Step();

        Assert.Equal(["pos 0,0 events "], _probe.Frames);
        // Asking about an undefined key gives false instead of throwing.
        Assert.False(input.IsKeyPressed((Key)999));
        Assert.False(input.IsKeyHeld((Key)(-3)));
    }

    [Fact]
    public void DragDrawsAStrokeOneMovePerFrame()
    {
        // Drag steps the host itself: three points take four frames, one for the press, two for
        // the moves and one for the release at the last point.
        _host.Drag([new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 5)]);

        Assert.Equal(
            [
                "pos 0,0 pressed held events Down",
                "pos 10,0 held events Move",
                "pos 20,5 held events Move",
                "pos 20,5 released events Up",
            ],
            _probe.Frames);
    }
}
