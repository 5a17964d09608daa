namespace KickPath.Game.PlayerCamera;

/// <summary>What the kicking character is doing; the animation-state hooks read it to time the kick.</summary>
public enum CharacterStatus : byte
{
    /// <summary>Standing at the start spot; a new stroke may begin.</summary>
    StandReady = 0,

    /// <summary>A stroke is being drawn; the run-up plays.</summary>
    PrepareForKicking = 1,

    /// <summary>The path was accepted; the kick completes.</summary>
    Kicked = 2,

    /// <summary>The visible model is hidden (replaced by the ragdoll).</summary>
    ModelHided = 3,

    /// <summary>Cinematic pose standing idle.</summary>
    FirstStartLook = 4,

    /// <summary>Cinematic victory pose.</summary>
    Winning = 5,

    /// <summary>Cinematic defeat pose.</summary>
    Defeated = 6,

    /// <summary>Jogging back to the start spot after a kick.</summary>
    Returning = 7,

    /// <summary>Falling.</summary>
    FallingDown = 8,

    /// <summary>Playing the single fast-kick state.</summary>
    FastKick = 9,
}
