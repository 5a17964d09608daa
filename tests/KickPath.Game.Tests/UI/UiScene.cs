using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>
/// A headless scene on the shipped content for the counters and labels: optionally the controller (with the shipped
/// tuning), a ball and a main camera behind it looking down the pitch. Steps 0.01 s frames on a 540 × 960 screen.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const float Dt = 0.01f;

    public UiScene(bool withController = true, HostOptions? options = null)
    {
        Host = new HeadlessHost(options ?? GameBootstrap.AddGameContent(new HostOptions { RethrowFaults = true }));
        if (!withController)
        {
            return;
        }

        var obj = Scene.CreateObject("GameManager", null, false);
        Controller = obj.Add<GameManager>();
        Controller._mainGameData = Scene.Assets.Load<DataGameMain>("Settings/DataGameMain");
        obj.SetActive(true);
        Ball = Scene.CreateObject("Ball").Add<Ball>();
        Ball.Transform.Position = new Vector3(0f, 0.11f, 0f);
        var camera = Scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 2.5f, -6f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 10f * MathF.PI / 180f, 0f);
        Camera = camera.Add<Camera>();
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameManager? Controller { get; }

    public Ball? Ball { get; }

    public Camera? Camera { get; }

    public double Now => Scene.Clock.TimePrecise;

    /// <summary>Builds <paramref name="template"/> at the root and returns its <typeparamref name="T"/>.</summary>
    public T Place<T>(string template)
        where T : class
    {
        var obj = Scene.Assets.Instantiate(template);
        Assert.NotNull(obj);
        var found = obj.FindInChildren<T>(includeInactive: true);
        Assert.NotNull(found);
        return found;
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Runs frames until at least <paramref name="seconds"/> more of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Now + seconds - 1e-7;
        while (Now < end)
        {
            Step();
        }
    }

    /// <summary>The screen box (pixels, top-left origin) of an unturned element.</summary>
    public static (float Left, float Top, float Width, float Height) Box(Component element)
    {
        var rt = element.Owner.Get<RectTransform>()!;
        var m = rt.LocalToScreen;
        var r = rt.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The screen point (pixels) of an element's centre.</summary>
    public static Vector2 Centre(Component element)
    {
        var rt = element.Owner.Get<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
    }

    public void Dispose()
    {
        if (Controller is not null && GameManager.Current == Controller)
        {
            Controller.Owner.Destroy();
            Step();
        }

        Host.Dispose();
    }
}
