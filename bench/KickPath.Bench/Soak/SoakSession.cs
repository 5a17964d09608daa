using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Bench.Soak;

/// <summary>
/// One stretch of a player's play in the shipped main scene, headless: a fresh game whose progress points at a given
/// level, played for a number of attempts with random strokes through the pointer, its screens' buttons pressed where
/// they stand on screen, and every frame watched for faults. The same chunk and seed play the same way every time.
/// </summary>
public sealed partial class SoakSession : IDisposable
{
    /// <summary>Game time after an attempt's stroke within which the game must hand control back to the player.</summary>
    public const float StuckLimitSeconds = 30f;

    private const float Dt = 1f / 60f;

    // More win or fail screens than this with no play between them is a game going round in circles.
    private const int MaxScreensInARow = 12;

    // The outcome lines the controller writes when asked to track them.
    private static readonly HashSet<string> OutcomeLines = ["ball missed", "ball reached gates", "next stage", "riddle victory", "Fail"];

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly SoakTally _tally = new();
    private readonly GameManager _gm;
    private readonly HashSet<SceneObject> _nanSeen = [];
    private readonly HashSet<Component> _underSeen = [];
    private readonly List<Ball> _balls = [];
    private readonly List<BallCopy> _copies = [];
    private readonly Stack<Transform> _walk = new();
    private string _lastAction = "start";
    private bool _kicked;
    private bool _kickUnderway;
    private GameStatus _lastStatus;
    private int _attempt;

    public SoakSession(int chunk, int seed, int startLevel)
    {
        Chunk = chunk;
        _random = new Random(seed);
        _host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { Seed = seed, StoreFolder = null, RethrowFaults = false }));
        Scene.Log.Written += OnLogLine;
        Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, startLevel);
        if (GameBootstrap.BuildMainScene(Scene) is null)
        {
            throw new InvalidOperationException("The main scene could not be built.");
        }

        _gm = GameManager.Current ?? throw new InvalidOperationException("The main scene has no game controller.");
        _gm.test_trackEndEvents = true;
        _gm.ballKickedEvent += () =>
        {
            _kicked = true;
            _tally.Kicks++;
        };
        // A new attempt or a new level: what follows belongs to its own balls.
        _gm.restartEvent += NewAttempt;
        _gm.levelRestartEvent += NewAttempt;
        Step();
    }

    public int Chunk { get; }

    private void NewAttempt()
    {
        _kicked = false;
        _kickUnderway = false;
    }

    public GameScene Scene => _host.Scene;

    private string LevelName => _gm.LevelSettings?.Owner.Name ?? "(no level)";

    /// <summary>Plays <paramref name="attempts"/> attempts from the main menu and returns what was counted.</summary>
    public SoakTally Play(int attempts)
    {
        double t0 = Scene.Clock.TimePrecise;
        long f0 = Scene.Clock.FrameCount;
        var start = FindButton("ButtonStart");
        if (!WaitUntil(() => Shows(start), 5))
        {
            Note("stuck", "the main menu's PLAY button never showed");
            return Finish(t0, f0);
        }

        Tap(start!);
        for (_attempt = 0; _attempt < attempts; _attempt++)
        {
            if (!ReachPlay())
            {
                Recover();
                continue;
            }

            _tally.Attempts++;
            _tally.AttemptsByLevel[LevelName] = _tally.AttemptsByLevel.GetValueOrDefault(LevelName) + 1;
            _underSeen.Clear();
            PlayOneAttempt();
            if (!WaitUntil(PlayerHasControl, StuckLimitSeconds))
            {
                Note("stuck", $"{Where()}: no way to play on {StuckLimitSeconds:F0} s after {_lastAction} (status {_gm.CurrentGameStatus}, screen {UiState()})");
                Recover();
            }
        }

        return Finish(t0, f0);
    }

    public void Dispose()
    {
        Scene.Log.Written -= OnLogLine;
        var gm = GameManager.Current;
        if (gm is not null && gm.Scene == Scene)
        {
            gm.Owner.Destroy();
            Step();
        }

        _host.Dispose();
    }

    private SoakTally Finish(double t0, long f0)
    {
        _tally.GameSeconds = Scene.Clock.TimePrecise - t0;
        _tally.Frames = Scene.Clock.FrameCount - f0;
        return _tally;
    }

    /// <summary>
    /// Gets from whatever shows to play, pressing NEXT or RESTART as a player would, and waiting out a kick still under
    /// way. Stuck when the player has nothing to do for the limit of game time, or when screen follows screen with no play.
    /// </summary>
    private bool ReachPlay()
    {
        int screens = 0;
        while (!ReadyToStroke())
        {
            var next = FindButton("ButtonNext");
            var restart = FindButton("ButtonRestart");
            if (Shows(next) || Shows(restart))
            {
                if (++screens > MaxScreensInARow)
                {
                    Note("stuck", $"{Where()}: {MaxScreensInARow} screens in a row never gave way to play (status {_gm.CurrentGameStatus}, screen {UiState()})");
                    return false;
                }

                if (Shows(next))
                {
                    _tally.Wins++;
                    _tally.NextPresses++;
                    OnEndScreen(next!, "NEXT");
                }
                else
                {
                    _tally.RestartPresses++;
                    OnEndScreen(restart!, "RESTART");
                }
            }

            if (!WaitUntil(PlayerHasControl, StuckLimitSeconds))
            {
                Note("stuck", $"{Where()}: no way to play on {StuckLimitSeconds:F0} s after {_lastAction} (status {_gm.CurrentGameStatus}, screen {UiState()})");
                return false;
            }
        }

        return true;
    }

    /// <summary>A win or fail screen: the player looks at it a while, may draw on it, then presses its button (sometimes twice).</summary>
    private void OnEndScreen(Button button, string name)
    {
        RunFor(_random.NextSingle() * 2.5f);
        if (_random.Next(4) == 0)
        {
            _lastAction = $"a stroke on the {name} screen";
            Drag(AimedStroke());
            RunFor(_random.NextSingle());
        }

        _lastAction = $"pressing {name}";
        if (Shows(button))
        {
            Tap(button);
            if (_random.Next(6) == 0)
            {
                Tap(button);
            }
        }
    }

    private void PlayOneAttempt()
    {
        int roll = _random.Next(100);
        switch (roll)
        {
            case < 35:
                _lastAction = "an aimed stroke";
                Drag(AimedStroke());
                break;
            case < 47:
                _lastAction = "a random stroke";
                Drag(RandomStroke(_random.Next(2, 30)));
                break;
            case < 57:
                _lastAction = "a tap";
                var p = _random.Next(3) == 0 ? BallOnScreen() : RandomPoint();
                Drag([p]);
                break;
            case < 67:
                _lastAction = "an off-screen stroke";
                Drag(OffScreenStroke());
                break;
            case < 75:
                _lastAction = "a very long stroke";
                Drag(LongStroke());
                break;
            case < 92:
                _lastAction = "strokes during the flight";
                Drag(AimedStroke());
                WaitUntil(() => _kicked, 3);
                RunFor(_random.NextSingle() * 1.5f);
                int more = _random.Next(1, 4);
                for (int i = 0; i < more; i++)
                {
                    Drag(_random.Next(2) == 0 ? AimedStroke() : RandomStroke(_random.Next(2, 20)));
                    RunFor(_random.NextSingle() * 0.5f);
                }

                break;
            default:
                // Where a screen's button would be while it is hidden, then an aimed stroke.
                _lastAction = "a tap on a hidden button's place, then a stroke";
                var hidden = FindButton(_random.Next(2) == 0 ? "ButtonNext" : "ButtonRestart");
                if (hidden is not null)
                {
                    var c = ScreenCentre(hidden);
                    Drag([c]);
                }

                Drag(AimedStroke());
                break;
        }
    }

    /// <summary>A stroke from the ball towards the goal, bending to one side by a random amount.</summary>
    private List<Vector2> AimedStroke()
    {
        var from = _gm.ball?.Transform.Position ?? Vector3.Zero;
        var to = _gm.FinishPosition;
        float bend = (_random.NextSingle() - 0.5f) * 8f;
        float reach = 0.6f + _random.NextSingle() * 0.6f;
        int n = _random.Next(4, 14);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to - from == Vector3.Zero ? Vector3.UnitZ : to - from));
        var points = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var w = Vector3.Lerp(from, to, t * reach) + side * (bend * MathF.Sin(t * MathF.PI)) + Vector3.UnitY * (_random.NextSingle() * 0.5f);
            points.Add(ToScreen(w));
        }

        return points;
    }

    private List<Vector2> RandomStroke(int n)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            points.Add(RandomPoint());
        }

        return points;
    }

    /// <summary>From the ball out past the screen's edges, as far as a mouse dragged outside the window reports.</summary>
    private List<Vector2> OffScreenStroke()
    {
        var points = new List<Vector2> { BallOnScreen() };
        int n = _random.Next(3, 20);
        for (int i = 0; i < n; i++)
        {
            float far = _random.Next(4) == 0 ? 1e6f : 2000f;
            points.Add(new Vector2((_random.NextSingle() * 3f - 1f) * far, (_random.NextSingle() * 3f - 1f) * far));
        }

        return points;
    }

    /// <summary>Hundreds of points looping about the screen, from the ball: several seconds of one held finger.</summary>
    private List<Vector2> LongStroke()
    {
        var size = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        var points = new List<Vector2> { BallOnScreen() };
        int n = _random.Next(200, 1200);
        float phase = _random.NextSingle() * 10f;
        for (int i = 0; i < n; i++)
        {
            float t = i / 40f + phase;
            points.Add(new Vector2(size.X * (0.5f + 0.45f * MathF.Sin(t * 1.3f)), size.Y * (0.5f + 0.45f * MathF.Sin(t * 0.7f))));
        }

        return points;
    }

    private Vector2 RandomPoint()
    {
        var size = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        return new Vector2(_random.NextSingle() * size.X, _random.NextSingle() * size.Y);
    }

    private Vector2 BallOnScreen() => ToScreen(_gm.ball?.Transform.Position ?? Vector3.Zero);

    private Vector2 ToScreen(Vector3 world)
    {
        var camera = Camera.FindMain(Scene);
        if (camera is null)
        {
            return RandomPoint();
        }

        var p = camera.WorldToScreenPoint(world);
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : RandomPoint();
    }

    /// <summary>
    /// The drawing panel takes a new stroke and no kick is under way: the attempt before has ended (the controller began a
    /// new one) or never started a kick (a tap, a stroke the panel did not hand over).
    /// </summary>
    private bool ReadyToStroke() =>
        !_kickUnderway && _gm.DrawPanel is { ActivityStopped: false, GamePaused: false, drawStep: 0 } && UiState() == UIManager.State.Play;

    /// <summary>The player can do something: draw, or press a screen's button.</summary>
    private bool PlayerHasControl() => ReadyToStroke() || Shows(FindButton("ButtonNext")) || Shows(FindButton("ButtonRestart"));

    private static UIManager.State UiState() => UIManager.Default?.CurState ?? UIManager.State.None;

    private Button? FindButton(string name) => Scene.FindByName(name, includeInactive: true)?.Get<Button>();

    private static bool Shows(Button? b) => b is not null && b.Owner.ActiveInHierarchy && b.IsInteractable;

    private static Vector2 ScreenCentre(Button b)
    {
        var rt = b.Owner.Get<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
    }

    private void Tap(Button b)
    {
        var c = ScreenCentre(b);
        _host.PointerDown(c.X, c.Y);
        Step();
        _host.PointerUp(c.X, c.Y);
        Step();
    }

    private void Drag(List<Vector2> points)
    {
        if (points.Count == 0)
        {
            return;
        }

        _host.PointerDown(points[0].X, points[0].Y);
        Step();
        for (int i = 1; i < points.Count; i++)
        {
            _host.PointerMove(points[i].X, points[i].Y);
            Step();
        }

        _host.PointerUp(points[^1].X, points[^1].Y);
        Step();
    }

    private void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    private bool WaitUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>After a stuck attempt: the level starts again as the controller's own restart does, so the soak goes on.</summary>
    private void Recover()
    {
        _lastAction = "a recovery restart";
        if (UIManager.Default is { } ui)
        {
            ui.CurState = UIManager.State.Play;
        }

        _gm.LevelRestart();
        Step();
    }

    /// <summary>One frame, then the checks a frame gets.</summary>
    private void Step()
    {
        try
        {
            _host.Step(Dt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Note("exception", $"{Where()}: a frame threw {e.GetType().Name}: {e.Message}");
        }

        // A kick begins when the controller moves into it; a restart leaves the status of the attempt before standing.
        var status = _gm.CurrentGameStatus;
        if (status != _lastStatus && status is GameStatus.DrawingTajectory or GameStatus.BallFly)
        {
            _kickUnderway = true;
        }

        _lastStatus = status;

        CheckPoses();
        CheckBalls();
    }

    private void CheckPoses()
    {
        _walk.Clear();
        foreach (var root in Scene.Roots)
        {
            _walk.Push(root.Transform);
        }

        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation))
            {
                if (_nanSeen.Add(t.Object))
                {
                    Note("NaN pose", $"{Where()}: '{GameScene.PathOf(t.Object)}' at {t.LocalPosition} after {_lastAction}");
                }
            }

            foreach (var child in t.Children)
            {
                _walk.Push(child);
            }
        }
    }

    private void CheckBalls()
    {
        var pitch = PitchBounds();
        if (pitch is not { } box)
        {
            return;
        }

        _balls.Clear();
        Scene.FindComponents(_balls);
        foreach (var b in _balls)
        {
            CheckBall(b, b.Transform.Position, box, "the ball");
        }

        _copies.Clear();
        Scene.FindComponents(_copies);
        foreach (var c in _copies)
        {
            CheckBall(c, c.Transform.Position, box, "a ball copy");
        }
    }

    private void CheckBall(Component ball, Vector3 p, (Vector3 Min, Vector3 Max) box, string what)
    {
        // Wholly below the surface: the centre deeper than the ball's own radius (a resting ball's centre is a radius
        // above; small copies sit a few millimetres into the ground within the engine's contact slop, which no one sees).
        float r = ball.Owner.Get<SphereCollider>()?.WorldRadius ?? 0f;
        if (p.Y < box.Max.Y - r && p.X > box.Min.X && p.X < box.Max.X && p.Z > box.Min.Z && p.Z < box.Max.Z && _underSeen.Add(ball))
        {
            Note("ball under the ground", $"{Where()}: {what} of radius {r:F3} at {p} after {_lastAction}");
        }
    }

    /// <summary>The world box of the level's pitch (its first solid box), or none before a level is placed.</summary>
    private (Vector3 Min, Vector3 Max)? PitchBounds()
    {
        var pitch = _gm.LevelSettings?.Owner.FindChild("Pitch")?.Get<BoxCollider>();
        if (pitch is null)
        {
            return null;
        }

        var t = pitch.Transform;
        var centre = t.TransformPoint(pitch.Center);
        var half = pitch.Size * t.LossyScale / 2f;
        return (centre - half, centre + half);
    }

    private void OnLogLine(LogLine line)
    {
        if (OutcomeLines.Contains(line.Text))
        {
            switch (line.Text)
            {
                case "ball missed":
                    _tally.Misses++;
                    break;
                case "ball reached gates":
                    _tally.Goals++;
                    break;
                case "Fail":
                    _tally.Fails++;
                    break;
            }

            // Enemies that reach the kicker beat a player who never kicks: that defeat needs no ball.
            bool lostByWaiting = line.Text == "Fail" && _gm.LevelSettings?.RiddleMaster is AngryRagdollRiddleMaster;
            if (!_kicked && !lostByWaiting)
            {
                Note("outcome without a kick", $"{Where()}: '{line.Text}' with no kick since the attempt began, after {_lastAction}");
            }

            return;
        }

        if (line.Level != LogLevel.Error)
        {
            return;
        }

        if (FaultLine().IsMatch(line.Text))
        {
            Note("exception", $"{Where()}: {line.Text}");
        }
        else
        {
            _tally.OtherErrors++;
            _tally.Note("other error line", $"{Where()}: {line.Text}");
        }
    }

    private string Where() =>
        string.Create(CultureInfo.InvariantCulture, $"chunk {Chunk}, attempt {_attempt}, {LevelName}, t={Scene.Clock.TimePrecise:F2} s");

    private void Note(string kind, string example)
    {
        switch (kind)
        {
            case "exception":
                _tally.Exceptions++;
                break;
            case "stuck":
                _tally.Stuck++;
                break;
            case "NaN pose":
                _tally.NanPoses++;
                break;
            case "ball under the ground":
                _tally.BallsUnderGround++;
                break;
            case "outcome without a kick":
                _tally.OutcomesWithoutKick++;
                break;
        }

        _tally.Note(kind, example);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // The scene's fault report: "<hook> of <where> failed: <exception type>: <message>".
    [GeneratedRegex(@" failed: [A-Za-z0-9_.]+(Exception|Error): ")]
    private static partial Regex FaultLine();
}
