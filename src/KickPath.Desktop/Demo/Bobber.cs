using KickPath.Platform.Scene;

namespace KickPath.Desktop.Demo;

/// <summary>Bobs its object up and down and turns it slowly, so the demo shows moving shadows.</summary>
public sealed class Bobber : Component
{
    private float _baseY;

    /// <summary>Runs once before the first frame: remembers the resting height.</summary>
    protected internal override void OnFirstFrame() => _baseY = Transform.LocalPosition.Y;

    /// <summary>Runs every frame: moves on a slow sine.</summary>
    protected internal override void OnFrame()
    {
        float t = Scene.Clock.Time;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseY + (0.4f * MathF.Sin(t * 2f)) };
    }
}
