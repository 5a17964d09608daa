using KickPath.Platform.Animation;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Hears the animated object's clip events, with the game time each arrived at.</summary>
public sealed class EventLog : Component, IAnimationEventReceiver
{
    public List<(int Value, float Time)> Events { get; } = [];

    public void OnAnimationEvent(AnimationController controller, ClipEvent clipEvent) =>
        Events.Add((clipEvent.Value, Scene.Clock.Time));
}
