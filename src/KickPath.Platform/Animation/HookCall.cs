namespace KickPath.Platform.Animation;

/// <summary>An enter or exit call waiting for the animation pass, with the state as it stood when it happened.</summary>
internal readonly record struct HookCall(bool Enter, int Layer, int State, AnimationStateInfo Info);
