using KickPath.Platform.Animation;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Sits on an animated object and hands the integer events of its clips to <see cref="_receiver"/>, when that component
/// wants them (implements <see cref="IAnimatorMessageReceiver"/>); otherwise the events go nowhere.
/// </summary>
public class AnimatorRestranslator : Component, IAnimationEventReceiver
{
    /// <summary>Who hears the events; set in the editor.</summary>
    internal Component? _receiver = null;

    /// <summary>Forwards one event's integer to the receiver, if there is one that listens.</summary>
    public void RetranslateMessage(int x)
    {
        if (_receiver.IsAlive() && _receiver is IAnimatorMessageReceiver receiver)
        {
            receiver.AnimatorMessage(x);
        }
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationController controller, ClipEvent clipEvent) =>
        RetranslateMessage(clipEvent.Value);
}
