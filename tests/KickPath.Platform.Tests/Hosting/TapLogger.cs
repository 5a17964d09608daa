using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Hosting;

/// <summary>Logs taps and the space key: the small component of the headless host example in docs/testing.md.</summary>
public sealed class TapLogger : Component
{
    protected internal override void OnFrame()
    {
        var input = Scene.Input;
        if (input.PointerPressed)
        {
            Scene.Log.Info($"tapped at {input.PointerPosition.X},{input.PointerPosition.Y}");
        }

        if (input.IsKeyPressed(Key.Space))
        {
            Scene.Log.Info("jump");
        }
    }
}
