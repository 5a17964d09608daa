namespace KickPath.Platform.Animation;

/// <summary>A named value game code sets and transitions test; each controller keeps its own value, starting at the default.</summary>
public sealed record GraphParameter(string Name, ParameterKind Kind, float Default);
