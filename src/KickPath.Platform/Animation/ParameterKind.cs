namespace KickPath.Platform.Animation;

/// <summary>The type of an animation parameter.</summary>
public enum ParameterKind
{
    Bool,
    Int,
    Float,
}
