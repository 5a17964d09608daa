using KickPath.Platform.Scene;

namespace KickPath.Bench.Core;

/// <summary>A platform system that joins every point of the frame and does a token amount of work.</summary>
public sealed class BenchSystem : SceneSystem
{
    public float Total { get; private set; }

    protected override void OnFrameStarted() => Total += 1f;

    protected override void OnPhysicsStep(float step) => Total += step;

    protected override void OnAnimate(float deltaTime) => Total += deltaTime;

    protected override void OnFrameFinished(float deltaTime) => Total -= deltaTime;
}
