using KickPath.Platform.Animation;

namespace KickPath.Platform.Tests.Animation;

/// <summary>A state hook that writes each call, with its tag, to the animated object's <see cref="HookLog"/>.</summary>
public sealed class RecordingHook : AnimationStateHook
{
    private string _tag = string.Empty;
    private List<string>? _log;

    public List<AnimationStateInfo> Updates { get; } = [];

    // The log is taken at creation, so the end of the object (its log component going too) is still written down.
    private void Write(AnimationController c, string line) => (_log ??= c.Owner.Get<HookLog>()?.Lines)?.Add(line);

    protected internal override void OnCreated(AnimationController controller) => Write(controller, $"created {_tag}");

    protected internal override void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer) =>
        Write(controller, $"enter {state.Name} {_tag}");

    protected internal override void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer)
    {
        Updates.Add(state);
        Write(controller, $"update {state.Name} {_tag}");
    }

    protected internal override void OnStateExited(AnimationController controller, AnimationStateInfo state, int layer) =>
        Write(controller, $"exit {state.Name} {_tag}");

    protected internal override void OnDestroyed(AnimationController controller) => Write(controller, $"destroyed {_tag}");
}
