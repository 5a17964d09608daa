/*
 * Plays a small animation clip through a headless host and checks that the integer events in it
 * reach the component set as the forwarder's receiver. The constructor writes the clip graph to a
 * temporary content folder and then starts a host on it; each test builds its animated object
 * through Animated, runs game time, and reads the receiver's messages or the host's log. The graph
 * file has to exist before Animated loads it, and the folder is deleted only after the host is
 * disposed.
 */
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Animation;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>Clip events reach a receiver that wants them through the forwarder on the animated object, and nobody else.</summary>
public sealed class AnimatorRestranslatorTests : IDisposable
{
    private const string Graph = """
    { "kind": "animationGraph", "layers": [ { "states": [
      { "name": "Wave", "loop": true, "clip": { "length": 0.5, "events": [ { "time": 0.25, "value": 7 } ] } } ] } ] }
    """;

    /// <summary>
    /// The random part keeps folders apart when tests run at the same time, because xUnit makes a
    /// new instance of the class for each test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kickpath-anim-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public AnimatorRestranslatorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Animation"));
        File.WriteAllText(Path.Combine(_root, "Animation", "Wave.json"), Graph);
        _host = new HeadlessHost(new HostOptions { ContentRoot = _root, RethrowFaults = true });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Puts the forwarder on the same object as the animation controller that plays the clip. A
    /// null receiver is allowed and leaves the forwarder with no target.
    /// </summary>
    private AnimatorRestranslator Animated(Component? receiver)
    {
        var obj = _host.Scene.CreateObject("Character");
        obj.Add<AnimationController>().Graph = _host.Scene.Assets.Load<AnimationGraph>("Animation/Wave");
        var forwarder = obj.Add<AnimatorRestranslator>();
        forwarder._receiver = receiver;
        return forwarder;
    }

    [Fact]
    public void Each_pass_of_the_clip_hands_its_integer_to_the_receiver()
    {
        var receiver = _host.Scene.CreateObject("Listener").Add<MessageCounter>();
        Animated(receiver);

        // The 0.5 s clip fires at 0.25 s into each pass, so 1.1 s covers the events at 0.25 and
        // 0.75 but stops short of the one at 1.25.
        _host.RunFor(1.1f);

        Assert.Equal([7, 7], receiver.Messages);
    }

    [Fact]
    public void A_receiver_that_does_not_listen_or_none_hears_nothing_and_nothing_fails()
    {
        var other = _host.Scene.CreateObject("Other").Add<AnimationController>();
        Animated(other);
        // The direct call tries the missing receiver at once; the run below then sends the clip's
        // own events through both forwarders.
        Animated(null).RetranslateMessage(3);

        _host.RunFor(1f);

        Assert.DoesNotContain(_host.LogLines, l => l.Level != Platform.Diagnostics.LogLevel.Info);
    }
}
