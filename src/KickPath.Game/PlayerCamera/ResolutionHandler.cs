using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>Gives the main camera a fixed field of view on the two common phone ratios (16:9 and 19.5:9).</summary>
public class ResolutionHandler : Component
{
    private Camera? _camera;

    /// <summary>Runs at creation: takes the main camera and sets its field of view.</summary>
    protected override void OnCreated()
    {
        _camera = Camera.FindMain(Scene);
        SetFieldOfView();
    }

    /// <summary>60 degrees for ratios strictly between 1.7 and 1.8, 75 strictly between 2.1 and 2.2; others unchanged.</summary>
    public void SetFieldOfView()
    {
        if (_camera.IsNullOrDestroyed())
        {
            return;
        }

        var screen = Scene.Screen;
        float r = (float)screen.Height / screen.Width;
        if (r > 1.7f && r < 1.8f)
        {
            _camera!.FieldOfView = 60f;
        }
        else if (r > 2.1f && r < 2.2f)
        {
            _camera!.FieldOfView = 75f;
        }
    }
}
