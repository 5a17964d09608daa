namespace KickPath.Game.PlayerCamera;

/// <summary>What the game camera shows.</summary>
public enum ViewMode : byte
{
    /// <summary>The back camera is live (view from behind the kicker).</summary>
    BackView = 0,

    /// <summary>The ball chase has ended; the camera holds its pose.</summary>
    MovingView = 1,

    /// <summary>The cinematic camera is live.</summary>
    CinematicView = 2,

    /// <summary>The camera holds still.</summary>
    Stopped = 3,

    /// <summary>A transition towards the target mode is running.</summary>
    Interpolation = 4,

    /// <summary>The opening slide back to the back camera's position is running.</summary>
    StartShift = 5,
}
