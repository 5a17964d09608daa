/*
 * Builds the shared backdrop for the window tests by handing fixed camera and colour values to the
 * demo scene helpers. Ground returns its camera so that a test can project world points to pixels
 * or check its aspect; the caller picks the sun's angles.
 */
using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>Small scenes for the window tests: open green ground, a sun, a camera behind looking ahead.</summary>
internal static class TestScenes
{
    public static readonly Vector3 CameraPosition = new(0, 3, -5);
    public static readonly Vector3 LookAt = new(0, 0.5f, 4);

    public static Camera Ground(GameScene scene, Vector3 sunEuler)
    {
        var cam = DemoScenes.AddCameraAndSun(scene, CameraPosition, LookAt, sunEuler);
        DemoScenes.AddShape(scene, "Ground", PrimitiveMeshes.Plane(80, 80, 4, 4), new Material(new Color(0.4f, 0.7f, 0.3f)), Vector3.Zero);
        return cam;
    }

    public static MeshRenderer Box(GameScene scene, Vector3 position, float size, Color color) =>
        DemoScenes.AddShape(scene, "Box", PrimitiveMeshes.Box(size), new Material(color), position);
}
