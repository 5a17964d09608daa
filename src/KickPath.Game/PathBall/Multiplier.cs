using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A level's host of ball copies. The controller asks it how many copies are still in play before it accepts a miss.
/// Copies and gates are filled in by the path-and-ball subsystem.
/// </summary>
public class Multiplier : Component
{
    private static Multiplier? _current;

    /// <summary>The level's multiplier host, or none. Never creates one.</summary>
    public static Multiplier? Current => _current.IsAlive() && _current!.Scene == GameScene.Current ? _current : null;

    /// <summary>Copies in play that are not yet counted.</summary>
    public int unstoppedBallsCount { get; set; }

    /// <summary>How many new attempts the host has seen.</summary>
    public int RestartCount { get; private set; }

    /// <summary>On every new attempt: all copies go back to the pool.</summary>
    public void RestartHandler()
    {
        RestartCount++;
        unstoppedBallsCount = 0;
    }

    /// <summary>Runs at creation: becomes the current host and subscribes to the attempt restarts.</summary>
    protected override void OnCreated()
    {
        _current = this;
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.restartEvent += RestartHandler;
        }
    }

    /// <summary>Runs at destruction: unsubscribes and stops being the current host.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= RestartHandler;
        }

        if (_current == this)
        {
            _current = null;
        }
    }
}
