namespace KickPath.Game.GameFlow;

/// <summary>Names and measures shared by content and code.</summary>
public static class GameConstants
{
    /// <summary>Height of the pitch's surface, which every level's pitch shares; no ball is carried below it.</summary>
    public const float GROUND_HEIGHT = 0f;

    /// <summary>Tag of objects that push the ball or the kicker.</summary>
    public const string PUSHER_TAG = "Pusher";
}
