/*
 * Plays clips on a UI group's alpha, on an object's scale and on a child's position, and compares
 * the results with values worked out from the keys. Each test writes its JSON first, builds the
 * object with Animated, adds what the curves drive and calls Rebind before stepping.
 */
using System.Numerics;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Clips on UI values: a panel's fade in and out through its group's alpha and its own scale.</summary>
public sealed class ClipPoseTests : IDisposable
{
    /// <summary>
    /// Panel In refers to a clip in a file of its own while the other states hold theirs inline, so
    /// both files have to be written before the graph is loaded.
    /// </summary>
    private const string Panel = """
    { "kind": "animationGraph",
      "layers": [ { "defaultState": "Hidden", "states": [
        { "name": "Hidden", "clip": { "curves": [ { "property": "alpha", "keys": [ { "time": 0, "value": 0 } ] } ] } },
        { "name": "Panel In", "clip": "Animation/panelIn" },
        { "name": "Panel Out", "clip": { "length": 0.25, "curves": [
          { "property": "alpha", "keys": [ { "time": 0, "value": 1 }, { "time": 0.25, "value": 0 } ] } ] } }
      ] } ] }
    """;

    /// <summary>
    /// The path "." stands for the animated object itself. A scale key may be one number for all
    /// axes or a list of three, and the two forms can be mixed in a curve.
    /// </summary>
    private const string PanelIn = """
    { "kind": "animationClip", "curves": [
      { "property": "alpha", "keys": [ { "time": 0, "value": 0 }, { "time": 0.25, "value": 1 } ] },
      { "path": ".", "property": "scale", "interpolation": "smooth", "keys": [ { "time": 0, "value": 0.5 }, { "time": 0.25, "value": [1, 1, 1] } ] }
    ] }
    """;

    private readonly AnimationScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Panel_in_fades_and_grows_the_panel_and_panel_out_fades_it_away()
    {
        _s.Write("Animation/panel.json", Panel).Write("Animation/panelIn.json", PanelIn);
        var c = _s.Animated("Animation/panel", "MenuPanel");
        var group = c.Owner.Add<UiGroup>();
        // The UiGroup was added after the graph was assigned, so the alpha curves need this to
        // find it.
        c.Rebind();
        _s.Step();
        Assert.Equal(0f, group.Alpha);

        c.Play("Panel In");
        // Six frames of 1/48 s are 0.125 s, half of the clip: alpha is 0.5 and scale is midway
        // between 0.5 and 1.
        _s.Step(6, 1f / 48f);
        Assert.Equal(0.5f, group.Alpha, 1e-4f);
        // Smooth keys: half way in time is half way in value, but a quarter in is less than a quarter of the way.
        Assert.Equal(0.75f, c.Transform.LocalScale.X, 1e-4f);
        _s.Step(6, 1f / 48f);
        Assert.Equal(1f, group.Alpha, 1e-4f);
        Assert.Equal(Vector3.One, c.Transform.LocalScale);

        c.Play("Panel Out");
        _s.Step(12, 1f / 48f);
        Assert.Equal(0f, group.Alpha, 1e-4f);
        Assert.Empty(_s.Errors);
    }

    [Fact]
    public void A_later_layer_blends_over_the_first_by_its_weight()
    {
        _s.Write("Animation/layers.json", """
        { "kind": "animationGraph", "layers": [
          { "states": [ { "name": "Stand", "clip": { "curves": [
            { "path": "Arm", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] },
            { "path": "Arm", "property": "scale", "keys": [ { "time": 0, "value": 2 } ] } ] } } ] },
          { "weight": 0.5, "states": [ { "name": "Wave", "clip": { "curves": [
            { "path": "Arm", "property": "position", "keys": [ { "time": 0, "value": [1, 0, 0] } ] } ] } } ] } ] }
        """);
        var c = _s.Animated("Animation/layers");
        var arm = _s.Scene.CreateObject("Arm", c.Transform).Transform;
        c.Rebind();

        _s.Step();

        // Layer 0 puts the arm at X = 0 and layer 1 at X = 1 with weight 0.5, so X ends at 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.LocalPosition);
        // What the later layer leaves alone is the first layer's alone.
        Assert.Equal(new Vector3(2), arm.LocalScale);
        // Layers count from 0. This one names no defaultState, yet its state plays from the start.
        Assert.Equal("Wave", c.CurrentStateName(1));
    }
}
