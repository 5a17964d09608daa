/*
 * Checks the window as a whole: its size and resizing, batching and uploads of shared meshes, and
 * the mouse acting as the scene's pointer. Each test opens a ground scene, settles it for a few
 * frames and then reads state from the host's scene, renderer or captured frame. Resizes and mouse
 * input come back through the window system, so the tests step in bounded loops until the change
 * arrives and assert afterwards.
 */
using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [SkippableFact]
    public void WindowOpensAtTheRequestedSizeAndAResizeReachesTheScene()
    {
        Camera camera = null!;
        using var host = TestWindow.Open(scene => camera = TestScenes.Ground(scene, new Vector3(50, 0, 0)), 400, 700);
        var frame = TestWindow.Settle(host, 2);
        Assert.Equal((400, 700), (frame.Width, frame.Height));
        Assert.Equal((400, 700), (host.Scene.Screen.Width, host.Scene.Screen.Height));

        host.ResizeWindow(600, 800);
        // The new size may take some frames to arrive. The loop stops after 30, and the assert
        // below then reports a size that never came.
        for (int i = 0; i < 30 && host.Scene.Screen.Width != 600; i++)
        {
            host.Step();
        }

        Assert.Equal((600, 800), (host.Scene.Screen.Width, host.Scene.Screen.Height));
        // 600 / 800 = 0.75, so the camera has to follow the new size without being told by the
        // test.
        Assert.Equal(0.75f, camera.Aspect, 3);
        var after = host.CaptureFrame();
        Assert.Equal((600, 800), (after.Width, after.Height));
    }

    [SkippableFact]
    public void CopiesOfOneMeshDrawInOneBatchAndNothingIsUploadedTwice()
    {
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var mesh = PrimitiveMeshes.Sphere(0.15f, 8, 6);
            var material = new Material(Color.White);
            for (int i = 0; i < 300; i++)
            {
                // Twenty columns 0.4 apart, with integer division giving the row: copy 299 is
                // column 19, row 14, at x 3.6 and z 7.6.
                DemoScenes.AddShape(scene, "Copy", mesh, material, new Vector3((i % 20 * 0.4f) - 4f, 0.15f, 2f + (i / 20 * 0.4f)));
            }
        });
        TestWindow.Settle(host, 3);
        // Taken after the first frames have done their uploads; five more frames of the unchanged
        // scene must add none.
        int uploads = host.Renderer!.UploadCount;
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }

        Assert.Equal(uploads, host.Renderer.UploadCount);
        Assert.Equal(2, host.Renderer.LastBatchCount); // the ground and the 300 copies
    }

    [SkippableFact]
    public void MouseButtonIsTheFinger()
    {
        using var host = TestWindow.Open(scene => TestScenes.Ground(scene, new Vector3(50, 0, 0)));
        TestWindow.Settle(host, 3);
        string window = Xdotool.FindWindow();

        Xdotool.Run($"mousemove --window {window} 120 300");
        Xdotool.Run("mousedown 1");
        bool pressed = false;
        for (int i = 0; i < 60 && !host.Scene.Input.PointerHeld; i++)
        {
            host.Step();
            // Collected across frames, because the press may be reported for one frame only while
            // PointerHeld lasts.
            pressed |= host.Scene.Input.PointerPressed;
        }

        Assert.True(pressed, "the press reached the scene");
        Assert.Equal(new Vector2(120, 300), host.Scene.Input.PointerPosition);

        Xdotool.Run($"mousemove --window {window} 200 340");
        // Stops just short of 200 so that rounding cannot keep the loop waiting; the exact
        // position is asserted afterwards.
        for (int i = 0; i < 60 && host.Scene.Input.PointerPosition.X < 199; i++)
        {
            host.Step();
        }

        Assert.Equal(new Vector2(200, 340), host.Scene.Input.PointerPosition);
        Assert.True(host.Scene.Input.PointerHeld);
        Xdotool.Run("mouseup 1");
        bool released = false;
        for (int i = 0; i < 60 && !released; i++)
        {
            host.Step();
            // Read straight after the step and ends the loop at once, so a release reported for a
            // single frame is not missed.
            released = host.Scene.Input.PointerReleased;
        }

        Assert.True(released, "the release reached the scene");
    }

}
