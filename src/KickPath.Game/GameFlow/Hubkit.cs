namespace KickPath.Game.GameFlow;

/// <summary>
/// The publisher's services kit. The game only makes its one set-up call at start; the desktop build has no services
/// behind it, so the call does nothing.
/// </summary>
public static class Hubkit
{
    /// <summary>Sets the kit up. Called once by the game controller at its creation.</summary>
    public static void Setup()
    {
    }
}
