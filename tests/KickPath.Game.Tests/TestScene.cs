using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests;

/// <summary>A fresh headless world for one test, with shortcuts for building small object trees and stepping frames.</summary>
public sealed class TestScene : IDisposable
{
    public TestScene(int seed = 0)
    {
        Host = new HeadlessHost(seed);
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    /// <summary>Creates an object at the root or under <paramref name="parent"/>.</summary>
    public SceneObject Object(string name, SceneObject? parent = null, bool active = true) =>
        Scene.CreateObject(name, parent?.Transform, active);

    /// <summary>Creates an object at a world position.</summary>
    public SceneObject ObjectAt(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Object(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Runs frames at 60 per second unless told otherwise.</summary>
    public void Step(int frames = 1, float frameTime = HeadlessHost.DefaultFrameTime) => Host.Step(frames, frameTime);

    public void Dispose() => Host.Dispose();
}
