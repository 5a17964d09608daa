using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>Moves a ball copy round a small loop every frame, as a stroke's copies move.</summary>
public sealed class BallCopyMover : Component
{
    private Vector3 _centre;

    public float Phase { get; set; }

    /// <summary>Runs before the first frame: the loop is centred where the copy was placed.</summary>
    protected override void OnFirstFrame() => _centre = Transform.Position;

    /// <summary>Runs every frame: the next point of the loop.</summary>
    protected override void OnFrame()
    {
        float t = Scene.Clock.Time + Phase;
        Transform.Position = _centre + new Vector3(MathF.Cos(t * 2f) * 0.6f, MathF.Abs(MathF.Sin(t * 3f)) * 0.4f, MathF.Sin(t * 2f) * 0.6f);
    }
}
