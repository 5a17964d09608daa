using KickPath.Platform.Animation;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;
using KickPath.Platform.Tests.Content;

namespace KickPath.Platform.Tests.Animation;

/// <summary>A headless host over a throwaway content folder, with an animated object built from a graph file.</summary>
public sealed class AnimationScene : IDisposable
{
    private readonly ContentFolder _content = new();
    private HeadlessHost? _host;

    public HeadlessHost Host => _host ??= new HeadlessHost(new HostOptions
    {
        ContentRoot = _content.Root,
        RethrowFaults = true,
        ContentAssemblies = { typeof(AnimationScene).Assembly },
    });

    public GameScene Scene => Host.Scene;

    public AnimationScene Write(string relative, string text)
    {
        _content.Write(relative, text);
        return this;
    }

    /// <summary>An object playing the graph at <paramref name="graphPath"/>, with a hook log and an event log.</summary>
    public AnimationController Animated(string graphPath, string name = "Character")
    {
        var obj = Scene.CreateObject(name);
        obj.Add<HookLog>();
        obj.Add<EventLog>();
        var graph = Scene.Assets.Load<AnimationGraph>(graphPath);
        Assert.NotNull(graph);
        var controller = obj.Add<AnimationController>();
        controller.Graph = graph;
        return controller;
    }

    public IEnumerable<string> Errors => Scene.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Step(int frames = 1, float frameTime = HeadlessHost.DefaultFrameTime) => Host.Step(frames, frameTime);

    public void Dispose()
    {
        _host?.Dispose();
        _content.Dispose();
    }
}
