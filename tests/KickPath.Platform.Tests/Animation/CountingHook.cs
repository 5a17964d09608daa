using KickPath.Platform.Animation;

namespace KickPath.Platform.Tests.Animation;

/// <summary>A state hook that only counts its calls, so it adds nothing to what a frame allocates.</summary>
public sealed class CountingHook : AnimationStateHook
{
    public int Calls { get; private set; }

    protected internal override void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer) => Calls++;

    protected internal override void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer) => Calls++;

    protected internal override void OnStateExited(AnimationController controller, AnimationStateInfo state, int layer) => Calls++;
}
