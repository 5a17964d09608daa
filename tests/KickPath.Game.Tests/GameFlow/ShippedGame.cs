using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>
/// The shipped game as a player meets it, headless: the main scene on the shipped catalogue, played through the real
/// buttons and strokes drawn with the pointer, in frames of 1/60 s. With a store folder the progress is a real file.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>The outcome reports the controller writes to the log when asked to.</summary>
    public static readonly string[] OutcomeLines = ["ball missed", "ball reached gates", "next stage", "riddle victory", "Fail"];

    /// <summary>
    /// Levels a stroke bending 3 m right on its way to the goal does not simply win. Level7's wall keeps every simple
    /// stroke out, so there the goal is granted once the ball has passed its gate; the levels whose goal waits behind a
    /// door, sliding blocks, dummies or a wall are granted the same way (their own stored plays prove them winnable).
    /// </summary>
    private static readonly Dictionary<string, (float Bend, bool Granted)> Winning = new()
    {
        ["Level7"] = (3f, true),
        ["DoorPlate"] = (3f, true),
        ["SwitchDoor"] = (3f, true),
        ["CopyPlate"] = (3f, true),
        ["SlidingBlocks"] = (3f, true),
        ["Dummies"] = (3f, true),
        ["BankShot"] = (3f, true),
        ["GlovePins"] = (3f, true),
        ["GloveGuard"] = (3f, true),
        ["CubeGoal"] = (3f, true),
        ["CubeBall"] = (3f, true),
        ["WheelGap"] = (3f, true),
        ["WheelTries"] = (3f, true),
    };

    /// <summary>Levels whose goalkeeper saves a stroke bent once at the goal: the stroke that scores, on the reference screen.</summary>
    private static readonly Dictionary<string, Vector2[]> Scripted = new()
    {
        ["KeeperCurve"] = [new(333, 724), new(188, 466), new(416, 417)],
        ["KeeperGates"] = [new(333, 724), new(263, 545), new(187, 370)],
    };

    private static readonly Lazy<string[]> CatalogueLevels = new(() =>
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions()));
        Assert.NotNull(GameBootstrap.BuildMainScene(host.Scene));
        return [.. LevelManagement.Default!.Levels.Select(l => l.LevelPrefab?.Path ?? string.Empty)];
    });

    /// <summary>The template paths of the main scene's catalogue, in order.</summary>
    public static IReadOnlyList<string> Catalogue => CatalogueLevels.Value;

    /// <param name="stored">Progress to start from; none keeps what the store holds.</param>
    /// <param name="store">Folder of the progress file; none keeps it in memory.</param>
    public ShippedGame(int? stored = null, string? store = null, int seed = 0, bool start = true)
    {
        Host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = store, RethrowFaults = true, Seed = seed }));
        if (stored is { } index)
        {
            Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, index);
        }

        Assert.NotNull(GameBootstrap.BuildMainScene(Scene));
        Controller.test_trackEndEvents = true;
        Step();
        if (start)
        {
            Tap(Ui.MainMenuPanel!.Owner.FindInChildren<Button>()!);
            Assert.True(RunUntil(() => !Controller.DrawPanel!.ActivityStopped, 3), "play did not begin");
        }
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameManager Controller => GameManager.Current!;

    public UIManager Ui => UIManager.Default!;

    public LevelManagement Levels => Controller.LevelManager!;

    /// <summary>Name of the level in play.</summary>
    public string Level => Controller.LevelSettings!.Owner.Name;

    public Camera Camera => Camera.FindMain(Scene)!;

    /// <summary>Outcome reports logged so far.</summary>
    public int OutcomeCount => Host.LogLines.Count(l => OutcomeLines.Contains(l.Text));

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    public void RunFor(float seconds) => Host.RunFor(seconds, Dt);

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)Math.Ceiling(seconds / Dt), Dt);

    /// <summary>A press and a release on the middle of the button once it takes presses, a frame apart.</summary>
    public void Tap(Button button)
    {
        Assert.True(RunUntil(() => button.IsInteractable, 3), $"{button.Owner.Name} never took presses");
        var rt = button.Owner.Get<RectTransform>()!;
        var centre = Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        Host.PointerDown(centre.X, centre.Y);
        Step();
        Host.PointerUp(centre.X, centre.Y);
        Step();
    }

    /// <summary>The win screen's next button, pressed as soon as it takes presses.</summary>
    public void PressNext() => Tap(Ui.WinPanel!.Owner.FindInChildren<Button>()!);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A stroke from the ball bending at <paramref name="bend"/> (world x, z) and lifting over <paramref name="end"/>.</summary>
    public void Stroke(Vector3 bend, Vector3 end) =>
        Host.Drag([ScreenOf(Controller.ball!.Transform.Position), ScreenOf(bend), ScreenOf(end)], Dt);

    /// <summary>Waits until a stroke may be drawn (the panel takes input and the gate is open).</summary>
    public void WaitForStroke() =>
        Assert.True(RunUntil(() => !Controller.DrawPanel!.ActivityStopped && Controller.AcceptsKick, 10), $"no stroke was taken: {Controller.DrawPanel!.ActivityStopped} {Controller.AcceptsKick} {Controller.CurrentGameStatus} {Ui.CurState}");

    /// <summary>Plays the level in play until its win screen shows: strokes at the goal, as many as its goals need.</summary>
    public void Win()
    {
        if (Controller.RiddleMaster is KickPath.Game.Puzzles.AngryRagdollRiddleMaster angry)
        {
            // No goal to aim at: the falls the level needs are granted (their strokes are played in the puzzle's tests).
            WaitForStroke();
            while (angry.KillsCount < angry.KillsToWin && RunUntil(() => angry.ActiveEnemies.Count > 0, 5))
            {
                angry.ReturnEnemyToPool(angry.ActiveEnemies[0].Owner);
            }

            Assert.True(RunUntil(() => Ui.CurState == UIManager.State.Win, 3), $"{Level} was not won");
            return;
        }

        SolveRiddle();
        var (bend, granted) = Winning.TryGetValue(Level, out var w) ? w : (3f, false);
        for (int stroke = 0; stroke < 6 && Ui.CurState != UIManager.State.Win; stroke++)
        {
            WaitForStroke();
            var goal = Controller.FinishPosition;
            if (Scripted.TryGetValue(Level, out var points))
            {
                Host.Drag(points, Dt);
            }
            else
            {
                Stroke(new Vector3(bend, 0f, goal.Z * 0.5f), goal + new Vector3(0f, 0f, 1f));
            }
            if (granted)
            {
                Assert.True(RunUntil(() => Controller.ball!.Transform.Position.Z > 5f, 5), "the ball did not pass the gate");
                (Controller.RiddleMaster as KickPath.Game.Puzzles.FortuneWheelRiddleMaster)?.BallTouchZone();
                Controller.BallReachedGates();
            }

            // The attempt's outcome closes the gate; a new attempt opens it again.
            Assert.True(RunUntil(() => !Controller.AcceptsKick, 12), $"{Level}: the stroke decided nothing");
            RunUntil(() => Ui.CurState == UIManager.State.Win || Controller.AcceptsKick, 12);
        }

        Assert.True(RunUntil(() => Ui.CurState == UIManager.State.Win, 3), $"{Level} was not won");
    }

    /// <summary>
    /// What a goal needs first on the glove, wheel and cube levels is granted (their own strokes are played in the
    /// puzzles' tests): the glove has punched, the cubes spell their word, the wheel's segment is broken (and the granted
    /// goal passed its gap).
    /// </summary>
    private void SolveRiddle()
    {
        if (Controller.RiddleMaster is KickPath.Game.Puzzles.BoxerGloveRiddleMaster glove)
        {
            WaitForStroke();
            glove.TargetHit();
            Assert.True(RunUntil(() => !glove.RagdollsReady, 2), $"{Level}: the glove did not punch");
        }
        else if (Controller.RiddleMaster is KickPath.Game.Puzzles.RiddleCubeMaster cubes)
        {
            WaitForStroke();
            for (int i = 1; i < cubes.Cubes.Count; i++)
            {
                cubes.Cubes[i]!.showingIndex = i;
            }

            cubes.Cubes[0]!.showingIndex = 3;
            cubes.Cubes[0]!.TakeHit(cubes.Cubes[0]!.Transform.Position);
            Assert.True(cubes.Completed, $"{Level}: the cubes did not spell their word");
        }
        else if (Controller.RiddleMaster is KickPath.Game.Puzzles.FortuneWheelRiddleMaster wheel)
        {
            wheel.BallHitCorrectPart();
        }
    }

    /// <summary>The world bounds of everything the kicker draws.</summary>
    public Bounds KickerBounds()
    {
        var renderers = Controller.PlayerController!.Owner.FindAllInChildren<Renderer>();
        var box = renderers[0].Bounds;
        foreach (var r in renderers)
        {
            box = box.Encapsulate(r.Bounds.Min).Encapsulate(r.Bounds.Max);
        }

        return box;
    }

    /// <summary>True when the line of sight from the camera to the ball's centre passes clear of the kicker's bounds.</summary>
    public bool BallInPlainView()
    {
        var from = Camera.Transform.Position;
        var to = Controller.ball!.Transform.Position;
        var box = KickerBounds();
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis];
            float d = to[axis] - o;
            float min = box.Min[axis];
            float max = box.Max[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < min || o > max)
                {
                    return true;
                }

                continue;
            }

            float t1 = (min - o) / d;
            float t2 = (max - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => Host.Dispose();
}
