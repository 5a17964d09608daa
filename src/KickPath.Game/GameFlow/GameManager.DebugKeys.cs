using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// Debug keys, read every frame when <see cref="test_useKeys"/> is on: r misses, f fails, w wins, x logs the camera
/// pose in the kicker's space, n toggles the outcome gate.
/// </summary>
public sealed partial class GameManager
{
    private void HandleDebugKeys()
    {
        if (!test_useKeys)
        {
            return;
        }

        var input = Scene.Input;
        if (input.IsKeyPressed(Key.R))
        {
            BallMissed(0f, true);
        }

        if (input.IsKeyPressed(Key.F))
        {
            SYSTEM_FailAction();
        }

        if (input.IsKeyPressed(Key.W))
        {
            SYSTEM_VictoryAction();
        }

        if (input.IsKeyPressed(Key.X))
        {
            LogCameraPose();
        }

        if (input.IsKeyPressed(Key.N))
        {
            _handleWinFailMessages = !_handleWinFailMessages;
        }
    }

    private void LogCameraPose()
    {
        if (CameraController.IsNullOrDestroyed() || PlayerController.IsNullOrDestroyed())
        {
            return;
        }

        var player = PlayerController!.Transform;
        var cam = CameraController!.Transform;
        Scene.Log.Info(player.InverseTransformPoint(cam.Position).ToString());
        Scene.Log.Info(player.InverseTransformDirection(cam.Forward).ToString());
    }
}
