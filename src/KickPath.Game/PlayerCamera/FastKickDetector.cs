using KickPath.Game.GameFlow;
using KickPath.Platform.Animation;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Rides on the single fast-kick state "FastKick": once per pass, in the first frame past 20 % of the state's length, it
/// starts the ball and tells the level's riddle that the character is back in position.
/// </summary>
public sealed class FastKickDetector : AnimationStateHook
{
    /// <summary>The share of the state after which the foot meets the ball.</summary>
    public const float KICK_FRACTION = 0.2f;

    private bool _linkReady;
    private bool _kicked;
    private float _time;
    private float _startTime;
    private GameManager? _gameManager;

    /// <summary>True once the ball has been started during this pass through the state.</summary>
    public bool Kicked => _kicked;

    /// <summary>Runs when "FastKick" is entered: takes the controller and the state's length once, then restarts the count.</summary>
    protected override void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (!_linkReady)
        {
            _gameManager = GameManager.Current;
            _time = state.Length;
            _linkReady = _gameManager is not null;
        }
        else if (!_gameManager.IsAlive())
        {
            _gameManager = GameManager.Current;
        }

        _kicked = false;
        _startTime = controller.Scene.Clock.Time;
    }

    /// <summary>Runs every animation pass in "FastKick": releases the ball once past the kick fraction.</summary>
    protected override void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (_kicked || !_linkReady || !_gameManager.IsAlive())
        {
            return;
        }

        // A zero-length state would divide by zero: it counts as passed at once.
        float share = _time > 0f ? (controller.Scene.Clock.Time - _startTime) / _time : float.PositiveInfinity;
        if (share > KICK_FRACTION)
        {
            _kicked = true;
            _gameManager!.BallHasKicked();
            var player = _gameManager.PlayerController;
            if (player.IsAlive())
            {
                player!.OnReturnedToPosition();
            }
        }
    }
}
