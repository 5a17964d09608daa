using KickPath.Game.UI;
using KickPath.Game.Utilities;
using KickPath.Platform.Animation;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>
/// A headless world with the deferred-operation runner and panels built in code the way the UI template builds them:
/// a UI group, an animation controller playing the shipped panel graph, and the panel. Records every panel's show and
/// hide events, in order, as "show Name" and "hide Name".
/// </summary>
public sealed class PanelScene : IDisposable
{
    private readonly TestScene _world = new();

    public PanelScene(bool withRunner = true)
    {
        if (withRunner)
        {
            Runner = _world.Object("Deferred").Add<ProcessorDeferredOperation>();
        }
    }

    public TestScene World => _world;

    public ProcessorDeferredOperation? Runner { get; }

    public List<string> Events { get; } = [];

    /// <summary>A panel on an object of its own (under <paramref name="parent"/> when given); its first frame is still to come.</summary>
    public Panel Panel(string name, bool hideOnStart = true, bool fading = false, Panel? parent = null)
    {
        var obj = _world.Object(name, parent?.Owner);
        obj.Add<RectTransform>();
        obj.Add<UiGroup>();
        var animator = obj.Add<AnimationController>();
        animator.Graph = _world.Scene.Assets.Load<AnimationGraph>("Animation/Panel");
        var panel = obj.Add<Panel>();
        panel.animator = animator;
        panel.hideOnStart = hideOnStart;
        panel.fading = fading;
        panel.OnPanelShow += () => Events.Add("show " + name);
        panel.OnPanelHide += () => Events.Add("hide " + name);
        return panel;
    }

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(float seconds) => _world.Host.RunFor(seconds);

    public void Dispose() => _world.Dispose();
}
