namespace KickPath.Platform.Animation;

/// <summary>One test a transition needs to pass: a parameter (by index in the graph), a mode and a threshold.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold);
