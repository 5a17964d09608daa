/*
 * Draws a moving trail in a real window and reads back one pixel to see whether the ribbon is
 * there. The scene is built in the callback, which also hands out the camera and trail that the
 * test then uses. The same pixel is sampled before and after the movement, so red can only come
 * from the trail.
 */
using System.Numerics;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class EffectsDrawingTests
{
    [SkippableFact]
    public void AMovingTrailDrawsItsRibbonWhereItWent()
    {
        Camera camera = null!;
        TrailRenderer trail = null!;
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var pen = scene.CreateObject("Pen");
            pen.Transform.Position = new Vector3(-2, 1, 3);
            trail = pen.Add<TrailRenderer>();
            trail.StartWidth = 0.5f;
            trail.EndWidth = 0.5f;
            trail.StartColor = new Color(1, 0, 0);
            trail.EndColor = new Color(1, 0, 0);
            trail.Time = 5f;
        });
        TestWindow.Settle(host, 2);
        var middle = camera.WorldToScreenPoint(new Vector3(0, 1, 3));
        Assert.False(IsRed(host.CaptureFrame()[(int)middle.X, (int)middle.Y]), "nothing red before the pen moves");

        // Twenty steps of 0.2 carry the pen from x = -2 to x = 2, over the sampled point at x = 0.
        // Stepping the host after each move lets the trail follow the path.
        for (int i = 0; i < 20; i++)
        {
            trail.Transform.Position += new Vector3(0.2f, 0, 0);
            host.Step();
        }

        Assert.True(IsRed(host.CaptureFrame()[(int)middle.X, (int)middle.Y]), "the ribbon crosses the middle of its path");
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 60 && p.B < 60;
}
