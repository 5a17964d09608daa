/*
 * Feeds broken graph files to the asset loader and checks that each gives no graph and a single
 * logged error. BadGraphs pairs a JSON text with a piece of the message it must cause; the theory
 * writes the text into the scene's content folder, loads it twice and reads the log. The last test
 * takes the next step and shows that a controller without a graph still accepts calls and frames.
 */
using KickPath.Platform.Animation;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Broken graph and clip files: one clear error naming the file and place, no graph, and the game goes on.</summary>
public sealed class BadGraphTests : IDisposable
{
    private readonly AnimationScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The text passed to OneState begins with a comma because it continues the members of a state.
    /// The second text, where given, declares parameters, so that 'b' exists and the complaint is
    /// about its type. Rows written out in full break something outside a single state. Expected
    /// texts with a path, such as $.layers[0].states[0].speed, also check that the error points to
    /// the right place.
    /// </summary>
    public static TheoryData<string, string> BadGraphs => new()
    {
        { TestGraphs.OneState(""", "hooks": [ { "type": "NoSuchHook" } ]"""), "$.layers[0].states[0].hooks[0].type: unknown state hook 'NoSuchHook'" },
        // A .NET type that is not a registered hook is not one either.
        { TestGraphs.OneState(""", "hooks": [ { "type": "System.String" } ]"""), "unknown state hook 'System.String'" },
        { TestGraphs.OneState(""", "hooks": [ { "type": "HookLog" } ]"""), "unknown state hook 'HookLog'" },
        { TestGraphs.OneState(""", "hooks": [ { "type": "RecordingHook", "fields": { "_nope": 1 } } ]"""), "unknown field '_nope' on RecordingHook" },
        { TestGraphs.OneState(""", "transitions": [ { "to": "Nowhere", "exitTime": 1 } ]"""), "$.layers[0].states[0].transitions[0].to: unknown state 'Nowhere' in this layer" },
        { TestGraphs.OneState(""", "transitions": [ { "to": "A" } ]"""), "needs an \"exitTime\" or at least one condition" },
        { TestGraphs.OneState(""", "transitions": [ { "to": "A", "conditions": [ { "parameter": "b", "mode": "greater", "value": 1 } ] } ]""", """[ { "name": "b", "type": "bool" } ]"""), "'b' is a bool parameter; mode Greater does not test it" },
        { TestGraphs.OneState(""", "speedParameter": "b" """, """[ { "name": "b", "type": "bool" } ]"""), "'b' is not a float parameter of this graph" },
        { TestGraphs.OneState(""", "speed": -1"""), "$.layers[0].states[0].speed: must be at least 0" },
        { TestGraphs.OneState(""", "clip": { "curves": [ { "property": "spin", "keys": [] } ] }"""), "expected one of position, rotation, scale, blendShape, alpha" },
        { TestGraphs.OneState(""", "clip": { "curves": [ { "property": "rotation", "keys": [ { "time": 0, "value": [1, 2] } ] } ] }"""), "a rotation is [x, y, z] Euler degrees or [x, y, z, w], found 2 numbers" },
        { TestGraphs.OneState(""", "clip": { "curves": [ { "property": "alpha", "keys": [ { "time": 1, "value": 0 }, { "time": 0.5, "value": 1 } ] } ] }"""), "key times must rise" },
        { TestGraphs.OneState(""", "lop": true"""), "unknown key 'lop' in a state" },
        { """{ "kind": "animationGraph", "layers": [ { "states": [ { "name": "A" }, ] } ] """, "malformed JSON" },
        { """{ "kind": "animationGraph", "layers": [ { "defaultState": "B", "states": [ { "name": "A" } ] } ] }""", "$.layers[0].defaultState: unknown state 'B'" },
        { """{ "kind": "animationGraph", "layers": [ { "states": [ { "name": "A" }, { "name": "A" } ] } ] }""", "a second state called 'A'" },
        { """{ "kind": "template", "layers": [] }""", "not a animationGraph file" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_bad_graph_is_one_clear_error_and_no_graph(string json, string expected)
    {
        // Every row can use the same file name, since each case has its own scene and content
        // folder and no earlier result is cached.
        _s.Write("Animation/Bad.json", json);

        var graph = _s.Scene.Assets.Load<AnimationGraph>("Animation/Bad");
        // Asking again neither throws nor repeats the line.
        _s.Scene.Assets.Load<AnimationGraph>("Animation/Bad");

        Assert.Null(graph);
        // Exactly one line: this rules out follow-on errors from the same mistake as well as a
        // repeat from the second load.
        var error = Assert.Single(_s.Errors);
        // The message names the file with its extension, although Load was asked for the path
        // without it.
        Assert.StartsWith("Animation/Bad.json: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_with_a_missing_graph_answers_with_nothing_and_keeps_the_frame_going()
    {
        var obj = _s.Scene.CreateObject("Prop");
        var c = obj.Add<AnimationController>();
        // Nothing was written under this name, so the controller is left without a graph to play.
        c.Graph = _s.Scene.Assets.Load<AnimationGraph>("Animation/Missing");

        c.Play("Block");
        c.SetBool("attack", true);
        // The host rethrows faults, so an exception from the controller during these frames would
        // fail the test.
        _s.Step(3);

        Assert.Equal(string.Empty, c.CurrentStateName());
        Assert.Equal(0f, c.NormalisedTime());
        // False even though it was set to true above: without a graph there is no such parameter
        // to hold the value.
        Assert.False(c.GetBool("attack"));
    }
}
