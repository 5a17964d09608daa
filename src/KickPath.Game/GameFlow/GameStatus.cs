namespace KickPath.Game.GameFlow;

/// <summary>Where the game stands in its level and attempt flow. Only the game controller changes it.</summary>
public enum GameStatus : byte
{
    /// <summary>The controller exists; no level has been presented yet.</summary>
    WaitBeforeStart = 0,

    /// <summary>Play has begun; the player may draw a path.</summary>
    WaitingForKick = 1,

    /// <summary>A path was handed over; the kicker is finishing its kick.</summary>
    DrawingTajectory = 2,

    /// <summary>The ball left the foot and is flying.</summary>
    BallFly = 3,

    /// <summary>A miss or goal was reported; the controller is deciding or waiting for ball copies.</summary>
    WaitingWhenBallStops = 4,

    /// <summary>A timed restart or end sequence is running.</summary>
    WaitingForRestart = 5,

    /// <summary>A cinematic pose is shown (level intro, victory, defeat).</summary>
    Cutscene = 6,
}
