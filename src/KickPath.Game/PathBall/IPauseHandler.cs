namespace KickPath.Game.PathBall;

/// <summary>Something that stops taking input while the game is paused.</summary>
public interface IPauseHandler
{
    /// <summary>The game was paused.</summary>
    void OnPauseStart();

    /// <summary>The pause is over.</summary>
    void OnPauseEnd();
}
