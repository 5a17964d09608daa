/*
 * Checks how goals add up towards a target, what the counter display shows meanwhile, and when an
 * attempt or the level ends. Most tests place Level4 in a headless ball scene, shoot, and step
 * frames until the riddle's HitsMade, the controller's status or a restart counter changes.
 * Restarts are seen through the controller's restartEvent, so a test subscribes after its setup
 * and before its first shot. The practice level and the choice of display are checked at the end
 * with scenes of their own.
 */
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.PathBall;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The goal-counting level (Level4: three goals, the row of ball icons) and the practice level, with real strokes.</summary>
public sealed class BallsCounterTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. A deconstructed tuple cannot be
    /// declared with using, which is why the tests follow the call with "using var _ = s".
    /// </summary>
    private static (BallScene Scene, BallsCounter Riddle) Level4()
    {
        var s = new BallScene();
        var ls = PuzzleLevels.Place(s, "Levels/Level4");
        var riddle = Assert.IsType<BallsCounter>(ls.RiddleMaster);
        return (s, riddle);
    }

    /// <summary>
    /// The frame counts follow from the wait plus the fade: 0.3 s + 0.3 s is 30 frames of 0.02 s
    /// when the attempt stops after the hit, and 0.1 s + 0.3 s is 20 frames when it does not.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 20)]
    public void The_third_goal_wins_and_each_goal_before_it_starts_the_next_attempt_after_its_wait(bool stopAfterHit, int restartFrames)
    {
        var (s, riddle) = Level4();
        using var _ = s;
        riddle._stopAfterHit = stopAfterHit;
        var icons = Assert.IsType<BallCounterUI>(riddle.UiCounter);
        Assert.Equal(3, icons.MaxValue);
        Assert.Equal(0, icons.Count);
        int restarts = 0;
        s.Controller.restartEvent += () => restarts++;

        for (int goal = 1; goal <= 2; goal++)
        {
            PuzzleLevels.Shoot(s);
            Assert.True(s.RunUntil(() => riddle.HitsMade == goal, 4), $"goal {goal} was not counted");
            // Taken in the frame where the new count is first seen, so the difference checked
            // below covers only the wait and the fade, not the ball's flight.
            long at = s.Frame;
            Assert.Equal(goal, icons.Count);
            Assert.Equal(AudioEffectType.GoalCounted, AudioMaster.Default!.Requests[^1]);
            Assert.True(s.RunUntil(() => restarts == goal, 2));
            // The goal-counter's wait (0.3 s, or 0.1 s once no ball is left) and the 0.3 s fade, in 0.02 s frames.
            Assert.InRange(s.Frame - at, restartFrames, restartFrames + 2);
            Assert.NotEqual(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        }

        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 4));
        Assert.Equal(3, riddle.HitsMade);
        // Still two: the winning goal leads to the cutscene and starts no further attempt.
        Assert.Equal(2, restarts);
        Assert.Equal(UIManager.State.Win, UIManager.Default!.CurState);
        // The counter is hidden for the cinematic.
        Assert.False(icons.Owner.ActiveSelf);
    }

    [Fact]
    public void A_goal_with_copies_still_rolling_is_counted_and_the_attempt_goes_on_until_the_last_ball_is_done()
    {
        var (s, riddle) = Level4();
        using var _ = s;
        riddle._stopAfterHit = false;
        var host = s.LevelRoot.Add<Multiplier>();
        // The multiplier is added to a level that is already placed, so the level is restarted and
        // stepped once before the controller is asked about it. Subscribing to restartEvent only
        // afterwards keeps this restart out of the count.
        s.Controller.LevelRestart();
        s.Step();
        Assert.True(s.Controller.HasMultipliersOnScene);
        int restarts = 0;
        s.Controller.restartEvent += () => restarts++;

        // Two copies of the ball are still in play when it scores.
        s.Controller.ballKickedEvent += () => host.unstoppedBallsCount = 2;
        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => riddle.HitsMade == 1, 4));
        // Thirty frames are 0.6 s, longer than the 20 frames a restart takes in this mode once no
        // ball is left. Zero restarts therefore shows that the attempt is waiting for the two
        // copies.
        s.Step(30);
        Assert.Equal(0, restarts);
        Assert.True(s.Controller.HandlesWinFailMessages);

        // The copies are done; the multiplier reports the miss that ends the attempt once the ball has stopped too.
        host.unstoppedBallsCount = 0;
        s.Controller.BallMissed(0f, false);
        Assert.True(s.RunUntil(() => restarts == 1, 4));
        Assert.Equal(1, riddle.HitsMade);
    }

    [Fact]
    public void With_one_goal_needed_the_first_goal_wins_without_a_new_attempt()
    {
        var (s, riddle) = Level4();
        using var _ = s;
        // Lowered from Level4's three before the first shot, so one goal reaches the target.
        riddle._hitsCountNeeded = 1;
        int restarts = 0;
        s.Controller.restartEvent += () => restarts++;

        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 4));
        Assert.Equal(0, restarts);
    }

    [Fact]
    public void Goals_counted_for_another_puzzle_refresh_the_counter_and_reaching_the_target_wins_without_a_sound()
    {
        var (s, riddle) = Level4();
        using var _ = s;
        var icons = (BallCounterUI)riddle.UiCounter!;
        // Remembers how many sounds were requested so far; the last check skips these and looks
        // only at requests made while goals were being counted.
        int sounds = AudioMaster.Default!.Requests.Count;

        // The calls add up: 0 leaves the count alone, 2 brings it to two of three, and 1 more
        // reaches the target. HandlesWinFailMessages stays true until that last call and is false
        // directly after it.
        riddle.CountGoals(0);
        Assert.Equal(0, riddle.HitsMade);
        Assert.Equal(0, icons.Count);
        riddle.CountGoals(2);
        Assert.Equal(2, icons.Count);
        Assert.True(s.Controller.HandlesWinFailMessages);
        riddle.CountGoals(1);
        Assert.False(s.Controller.HandlesWinFailMessages);
        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 1));
        Assert.DoesNotContain(AudioEffectType.GoalCounted, AudioMaster.Default.Requests.Skip(sounds));
    }

    [Fact]
    public void A_level_restart_clears_the_goals()
    {
        var (s, riddle) = Level4();
        using var _ = s;
        PuzzleLevels.Shoot(s);
        Assert.True(s.RunUntil(() => riddle.HitsMade == 1, 4));

        // The count and the icons are checked without a step in between, so the restart has to
        // clear both within the call.
        s.Controller.LevelRestart();
        Assert.Equal(0, riddle.HitsMade);
        Assert.Equal(0, ((BallCounterUI)riddle.UiCounter!).Count);
    }

    [Theory]
    [InlineData(BallCounterVisualiserType.SimpleText, typeof(TextCounter))]
    [InlineData(BallCounterVisualiserType.Icons, typeof(BallCounterUI))]
    [InlineData(BallCounterVisualiserType.AdvancedText, typeof(AdvancedTextCounter))]
    public void The_counter_kind_picks_its_display_with_the_target_as_its_maximum(BallCounterVisualiserType kind, Type display)
    {
        // The display kind and target are set before the holder is activated, and the display is
        // expected to exist right after SetActive(true). Setting them later would be too late for
        // this check.
        using var s = new BallScene(setUp: b =>
        {
            var holder = b.Scene.CreateObject("Riddle", b.LevelRoot.Transform, false);
            var riddle = holder.Add<BallsCounter>();
            riddle._visType = kind;
            riddle._hitsCountNeeded = 4;
            holder.SetActive(true);
            Assert.IsType(display, riddle.UiCounter);
            // IsType above demands the exact type, while this cast also accepts derived types.
            // Text displays go through the first branch and whatever remains must be the icon row.
            var text = riddle.UiCounter as TextCounter;
            if (text is not null)
            {
                Assert.Equal(4, text.MaxValue);
                Assert.True(text.Icon is null || text.Icon.Owner.ActiveSelf);
            }
            else
            {
                Assert.Equal(4, ((BallCounterUI)riddle.UiCounter!).MaxValue);
            }
        });
    }

    [Fact]
    public void On_the_goal_counting_level_a_ball_kicked_at_the_board_banks_off_it_into_the_goal()
    {
        var (s, riddle) = Level4();
        using var _ = s;
        var start = s.Ball.Transform.Position;
        // Aims far to the left at the ball's own height. The goal has to be counted with no "ball
        // missed" line logged, so the bounce off the board must not be taken for a miss.
        s.KickAlong(start, new System.Numerics.Vector3(-9f, start.Y, 9f));

        Assert.True(s.RunUntil(() => riddle.HitsMade == 1, 4));
        Assert.True(s.Ball.ReachedGates);
        Assert.Null(s.LogFrame("ball missed"));
    }

    [Fact]
    public void The_practice_level_never_ends_by_goals_or_misses()
    {
        using var s = new BallScene();
        var ls = PuzzleLevels.Place(s, "Levels/EndlessTest");
        var riddle = Assert.IsType<EndlessTest>(ls.RiddleMaster);
        Assert.False(riddle.LimitedTriesCount);
        Assert.True(riddle.SpecialWinCondition);
        Assert.True(s.Controller.UnlimitedTries);
        int restarts = 0;
        s.Controller.restartEvent += () => restarts++;

        for (int i = 1; i <= 4; i++)
        {
            // Only the third of four shots goes wide, which gives the one miss and three goals
            // expected in the log. Both outcomes must lead to a restart, since the loop waits for
            // one after each shot.
            PuzzleLevels.Shoot(s, wide: i == 3);
            Assert.True(s.RunUntil(() => restarts == i, 5), $"attempt {i} did not restart");
            Assert.NotEqual(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        }

        Assert.Equal(1, s.Scene.Log.Count("ball missed"));
        Assert.Equal(3, s.Scene.Log.Count("ball reached gates"));
    }
}
