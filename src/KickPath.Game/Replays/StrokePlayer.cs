using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Replays;

/// <summary>
/// Plays a tape's strokes into a scene as a finger would: before each frame the host calls <see cref="PostNext"/>, which
/// posts the touch-down, moves and lift that frame takes in, scaled from the reference screen to the scene's screen.
/// Any host can drive it: the headless one, the desktop window, the tools.
/// </summary>
public sealed class StrokePlayer
{
    private readonly StrokeTape _tape;
    private int _stroke;

    public StrokePlayer(StrokeTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        _tape = tape;
    }

    public StrokeTape Tape => _tape;

    /// <summary>True once every stroke has been posted.</summary>
    public bool Finished => _stroke >= _tape.Strokes.Count;

    /// <summary>Posts what the scene's next frame takes in. Call once between frames.</summary>
    public void PostNext(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        long frame = scene.Clock.FrameCount + 1;
        while (_stroke < _tape.Strokes.Count)
        {
            var stroke = _tape.Strokes[_stroke];
            if (frame < stroke.Frame)
            {
                return;
            }

            var points = stroke.Points;
            for (int i = 0; i < points.Count; i++)
            {
                if (stroke.Frame + points[i].Frame == frame)
                {
                    Post(scene, points, i);
                }
            }

            if (frame < stroke.LastFrame)
            {
                return;
            }

            _stroke++;
        }
    }

    /// <summary>Where a reference-screen point lies on a screen of the given size.</summary>
    public static Vector2 ToScreen(float x, float y, int width, int height) =>
        new(x * (width / StrokeTape.ReferenceWidth), y * (height / StrokeTape.ReferenceHeight));

    /// <summary>Where a screen point lies on the reference screen.</summary>
    public static Vector2 ToReference(Vector2 screen, int width, int height) =>
        new(screen.X * (StrokeTape.ReferenceWidth / width), screen.Y * (StrokeTape.ReferenceHeight / height));

    private static void Post(GameScene scene, IReadOnlyList<StrokePoint> points, int i)
    {
        var p = ToScreen(points[i].X, points[i].Y, scene.Screen.Width, scene.Screen.Height);
        var input = scene.Input;
        if (i == 0)
        {
            input.PostPointerDown(p);
        }
        else if (i < points.Count - 1)
        {
            input.PostPointerMove(p);
        }

        if (i == points.Count - 1)
        {
            input.PostPointerUp(p);
        }
    }
}
