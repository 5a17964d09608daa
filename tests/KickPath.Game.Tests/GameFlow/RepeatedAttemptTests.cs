using System.Numerics;
using KickPath.Game.GameFlow;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The same scripted play gives the same outcome: no state hides between attempts or between runs.</summary>
public sealed class RepeatedAttemptTests
{
    [Fact]
    public void The_same_scripted_attempt_played_twice_gives_the_same_outcome()
    {
        var first = Play(out var firstStates);
        var second = Play(out var secondStates);

        Assert.Equal(first, second);
        Assert.Equal(firstStates, secondStates);
    }

    [Fact]
    public void Two_attempts_in_one_level_run_the_same_timeline()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1));

        var a = Attempt(s);
        var b = Attempt(s);

        Assert.Equal(a, b);
    }

    /// <summary>A miss, then a goal, on a level with two tries; what the player sees, relative to the first kick.</summary>
    private static List<string> Play(out List<string> states)
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: 2, showTries: true, finish: new Vector3(0f, 0f, 9f)));
        double t0 = s.Now;
        s.Kick();
        s.RunFor(0.5);
        s.Controller.BallMissed();
        s.RunFor(1.0);
        s.Kick();
        s.RunFor(0.2);
        s.Controller.BallReachedGates();
        s.RunFor(2.0);

        states = [.. s.Ui.History.Select(x => x.ToString()), s.Controller.CurrentGameStatus.ToString(),
            s.Controller.TriesDone.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Banner.Text,
            string.Join(",", s.Controller.TriesCounter!.Counts), s.Player.Transform.Position.ToString()];
        return [.. s.Events.Select(e => $"{e.Name}@{e.Time - t0:F3}")];
    }

    /// <summary>One kick ending in a miss from a miss zone; the events relative to the kick.</summary>
    private static List<string> Attempt(SpineScene s)
    {
        s.ClearEvents();
        double t0 = s.Now;
        s.Kick();
        s.RunFor(0.3);
        s.Controller.BallMissed();
        s.RunFor(1.0);
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        return [.. s.Events.Select(e => $"{e.Name}@{e.Time - t0:F3}"), s.Ball.Transform.Position.ToString(), s.DrawPanel.ActivityStopped.ToString()];
    }
}
