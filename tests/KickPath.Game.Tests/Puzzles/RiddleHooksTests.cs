/*
 * Checks which puzzle hooks the game calls, and in what order, when an attempt starts, scores,
 * misses, wins or is lost. `WithRiddle` builds a scene whose level uses a `RecordingRiddle`; the
 * tests clear its `Calls`, shoot with `PuzzleLevels.Shoot`, wait for a hook or status that ends
 * the phase, and compare the whole list. An unexpected extra hook therefore fails a test just as a
 * missing one does.
 */
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.PathBall;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>Where a level's puzzle hears of the attempt: real strokes on the shipped first level with a recording puzzle.</summary>
public sealed class RiddleHooksTests
{
    private static BallScene WithRiddle(out RecordingRiddle riddle, bool limitedTries = false, int tries = 3)
    {
        // A lambda cannot assign an `out` parameter, so the riddle is caught in a local and handed
        // out once the scene is built.
        RecordingRiddle? made = null;
        var s = new BallScene(setUp: b =>
        {
            // The riddle is attached in the set-up callback so that it is in place for the start
            // hooks, which the first test expects to find recorded.
            made = b.LevelRoot.Add<RecordingRiddle>();
            made.SYSTEM_ChangeMainValues(limitedTries, true);
            var ls = b.Controller.LevelSettings!;
            ls._riddleMaster = made;
            ls._triesAvailable = tries;
        });
        riddle = made!;
        return s;
    }

    [Fact]
    public void Start_goal_miss_and_winning_goal_call_each_hook_at_its_point()
    {
        using var s = WithRiddle(out var riddle);
        Assert.Equal(["RestartRiddle", "GameStarted", "SetUIElementsVisibility(True)"], riddle.Calls);
        riddle.Calls.Clear();

        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => riddle.Calls.Contains("RestartHandler"), 4));
        Assert.Equal(["OnPlayerKick", "BallInGateZone", "RestartHandler"], riddle.Calls);
        // The goal did not win by itself; the goal and the riddle's next stage each count a try.
        Assert.Equal(2, s.Controller.TriesDone);
        riddle.Calls.Clear();

        PuzzleLevels.Shoot(s, wide: true);
        Assert.True(s.RunUntil(() => riddle.Calls.Contains("RestartHandler"), 4));
        Assert.Equal(["OnPlayerKick", "RestartHandler"], riddle.Calls);
        riddle.Calls.Clear();

        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 4));
        // The wide shot added no goal, so this is the second of the two that `GoalsToWin` asks for
        // by default. No `RestartHandler` follows, as a win starts no further attempt.
        Assert.Equal(["OnPlayerKick", "BallInGateZone", "OnCinematicStart", "SetUIElementsVisibility(False)"], riddle.Calls);
        Assert.Equal(UIManager.State.Win, UIManager.Default!.CurState);
    }

    [Fact]
    public void A_miss_with_the_special_restart_goes_to_the_riddle_instead_of_the_plain_new_attempt()
    {
        using var s = WithRiddle(out var riddle);
        // `RestartAction` answers with a next stage of its own, which is why `RestartHandler`
        // still comes after it in the expected list.
        riddle.SpecialRestart = true;
        riddle.Calls.Clear();

        PuzzleLevels.Shoot(s, wide: true);
        Assert.True(s.RunUntil(() => riddle.Calls.Contains("RestartHandler"), 4));
        Assert.Equal(["OnPlayerKick", "RestartAction", "RestartHandler"], riddle.Calls);
        // The miss counted a try and so did the riddle's own next stage.
        Assert.Equal(2, s.Controller.TriesDone);
    }

    [Fact]
    public void The_last_limited_try_missed_asks_the_riddle_and_a_riddle_that_leaves_it_undecided_loses_the_level()
    {
        // With a single try the first miss is already the last. `CheckFailCondition` here only
        // records the call and settles nothing, so the game goes on to the defeat.
        using var s = WithRiddle(out var riddle, limitedTries: true, tries: 1);
        riddle.Calls.Clear();

        PuzzleLevels.Shoot(s, wide: true);
        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 4));
        Assert.Equal(["OnPlayerKick", "CheckFailCondition", "OnCinematicStart", "SetUIElementsVisibility(False)", "OnDefeated"], riddle.Calls);
        Assert.Equal(UIManager.State.Failed, UIManager.Default!.CurState);
    }

    [Fact]
    public void A_riddle_destroyed_after_the_controller_is_gone_removes_nothing_and_raises_nothing()
    {
        using var s = WithRiddle(out var riddle);
        // The controller goes first, and a frame runs so that `GameManager.Current` is empty by
        // the time the riddle is torn down.
        s.Controller.Owner.Destroy();
        s.Step();
        Assert.Null(GameManager.Current);

        riddle.Owner.Destroy();
        s.Step();
        Assert.True(riddle.IsDestroyed);
    }
}
