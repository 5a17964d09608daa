using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The shipped game played through its buttons and strokes: wins, the next level, quitting, misses.</summary>
public sealed class ShippedPlayTests
{
    private const string Progress = LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX;

    public static TheoryData<int, int, int> NextLevelCases()
    {
        var cases = new TheoryData<int, int, int>();
        // Every pair of neighbours in the catalogue (the last one is followed by a level drawn at random).
        int count = ShippedGame.Catalogue.Count;
        for (int index = 0; index < count; index++)
        {
            cases.Add(index, 0, 1);
        }

        // Past the catalogue's end: levels drawn at random, one after another.
        cases.Add(count, 1, 4);
        cases.Add(count, 2, 4);
        return cases;
    }

    [Theory]
    [MemberData(nameof(NextLevelCases))]
    public void A_win_then_next_gives_no_outcome_until_the_next_kick(int stored, int seed, int wins)
    {
        using var game = new ShippedGame(stored, seed: seed);
        for (int i = 0; i < wins; i++)
        {
            string won = game.Level;
            int progress = game.Scene.Store.GetInt(Progress);
            game.Win();
            game.PressNext();
            string next = game.Level;
            int outcomes = game.OutcomeCount;

            // Whatever still lies in the last level's goal, the new level waits for its first kick.
            game.RunFor(3f);
            Assert.True(game.OutcomeCount == outcomes, $"{won} then {next}: an outcome without a kick");
            Assert.Equal(UIManager.State.Play, game.Ui.CurState);
            Assert.Equal(0, game.Controller.TriesDone);
            Assert.True(game.Controller.AcceptsKick);
            Assert.Equal(progress + 1, game.Scene.Store.GetInt(Progress));
        }

        // The first kick is what decides.
        game.WaitForStroke();
        var goal = game.Controller.FinishPosition;
        game.Stroke(new Vector3(3f, 0f, goal.Z * 0.5f), goal + new Vector3(0f, 0f, 1f));
        Assert.True(game.RunUntil(() => game.OutcomeCount > 0 && !game.Controller.HandlesWinFailMessages, 12), $"{game.Level}: the kick decided nothing");
    }

    [Fact]
    public void A_stroke_over_the_win_screen_starts_nothing_and_next_still_works()
    {
        using var game = new ShippedGame(stored: 0);
        game.Win();
        var player = game.Controller.PlayerController!;
        var pose = player.Transform.Position;
        int kicks = game.Controller.ball!.KickCount;
        Assert.True(game.Controller.DrawPanel!.ActivityStopped);

        // Even a panel that takes the stroke (as one left open by a win without a kick did) starts no kick.
        game.Controller.DrawPanel.Reactivate();
        game.Stroke(new Vector3(1f, 0f, 6f), new Vector3(0f, 0f, 13f));
        game.RunFor(8f);

        Assert.Equal(GameStatus.Cutscene, game.Controller.CurrentGameStatus);
        Assert.Equal(CharacterStatus.Winning, player.status);
        Assert.Equal(pose, player.Transform.Position);
        Assert.Equal(kicks, game.Controller.ball.KickCount);
        Assert.True(game.Controller.AttemptTimeLeft <= 0f);
        Assert.Equal(UIManager.State.Win, game.Ui.CurState);
        game.PressNext();
        Assert.Equal("Level2", game.Level);
        Assert.Equal(GameStatus.WaitingForKick, game.Controller.CurrentGameStatus);
    }

    /// <summary>The second level, the last of the catalogue, and one drawn at random past its end; by a kill or a quit.</summary>
    public static TheoryData<int, bool> WonLevelCases() => new()
    {
        { 1, false },
        { 1, true },
        { ShippedGame.Catalogue.Count - 1, false },
        { ShippedGame.Catalogue.Count + 2, false },
        { ShippedGame.Catalogue.Count + 2, true },
    };

    [Theory]
    [MemberData(nameof(WonLevelCases))]
    public void A_level_won_is_not_played_again_after_a_kill_or_a_quit_on_the_win_screen(int stored, bool quit)
    {
        string store = Directory.CreateTempSubdirectory("kickpath-progress-").FullName;
        try
        {
            int won;
            int number;
            using (var first = new ShippedGame(stored, store))
            {
                won = first.Levels.CurrentLevelIndex;
                number = first.Levels.LevelNumber;
                first.Win();
                first.RunFor(1f);
                if (quit)
                {
                    // Closing the window destroys the scene; a kill leaves it as it stands.
                    foreach (var root in first.Scene.Roots)
                    {
                        root.Destroy();
                    }

                    first.Step();
                }
            }

            // A fresh start reads the store back from its file.
            using var second = new ShippedGame(store: store, start: false);
            Assert.Equal(stored + 1, second.Scene.Store.GetInt(Progress));
            Assert.Equal(number + 1, second.Levels.LevelNumber);
            if (stored + 1 < second.Levels.Levels.Count)
            {
                Assert.Equal(stored + 1, second.Levels.CurrentLevelIndex);
            }
            else
            {
                Assert.NotEqual(won, second.Levels.CurrentLevelIndex);
            }
        }
        finally
        {
            Directory.Delete(store, recursive: true);
        }
    }

    [Fact]
    public void The_level_number_counts_on_past_the_catalogues_end_on_the_banner_and_the_play_screen()
    {
        // The last catalogue level, as the last level of the list passed; then levels drawn at random from the list.
        int count = ShippedGame.Catalogue.Count;
        using var game = new ShippedGame(stored: count - 1, seed: 3);
        var label = game.Scene.FindComponents<LevelNumberDisplay>().Single();
        var banner = game.Scene.FindComponents<LevelPassedDisplay>().Single(b => b.Label is not null);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add($"{label.Text} ({game.Level})");
            game.Win();
            game.PressNext();
        }

        Assert.Equal([count, count + 1, count + 2, count + 3], banner.Shown);
        Assert.Equal(
            Enumerable.Range(count, 4).Select(n => $"Level {n}"),
            seen.Select(s => s[..s.IndexOf(" (", StringComparison.Ordinal)]));
        Assert.Equal($"Level {count + 4}", label.Text);
    }

    /// <summary>
    /// The ways an attempt is missed: a miss zone beside the goal, leaving the play zone, the ball's own watch (slow, or
    /// heading back for half a second: one count-down) and the attempt timer.
    /// </summary>
    public static TheoryData<string> MissKinds => ["miss zone", "play zone", "ball turned back", "timer"];

    [Theory]
    [MemberData(nameof(MissKinds))]
    public void After_every_kind_of_miss_the_miss_shows_at_once_and_the_next_attempt_starts_with_the_ball_in_plain_view(string kind)
    {
        using var game = new ShippedGame(stored: 1);
        var gm = game.Controller;
        var ball = gm.ball!;
        var spot = ball.Transform.Position;
        var goal = gm.FinishPosition;
        var word = game.Scene.FindComponents<WowLabelDisplay>().Single(w => w.Label is not null);
        int restarts = 0;
        gm.restartEvent += () => restarts++;
        Assert.True(game.BallInPlainView());

        switch (kind)
        {
            case "miss zone":
                game.Stroke(new Vector3(-2.5f, 0f, goal.Z * 0.45f), new Vector3(-5.5f, 0f, goal.Z + 1.5f));
                break;
            case "play zone":
                // Far off to the side, beyond what the screen shows: the path is handed over as the panel would.
                gm.PlayerController!.StartKickAnimation();
                gm.StartKick([spot, new Vector3(17f, spot.Y, 1.5f), new Vector3(34f, spot.Y, 3f)]);
                break;
            case "ball turned back":
                // Back towards the camera, below what the screen shows.
                gm.PlayerController!.StartKickAnimation();
                gm.StartKick([spot, new Vector3(1.5f, spot.Y, -1f), new Vector3(3f, spot.Y, -2f)]);
                break;
            default:
                // A run-up cut short leaves the kicker at the ball; the path handed over then never gets its strike.
                gm.PlayerController!.StartKickAnimation();
                game.RunFor(1.5f);
                gm.PlayerController.ReturnToPosition();
                gm.StartKick([spot, spot + new Vector3(0f, 0f, 5f), goal]);
                break;
        }

        Assert.True(game.RunUntil(() => game.Scene.Log.Contains("ball missed"), 10), "no miss");
        Assert.True(word.ShowingMiss);
        Assert.Contains(AudioEffectType.BallMissed, AudioMaster.Default!.Requests);
        switch (kind)
        {
            case "play zone":
                Assert.True(ball.OutOfZone);
                break;
            case "timer":
                Assert.Equal(0, ball.KickCount);
                break;
            default:
                break;
        }

        Assert.True(game.RunUntil(() => restarts == 1, 3), "no new attempt");
        game.Step();
        Assert.True(Vector3.Distance(spot, ball.Transform.Position) < 0.01f);
        Assert.True(game.BallInPlainView(), $"after a miss by the {kind} the kicker stands between the camera and the ball");
        Assert.True(Vector3.Distance(gm.PlayerController!.GetStartPos(), gm.PlayerController.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData("Levels/Level2", BallCounterUI.TRIES_CAPTION, 3)]
    [InlineData("Levels/Level4", BallCounterUI.GOALS_CAPTION, 0)]
    public void The_counter_row_says_whether_it_counts_tries_left_or_goals_scored(string level, string caption, int full)
    {
        using var game = new ShippedGame(ShippedGame.Catalogue.ToList().IndexOf(level));
        var row = game.Scene.FindComponents<BallCounterUI>().Single(c => c.Owner.ActiveInHierarchy);

        Assert.Equal(caption, row.Caption);
        Assert.Equal(full, row.Count);
    }
}
