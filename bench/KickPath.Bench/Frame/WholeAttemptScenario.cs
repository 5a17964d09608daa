using System.Numerics;
using KickPath.Bench.Game;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>
/// The game's main scene on one shipped level, played as a player does attempt after attempt: the stroke starts the
/// kicker's run-up, the lift hands over a path straight down the pitch and the kicker's own foot strikes; the flight,
/// the goal (or miss), the end cinematic and a second of the win (or fail) screen follow, then the level starts again.
/// Every frame of the attempts after the first (warm-up) one is timed.
/// </summary>
public sealed class WholeAttemptScenario : FrameScenario
{
    private const int WarmUpAttempts = 1;
    private const int TimedAttempts = 3;
    private const int RunUpFrames = 20;
    private const int ScreenFrames = 60;
    private const int AttemptFrameLimit = 60 * 20;

    private readonly string _level;
    private readonly string _store = Path.Combine(Path.GetTempPath(), "kickpath-frame-" + Guid.NewGuid().ToString("N"));
    private GameManager? _gm;
    private int _attempts;
    private int _attemptFrame = -1;
    private int _screenFrames;

    public WholeAttemptScenario(string level) => _level = level;

    public override string Description => $"main scene on Levels/{_level}: whole attempts (run-up, flight, goal, cinematic, end screen)";

    public override string? StoreFolder => _store;

    /// <summary>True once every timed attempt has been played.</summary>
    public bool Done => _attempts >= WarmUpAttempts + TimedAttempts;

    // The warm-up attempt is the run's first seconds: every timed frame counts for the worst.
    public override int SkipForWorst => 0;

    public override bool IsDone(int timedFrames) => Done;

    public override void Build(GameScene scene, bool shadows) => GateLevel.BuildMainSceneOn(scene, _level, shadows);

    public override void Start(DesktopHost host) => host.Scene.App.IsPlaying = true;

    public override FrameRole BeforeFrame(DesktopHost host, int frame)
    {
        if (frame == 1)
        {
            _gm = GateLevel.PressStart(host.Scene);
        }

        if (_gm is null || frame < 2 || Done)
        {
            return FrameRole.WarmUp;
        }

        var role = _attempts < WarmUpAttempts ? FrameRole.WarmUp : FrameRole.Timed;
        var state = UIManager.Default?.CurState ?? UIManager.State.None;
        bool ended = state is UIManager.State.Win or UIManager.State.Failed;
        _screenFrames = ended ? _screenFrames + 1 : 0;
        if (_screenFrames > ScreenFrames || _attemptFrame >= AttemptFrameLimit)
        {
            Console.WriteLine($"  attempt {_attempts + 1}: {(state == UIManager.State.Win ? "won" : state == UIManager.State.Failed ? "lost" : "no end")} after {_attemptFrame} frames");
            _gm.StartGame();
            _gm.NewHitRestart();
            if (UIManager.Default is { } ui)
            {
                ui.CurState = UIManager.State.Play;
            }

            _attemptFrame = -1;
            _screenFrames = 0;
            _attempts++;
            return role;
        }

        if (_attemptFrame < 0 && _gm.CurrentGameStatus == GameStatus.WaitingForKick)
        {
            // The finger goes down: the kicker starts the run-up.
            _gm.PlayerController?.StartKickAnimation();
            _attemptFrame = 0;
        }

        if (_attemptFrame >= 0)
        {
            if (_attemptFrame == RunUpFrames)
            {
                // The finger lifts: the path goes to the ball and the kicker's foot strikes when it gets there.
                var p = _gm.ball!.Transform.Position;
                _gm.StartKick([p, new Vector3(p.X, 0.6f, 7f), new Vector3(p.X, 1f, 14f)]);
            }

            _attemptFrame++;
        }

        return role;
    }

    public override void Finish()
    {
        if (Directory.Exists(_store))
        {
            Directory.Delete(_store, recursive: true);
        }
    }
}
