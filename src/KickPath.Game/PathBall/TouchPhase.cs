namespace KickPath.Game.PathBall;

/// <summary>Which part of a stroke a finger sample belongs to.</summary>
public enum TouchPhase : byte
{
    /// <summary>The finger went down.</summary>
    Began = 0,

    /// <summary>The finger moved while down.</summary>
    Moved = 1,

    /// <summary>The finger lifted.</summary>
    Ended = 2,
}
