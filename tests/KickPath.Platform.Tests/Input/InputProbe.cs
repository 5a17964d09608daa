using System.Numerics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Input;

/// <summary>Writes down, each frame, what the input looks like from a frame hook.</summary>
public sealed class InputProbe : Component
{
    public List<string> Frames { get; } = [];

    /// <summary>When set, the probe posts this pointer-down from its own frame hook, as a late host would.</summary>
    public Vector2? PostDuringFrame { get; set; }

    protected internal override void OnFrame()
    {
        var input = Scene.Input;
        Frames.Add(
            $"pos {input.PointerPosition.X},{input.PointerPosition.Y}" +
            (input.PointerPressed ? " pressed" : string.Empty) +
            (input.PointerHeld ? " held" : string.Empty) +
            (input.PointerReleased ? " released" : string.Empty) +
            (input.IsKeyPressed(Key.Space) ? " space-pressed" : string.Empty) +
            (input.IsKeyHeld(Key.Space) ? " space-held" : string.Empty) +
            (input.IsKeyReleased(Key.Space) ? " space-released" : string.Empty) +
            $" events {string.Join(' ', input.PointerEvents.Select(e => e.Phase))}");
        if (PostDuringFrame is { } p)
        {
            PostDuringFrame = null;
            input.PostPointerDown(p);
        }
    }
}
