namespace KickPath.Platform.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    True,

    /// <summary>A bool parameter is false.</summary>
    False,

    /// <summary>A number parameter is above the threshold.</summary>
    Greater,

    /// <summary>A number parameter is below the threshold.</summary>
    Less,

    /// <summary>A number parameter equals the threshold (integers; floats compared exactly).</summary>
    Equal,

    /// <summary>A number parameter differs from the threshold.</summary>
    NotEqual,
}
