using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

/// <summary>A headless host with a small physics scene built on it, stepped at the game's 0.02 s physics step.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(PhysicsSettings? settings = null)
    {
        Host = new HeadlessHost(new HostOptions { RethrowFaults = true, PhysicsSettings = settings });
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>A wide static ground whose top is at y = 0.</summary>
    public SceneObject Ground(float size = 200f)
    {
        var g = Scene.CreateObject("Ground");
        g.Layer = Layers.Terrain;
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Add<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public (SceneObject Obj, RigidBody Body) Sphere(string name, Vector3 position, float radius = 0.5f)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        o.Add<SphereCollider>().Radius = radius;
        var b = o.Add<RigidBody>();
        return (o, b);
    }

    /// <summary>Runs whole physics steps (frames of exactly one step each).</summary>
    public void Steps(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Host.Step(Scene.Clock.PhysicsStep);
        }
    }

    public void Dispose() => Host.Dispose();
}
