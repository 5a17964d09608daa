namespace KickPath.Platform.Animation;

/// <summary>
/// A way out of a state: to <see cref="Target"/> (a state index in the same layer) once the state's normalised time
/// reaches <see cref="ExitTime"/> (when it has one) and every condition holds, cross-fading over
/// <see cref="Duration"/> seconds. A looping state passes its exit time once per loop.
/// </summary>
public sealed record GraphTransition(int Target, bool HasExitTime, float ExitTime, float Duration, IReadOnlyList<TransitionCondition> Conditions);
