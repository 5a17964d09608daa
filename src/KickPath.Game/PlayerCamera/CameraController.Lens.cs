using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>The rig the controller drives and the lens that follows the screen's ratio.</summary>
public partial class CameraController
{
    /// <summary>Field of view on screens up to 1.3 high per wide (tablets), degrees.</summary>
    private const float WIDE_SCREEN_FOV = 50f;

    /// <summary>Field of view on screens of 2.0 high per wide and taller, degrees.</summary>
    private const float TALL_SCREEN_FOV = 70f;

    private const float WIDE_SCREEN_RATIO = 1.3f;
    private const float TALL_SCREEN_RATIO = 2f;

    private int _lensScreenWidth;
    private int _lensScreenHeight;

    /// <summary>
    /// How tall the screen is between a tablet (0) and a tall phone (1): (height / width − 1.3) / 0.7, clamped to 0..1.
    /// </summary>
    public static float ScreenTallness(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return 0f;
        }

        float ratio = (float)height / width;
        return Math.Clamp((ratio - WIDE_SCREEN_RATIO) / (TALL_SCREEN_RATIO - WIDE_SCREEN_RATIO), 0f, 1f);
    }

    /// <summary>
    /// Sets the field of view (50 to 70 degrees) on both virtual cameras and the real camera, and the back camera's
    /// backward correction (a full metre on a tablet, none on a tall phone), from the screen's ratio.
    /// </summary>
    private void ApplyScreenRatio()
    {
        var screen = Scene.Screen;
        _lensScreenWidth = screen.Width;
        _lensScreenHeight = screen.Height;
        float a = ScreenTallness(screen.Width, screen.Height);
        FieldOfView = WIDE_SCREEN_FOV + ((TALL_SCREEN_FOV - WIDE_SCREEN_FOV) * a);
        _fovCorrectionVector = -Vector3.UnitZ * (1f - a);
        if (_backCam.IsAlive())
        {
            _backCam!.FieldOfView = FieldOfView;
        }

        if (_cinematicCam.IsAlive())
        {
            _cinematicCam!.FieldOfView = FieldOfView;
        }

        if (_cam.IsAlive())
        {
            _cam!.FieldOfView = FieldOfView;
        }
    }

    /// <summary>
    /// A phone's screen never changes, but a window can be resized: the lens and the back camera's correction follow.
    /// </summary>
    private void FollowScreenRatio()
    {
        var screen = Scene.Screen;
        if (screen.Width == _lensScreenWidth && screen.Height == _lensScreenHeight)
        {
            return;
        }

        var oldCorrection = _fovCorrectionVector;
        ApplyScreenRatio();
        if (_backCam.IsAlive())
        {
            _backCam!.Transform.Translate(_fovCorrectionVector - oldCorrection, inLocalAxes: true);
        }
    }

    /// <summary>
    /// Makes sure there is something to drive: a brain on the camera's object and both virtual cameras. A scene that
    /// names none gets plain ones at the camera's pose, switched off, so the game still shows every view.
    /// </summary>
    private void EnsureRig()
    {
        if (Owner.Get<CameraBrain>() is null)
        {
            var brain = Owner.Add<CameraBrain>();
            brain.BlendTime = 0f;
        }

        if (_backCam.IsNullOrDestroyed())
        {
            _backCam = MakeVirtualCamera("Back Camera", out _madeBackCam);
        }

        if (_cinematicCam.IsNullOrDestroyed())
        {
            _cinematicCam = MakeVirtualCamera("Cinematic Camera", out _madeCinematicCam);
        }
    }

    private VirtualCamera MakeVirtualCamera(string name, out SceneObject made)
    {
        Scene.Log.Info($"CameraController: no {name} set, using one of its own");
        made = Scene.CreateObject(name, null, false);
        made.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var camera = made.Add<VirtualCamera>();
        camera.Enabled = false;
        made.SetActive(true);
        return camera;
    }
}
