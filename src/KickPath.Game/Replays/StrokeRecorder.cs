using System.Numerics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Game.Replays;

/// <summary>
/// Writes down the finger's strokes as a host posts them, in the frame the scene takes each in, on the reference
/// screen. Moves while the finger is up (a mouse hovering) are not strokes and are left out.
/// </summary>
public sealed class StrokeRecorder
{
    private readonly List<Stroke> _strokes = [];
    private readonly List<StrokePoint> _open = [];
    private long _openFrame;

    /// <param name="seed">The seed of the scene's random numbers.</param>
    public StrokeRecorder(int seed)
    {
        Seed = seed;
    }

    public int Seed { get; }

    /// <summary>Strokes finished so far.</summary>
    public int Count => _strokes.Count;

    /// <summary>The host posted a pointer event that the scene's next frame takes in.</summary>
    public void Posted(GameScene scene, PointerPhase phase, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        long frame = scene.Clock.FrameCount + 1;
        var r = StrokePlayer.ToReference(screen, scene.Screen.Width, scene.Screen.Height);
        // A mouse dragged off the window reports places beyond its edges; the finger stays on the glass.
        var point = new Vector2(Math.Clamp(r.X, 0f, StrokeTape.ReferenceWidth), Math.Clamp(r.Y, 0f, StrokeTape.ReferenceHeight));
        switch (phase)
        {
            case PointerPhase.Down:
                _open.Clear();
                _openFrame = frame;
                _open.Add(new StrokePoint(point.X, point.Y, 0));
                break;
            case PointerPhase.Move when _open.Count > 0:
                _open.Add(new StrokePoint(point.X, point.Y, (int)(frame - _openFrame)));
                break;
            case PointerPhase.Up when _open.Count > 0:
                // Kept as posted, a move and a lift in one frame included, so a replay posts the very same events.
                _open.Add(new StrokePoint(point.X, point.Y, (int)(frame - _openFrame)));
                _strokes.Add(new Stroke(_openFrame, [.. _open]));
                _open.Clear();
                break;
            default:
                break;
        }
    }

    /// <summary>The strokes finished so far as a tape of a play that began on <paramref name="level"/>; a stroke still in progress is left out.</summary>
    public StrokeTape ToTape(string level) => new(level, Seed, [.. _strokes]);
}
