namespace KickPath.Game.Puzzles;

/// <summary>What the goalkeeper is doing.</summary>
public enum GoalkeeperState : byte
{
    /// <summary>Standing still.</summary>
    Stand = 0,

    /// <summary>Sidestepping along its line between kicks.</summary>
    Protecting = 1,

    /// <summary>Following the kicked ball sideways.</summary>
    FollowBall = 2,

    /// <summary>The ball is close: going for it.</summary>
    Catching = 3,

    /// <summary>The save is made; it drops back to the ground.</summary>
    Catched = 4,

    /// <summary>Knocked down by a burst of balls.</summary>
    Fallen = 5,

    /// <summary>The attempt's outcome is given; it stands still until the next attempt.</summary>
    RoundFinished = 6,
}
