/*
 * Loads the shipped player and panel animation graphs through a test scene and checks them against
 * the state and parameter names the game relies on. The player tests get a controller from one
 * helper, play a state by name, then advance the scene in frames to see whether it returns to idle
 * or holds. The panel test only inspects its loaded graph.
 */
using KickPath.Game.GameFlow;
using KickPath.Platform.Animation;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The character's shipped animation graph: the states and parameters the kick needs, and its returns to idle.</summary>
public sealed class PlayerGraphTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so no controller or loaded graph is
    /// shared.
    /// </summary>
    private readonly TestScene _s = new();

    // The graph names the game's state hooks, so the scene must know the game's types.
    public PlayerGraphTests() => GameBootstrap.RegisterGameContent(_s.Scene);

    public void Dispose() => _s.Dispose();

    private AnimationController Character()
    {
        var graph = _s.Scene.Assets.Load<AnimationGraph>("Animation/Player");
        Assert.NotNull(graph);
        var c = _s.Object("Player").Add<AnimationController>();
        c.Graph = graph;
        return c;
    }

    [Fact]
    public void It_has_every_state_and_parameter_the_kick_uses_and_starts_idle()
    {
        var c = Character();

        foreach (var state in new[] { "KickA", "KickB", "FastKick", "Idle", "Victory", "Defeat", "JoggingBack", "Fall" })
        {
            // The state name doubles as the failure message, showing which one is missing.
            Assert.True(c.Graph!.Layers[0].IndexOf(state) >= 0, state);
        }

        Assert.True(c.HasParameter("kick", ParameterKind.Bool));
        Assert.True(c.HasParameter("joggingSpeedMultiplier", ParameterKind.Float));
        Assert.Equal("Idle", c.CurrentStateName());
    }

    [Theory]
    [InlineData("KickB", 1f, 0.5f)]
    [InlineData("FastKick", 1f, 1f)]
    // The return hook sets 0.43 / 0.3 s so one jog lasts the tuned return time.
    [InlineData("JoggingBack", 0.43f / 0.3f, 0.3f)]
    public void The_strike_the_fast_kick_and_the_jog_back_return_to_idle_by_themselves(string state, float jogMultiplier, float seconds)
    {
        var c = Character();
        c.SetFloat("joggingSpeedMultiplier", jogMultiplier);
        c.Play(state);
        Assert.Equal(seconds, c.StateLength(), 1e-4f);

        // The count assumes 60 frames a second: 0.5 s gives 30, so the state must still play after
        // 28 frames and be idle after 31.
        _s.Step((int)(seconds * 60f) - 2);
        Assert.Equal(state, c.CurrentStateName());
        _s.Step(3);
        Assert.Equal("Idle", c.CurrentStateName());
    }

    [Fact]
    public void The_run_up_holds_at_its_end_until_the_strike_is_played()
    {
        var c = Character();
        c.Play("KickA");
        _s.Step(120);

        Assert.Equal("KickA", c.CurrentStateName());
        // Time keeps counting past the clip's end, so a value above 1 proves the run-up finished
        // and was held.
        Assert.True(c.NormalisedTime() > 1f);
        Assert.Empty(_s.Scene.Assets.Errors);
    }

    [Fact]
    public void The_panel_graph_has_its_opening_and_closing()
    {
        var graph = _s.Scene.Assets.Load<AnimationGraph>("Animation/Panel");

        Assert.NotNull(graph);
        Assert.True(graph.Layers[0].IndexOf("Panel In") >= 0);
        Assert.True(graph.Layers[0].IndexOf("Panel Out") >= 0);
        Assert.Empty(_s.Scene.Assets.Errors);
    }
}
