namespace KickPath.Platform.Animation;

/// <summary>
/// A component on an animated object (the controller's own) that hears the integer events of the clips it plays.
/// Called in the animation phase, once per event per pass.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationController controller, ClipEvent clipEvent);
}
