/*
 * Plays the "AngryCharge" scene for twelve rounds and writes the state after each stroke to the
 * test output. Nothing is asserted, so the test fails only when loading, aiming or stepping
 * throws.
 */
using Xunit.Abstractions;
using System.Numerics;

namespace KickPath.Game.Tests.Puzzles;

public sealed class AngrySmokeTests
{
    private readonly ITestOutputHelper _out;
    public AngrySmokeTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Smoke()
    {
        using var a = new AngryScene("AngryCharge");
        var s = a.S;
        _out.WriteLine($"active {a.Riddle.ActiveEnemies.Count} presets {a.Riddle.PresetEnemies.Count} ball {s.Ball.Transform.Position} player {s.Player.Transform.Position}");
        for (int k = 0; k < 12; k++)
        {
            var target = a.Riddle.ActiveEnemies.OrderBy(e => e.Transform.Position.Z).FirstOrDefault();
            // With no enemy active the round advances one frame instead of thirty, and still uses
            // up one of the twelve.
            if (target is null) { s.Step(); continue; }
            var p = target.Transform.Position + new Vector3(0, 0.5f, -1f);
            a.StrokeAt(p);
            s.Step(30);
            _out.WriteLine($"t={s.Now:F2} kicks {s.Ball.KickCount} kills {a.Riddle.KillsCount} active {a.Riddle.ActiveEnemies.Count} copies {a.Riddle.ActiveBallCopies.Count} status {s.Controller.CurrentGameStatus} player {s.Player.status} {s.Scene.Clock.FrameCount} screen {s.ScreenOf(p)} nearest {target.Transform.Position}");
        }
    }
}
