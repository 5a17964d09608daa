namespace KickPath.Game.GameFlow;

/// <summary>Names shared by content and code.</summary>
public static class GameConstants
{
    /// <summary>Tag of objects that push the ball or the kicker.</summary>
    public const string PUSHER_TAG = "Pusher";
}
