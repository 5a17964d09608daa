using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>
/// The shipped main scene on a phone-sized headless screen, with the stored level placed and, unless told otherwise,
/// the start button pressed. Gives what the player sees through the main camera.
/// </summary>
public sealed class CameraControllerScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public CameraControllerScene(int width = 1080, int height = 1920, int level = 0, bool start = true)
    {
        Host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions
        {
            StoreFolder = null,
            RethrowFaults = true,
            ScreenWidth = width,
            ScreenHeight = height,
        }));
        Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, level);
        Assert.NotNull(GameBootstrap.BuildMainScene(Scene));
        Step();
        Game = GameManager.Current!;
        Controller = Game.CameraController!;
        if (start)
        {
            Game.StartGame();
            Step();
        }
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameManager Game { get; }

    public CameraController Controller { get; }

    /// <summary>The real camera the world is drawn through.</summary>
    public Camera View => Camera.FindMain(Scene)!;

    /// <summary>The virtual camera placing the camera now, if any.</summary>
    public VirtualCamera? Live => CameraRig.Of(Scene).Live;

    public Transform Ball => Game.ball!.Transform;

    /// <summary>
    /// Lets the test move the ball by hand: its own flight rules (which would call a hand-moved ball slow and end the
    /// attempt), gravity and the level's goal, miss and play-zone triggers (the hand-moved ball passes the goal) are
    /// switched off.
    /// </summary>
    public void MoveBallByHand()
    {
        KickPath.Game.Tests.PathBall.TriggersSwitch.AllOff(Scene);
        Game.ball!.Enabled = false;
        if (Game.ball.Owner.Get<KickPath.Platform.Physics.RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }
    }

    public Transform Kicker => Game.PlayerController!.Transform;

    public double Now => Scene.Clock.TimePrecise;

    /// <summary>Where the back camera of the level in play stands: behind the spawn point, moved back on wide screens.</summary>
    public Vector3 BackViewPosition =>
        Game.SpawnPosition + Game.PlayerSettings.BackCamPos +
        Rotations.FromEuler(Game.PlayerSettings.BackCamRot).Rotate(Controller.FovCorrection);

    /// <summary>A world point on the screen: x and y from 0 to 1 from the top-left corner, z its depth in front of the camera.</summary>
    public Vector3 OnScreen(Vector3 world)
    {
        var p = View.WorldToScreenPoint(world);
        return new Vector3(p.X / Scene.Screen.Width, p.Y / Scene.Screen.Height, p.Z);
    }

    /// <summary>True when the world point is in front of the camera and inside the picture.</summary>
    public bool IsVisible(Vector3 world)
    {
        var p = OnScreen(world);
        return p.Z > 0f && p.X is > 0f and < 1f && p.Y is > 0f and < 1f;
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Now + seconds - 1e-7;
        while (Now < end)
        {
            Step();
        }
    }

    public void Dispose()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm.Scene == Scene)
        {
            gm.Owner.Destroy();
            Step();
        }

        Host.Dispose();
    }
}
