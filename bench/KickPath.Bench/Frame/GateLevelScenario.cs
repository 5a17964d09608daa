using KickPath.Bench.Game;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>
/// The game's own main scene on a shipped level whose gates make 300 balls: the level is the only one in the
/// catalogue, and attempt after attempt is kicked straight through its gates as a player's stroke does (the drawing
/// panel's path handed to the controller, then the kick). The frames timed are those with all 300 balls in play,
/// after two warm-up attempts that fill the copies' pool.
/// </summary>
public sealed class GateLevelScenario : FrameScenario
{
    private const int WarmUpAttempts = 2;
    private const int AttemptFrameLimit = 60 * 15;

    private readonly string _level;
    private readonly string _store = Path.Combine(Path.GetTempPath(), "kickpath-frame-" + Guid.NewGuid().ToString("N"));
    private GameManager? _gm;
    private int _attempts;
    private int _attemptFrames = -1;

    public GateLevelScenario(string level) => _level = level;

    public override string Description => $"main scene on Levels/{_level}: frames with {Multiplier.MAX_BALLS} balls in play";

    // The run's progress is thrown away: the player's own is left alone.
    public override string? StoreFolder => _store;

    public override void Build(GameScene scene, bool shadows) => GateLevel.BuildMainSceneOn(scene, _level, shadows);

    public override void Start(DesktopHost host) => host.Scene.App.IsPlaying = true;

    public override FrameRole BeforeFrame(DesktopHost host, int frame)
    {
        if (frame == 1)
        {
            _gm = GateLevel.PressStart(host.Scene);
        }

        if (_gm is null || frame < 2)
        {
            return FrameRole.WarmUp;
        }

        if (_attemptFrames >= 0 && (_gm.CurrentGameStatus == GameStatus.Cutscene || _attemptFrames >= AttemptFrameLimit))
        {
            // Won (or lost): the level starts again as from the start button, and a new attempt begins, the gates
            // armed again and every copy back in the pool, under the play screen (the win screen stays shut).
            _gm.StartGame();
            _gm.NewHitRestart();
            if (UIManager.Default is { } ui)
            {
                ui.CurState = UIManager.State.Play;
            }

            _attemptFrames = -1;
            _attempts++;
            return _attempts > WarmUpAttempts ? FrameRole.Play : FrameRole.WarmUp;
        }

        if (_attemptFrames < 0)
        {
            GateLevel.Kick(_gm);
            _attemptFrames = 0;
        }

        _attemptFrames++;
        bool full = Multiplier.Current is { } m && m.BallsInPlay >= Multiplier.MAX_BALLS;
        return _attempts < WarmUpAttempts ? FrameRole.WarmUp : full ? FrameRole.Timed : FrameRole.Play;
    }

    public override void Finish()
    {
        if (Directory.Exists(_store))
        {
            Directory.Delete(_store, recursive: true);
        }
    }
}
