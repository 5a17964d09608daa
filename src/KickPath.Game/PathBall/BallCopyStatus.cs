namespace KickPath.Game.PathBall;

/// <summary>Where a ball copy is in its life.</summary>
public enum BallCopyStatus : byte
{
    /// <summary>In a pool or out of play.</summary>
    Disabled = 0,

    /// <summary>Riding in formation with the ball.</summary>
    Following = 1,

    /// <summary>Under physics, its lifetime running.</summary>
    FreeFly = 2,
}
