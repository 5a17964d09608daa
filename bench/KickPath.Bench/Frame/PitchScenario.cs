using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>
/// The demo pitch with a worst case put on it: 300 moving ball copies (kinematic bodies in the physics world), 20
/// characters, ten real balls bouncing, world labels and a play screen's UI. Every frame after the warm-up is timed.
/// </summary>
public sealed class PitchScenario : FrameScenario
{
    public override string Description => "demo pitch: 300 ball copies, 20 characters, labels, UI, physics";

    public override void Build(GameScene scene, bool shadows)
    {
        DemoScenes.TryBuild("pitch", scene);
        BuildLoad(scene);
        scene.FindByTag(Light.SunTag)!.Get<Light>()!.Shadows = shadows;
    }

    public override void Start(DesktopHost host) => host.Scene.App.IsPlaying = true;

    public override FrameRole BeforeFrame(DesktopHost host, int frame) =>
        frame >= FrameBenchmark.WarmUpFrames ? FrameRole.Timed : FrameRole.WarmUp;

    private static void BuildLoad(GameScene scene)
    {
        // The pitch's ground for the physics world, and the ball copies as kinematic bodies moved by their movers.
        var ground = scene.CreateObject("Pitch Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 20f);
        ground.Add<BoxCollider>().Size = new Vector3(46f, 1f, 88f);
        var ball = PrimitiveMeshes.Sphere(0.11f, 10, 8);
        var white = new Material(Color.White) { Shininess = 0.5f };
        for (int i = 0; i < 300; i++)
        {
            var r = DemoScenes.AddShape(scene, "ballCopy", ball, white, new Vector3((i % 20 * 0.5f) - 5f, 0.2f, (i / 20 * 0.6f) - 1f));
            r.Owner.Add<BallCopyMover>().Phase = i * 0.37f;
            r.Owner.Add<SphereCollider>().Radius = 0.11f;
            r.Owner.Add<RigidBody>().IsKinematic = true;
        }

        var kits = new[] { new Color(0.1f, 0.35f, 0.9f), new Color(0.9f, 0.2f, 0.15f) };
        var parts = new KickerParts();
        for (int i = 0; i < 20; i++)
        {
            var kicker = DemoScenes.BuildKicker(scene, new Vector3((i % 5 * 1.8f) - 3.6f, 0, 4f + (i / 5 * 2.5f)), kits[i % 2], parts);
            var body = kicker.Add<CapsuleCollider>();
            body.Radius = 0.25f;
            body.Height = 1.8f;
            body.Center = new Vector3(0, 0.9f, 0);
        }

        // A few real balls bouncing among the copies keep the solver busy.
        var real = PrimitiveMeshes.Sphere(0.11f, 20, 14);
        for (int i = 0; i < 10; i++)
        {
            var r = DemoScenes.AddShape(scene, "ball", real, white, new Vector3((i * 0.9f) - 4f, 1.5f + (i * 0.2f), 2f));
            var c = r.Owner.Add<SphereCollider>();
            c.Radius = 0.11f;
            c.Bounciness = 0.8f;
            r.Owner.Add<RigidBody>().Velocity = new Vector3(0.5f, 0, 1f);
        }

        for (int i = 0; i < 10; i++)
        {
            var label = scene.CreateObject("label");
            label.Transform.Position = new Vector3((i % 5 * 1.8f) - 3.6f, 2.2f, 4f + (i / 5 * 5f));
            var t = label.Add<TextRenderer>();
            t.Text = i % 2 == 0 ? "x2" : "+3";
            t.Size = 0.4f;
        }

        var score = BenchUi.Build(scene);
        scene.CreateObject("Score Ticker").Add<ScoreTicker>().Label = score;
    }
}
