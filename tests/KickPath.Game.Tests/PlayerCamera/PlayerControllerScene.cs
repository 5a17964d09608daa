using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Animation;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>
/// The shipped main scene on the headless host with the shipped kicker ("Characters/Player") in it, started on a
/// chosen level and played up to the point where the kicker waits for a stroke. Records the controller's events and the
/// kicker's state changes with their game times.
/// </summary>
public sealed class PlayerControllerScene : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly List<(string Name, double Time)> _events = [];

    public PlayerControllerScene(int level = 0, bool start = true)
    {
        Host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = null, RethrowFaults = true }));
        Host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, level);
        Root = GameBootstrap.BuildMainScene(Host.Scene)!;
        Assert.NotNull(Root);
        var player = Root.FindInChildren<PlayerController>()!;
        if (player.Owner.Get<AnimationController>() is null)
        {
            // A main scene still holding the plain stand-in kicker: the shipped character takes its place and slot.
            int slot = player.Transform.SiblingIndex;
            player.Owner.SetActive(false);
            player.Owner.Destroy();
            var shipped = Host.Scene.Assets.Instantiate("Characters/Player", Root.Transform)!;
            shipped.Transform.SetSiblingIndex(slot);
        }

        Gm = GameManager.Current!;
        Player = Gm.PlayerController!;
        Animator = Player.Owner.Get<AnimationController>()!;
        Gm.ballKickedEvent += () => Record("ballKicked");
        Gm.restartEvent += () => Record("restart");
        Gm.levelRestartEvent += () => Record("levelRestart");
        Host.Step(Dt);
        if (start)
        {
            Gm.StartGame();
            Host.Step(Dt);
        }
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public SceneObject Root { get; }

    public GameManager Gm { get; }

    public PlayerController Player { get; }

    public AnimationController Animator { get; }

    public Ball Ball => Gm.ball!;

    public Vector3 Position => Player.Transform.Position;

    public IReadOnlyList<(string Name, double Time)> Events => _events;

    public IEnumerable<string> EventNames => _events.Select(e => e.Name);

    public double Now => Scene.Clock.TimePrecise;

    public void Record(string name) => _events.Add((name, Now));

    /// <summary>Steps frames, noting each change of the kicker's state and status.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var state = Animator.CurrentStateName();
            var status = Player.status;
            Host.Step(Dt);
            if (Animator.CurrentStateName() != state)
            {
                Record(Animator.CurrentStateName());
            }

            if (Player.status != status)
            {
                Record(Player.status.ToString());
            }
        }
    }

    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="condition"/> holds (at most ten seconds); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>A stroke as the drawing panel makes it: the run-up on its first sample, the path handed over at the lift.</summary>
    public void Stroke(float drawSeconds)
    {
        Player.StartKickAnimation();
        RunFor(drawSeconds);
        var ball = Ball.Transform.Position;
        Gm.StartKick([ball, ball + new Vector3(0f, 0f, 5f), Gm.FinishPosition]);
    }

    /// <summary>The world position of a bone of the visible model.</summary>
    public Vector3 Bone(string name) => Find(Player.Model!.Transform, name)!.Position;

    public void Dispose() => Host.Dispose();

    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }

            if (Find(c, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
