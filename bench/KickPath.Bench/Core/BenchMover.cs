using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Core;

/// <summary>Moves and turns its object every frame and integrates a little velocity each physics step.</summary>
public sealed class BenchMover : Component
{
    private Vector3 _velocity = new(0.1f, 0f, 0.2f);
    private float _sum;

    public float Checksum => _sum;

    protected override void OnPhysicsStep()
    {
        _velocity += new Vector3(0f, -0.01f, 0f) * Scene.Clock.DeltaTime;
    }

    protected override void OnFrame()
    {
        Transform.LocalPosition += _velocity * Scene.Clock.DeltaTime;
        Transform.Rotate(new Vector3(0f, 30f * Scene.Clock.DeltaTime, 0f));
    }

    protected override void OnLateFrame()
    {
        // Reading the world pose makes the transform refresh its cached matrices, as a camera or renderer would.
        _sum += Transform.Position.X + Transform.Forward.Z;
    }
}
