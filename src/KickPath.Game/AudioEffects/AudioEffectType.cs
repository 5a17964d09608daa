namespace KickPath.Game.AudioEffects;

/// <summary>Sound ids the game asks for. Ids whose comment names a clip play "Audio/" followed by that name; the rest are silent.</summary>
public enum AudioEffectType : byte
{
    /// <summary>No sound.</summary>
    Empty = 0,

    /// <summary>"ballKicked", ball source.</summary>
    BallKicked = 1,

    BallHitObstacle = 2,

    CubeRiddleHit = 3,

    RiddleCompleted = 4,

    GarageDoorsMoves = 5,

    GoalCounted = 6,

    DummyHit = 7,

    DummyFall = 8,

    MultiplierBroken = 9,

    FortuneCircle_RightPart = 10,

    EnemyHit = 11,

    PlayerHit = 12,

    /// <summary>"failure", backward source.</summary>
    Failure = 13,

    /// <summary>"mobNoise", looping background.</summary>
    MobNoise = 14,

    /// <summary>"victory", backward source.</summary>
    Victory = 15,

    /// <summary>"boxerGloveExplode", ball source.</summary>
    BoxerGloveLevel_Explode = 16,

    /// <summary>"boxerGloveFail", ball source.</summary>
    BoxerGloveLevel_Fail = 17,

    /// <summary>"boxerGloveEnd", ball source.</summary>
    BoxerGloveLevel_End = 18,

    /// <summary>"miss", player source: a short falling tone the moment a miss is counted.</summary>
    BallMissed = 19,

    /// <summary>Count of ids; never requested.</summary>
    Total = 20,
}
