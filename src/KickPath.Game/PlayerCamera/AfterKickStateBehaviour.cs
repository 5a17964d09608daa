using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Animation;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Rides on the jogging state "JoggingBack": carries the character back to its start spot over the tuned return time,
/// timed by the game clock, and paces the jog so that one pass of its clip lasts exactly that long.
/// </summary>
public sealed class AfterKickStateBehaviour : AnimationStateHook
{
    /// <summary>Seconds one pass of the jogging clip lasts at normal speed.</summary>
    public const float DEFAULT_JOGGING_CLIP_TIME = 0.43f;

    private const string JOG_SPEED_KEY = "joggingSpeedMultiplier";
    private const float SHORTEST_RETURN = 0.01f;

    private bool _prepared;
    private float _startTime;
    private float _positioningTime = 1f;
    private Vector3 _pointA;
    private Vector3 _pointB;
    private Transform? _playerTransform;
    private GameManager? _subscribedTo;

    /// <summary>True while a return is under way.</summary>
    public bool Prepared => _prepared;

    /// <summary>Runs on the level-restart and attempt-restart events: the next return starts afresh.</summary>
    public void RestartHandler() => _prepared = false;

    /// <summary>Runs when the controller makes this hook: listens for level restarts.</summary>
    protected override void OnCreated(AnimationController controller)
    {
        _subscribedTo = GameManager.Current;
        if (_subscribedTo is not null)
        {
            _subscribedTo.levelRestartEvent += RestartHandler;
            // A new attempt puts the character back itself; a jog it cut short is over.
            _subscribedTo.restartEvent += RestartHandler;
        }
    }

    /// <summary>Runs when the controller lets this hook go: stops listening while the controller is still registered.</summary>
    protected override void OnDestroyed(AnimationController controller)
    {
        if (_subscribedTo is not null && ReferenceEquals(GameManager.Current, _subscribedTo))
        {
            _subscribedTo.levelRestartEvent -= RestartHandler;
            _subscribedTo.restartEvent -= RestartHandler;
        }

        _subscribedTo = null;
    }

    /// <summary>Runs when "JoggingBack" is entered: starts a return unless one is still under way.</summary>
    protected override void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (_prepared)
        {
            return;
        }

        var gm = GameManager.Current;
        var player = gm?.PlayerController;
        if (gm is null || !player.IsAlive())
        {
            return;
        }

        float time = gm.PlayerSettings.ReturnToKickPositionTime;
        _positioningTime = time == 0f || !float.IsFinite(time) || time < 0f ? SHORTEST_RETURN : time;
        controller.SetFloat(JOG_SPEED_KEY, DEFAULT_JOGGING_CLIP_TIME / _positioningTime);
        _prepared = true;
        _playerTransform = player!.Transform;
        _pointA = _playerTransform.Position;
        _pointB = player.GetStartPos();
        _startTime = controller.Scene.Clock.Time;
    }

    /// <summary>Runs every animation pass in "JoggingBack": moves the character along the return.</summary>
    protected override void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer) => MoveAlong(controller, false);

    /// <summary>
    /// Runs when "JoggingBack" is left. One pass of the jog lasts exactly the return, so a jog that played to its end
    /// sets the character down at its spot even when the clock is a frame behind (the state's first frame can pass
    /// before its entry is heard, and a very short return ends inside one frame). A jog cut short stops where it is and
    /// its return stays under way.
    /// </summary>
    protected override void OnStateExited(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (state.NormalisedTime >= 1f)
        {
            MoveAlong(controller, true);
        }
    }

    private void MoveAlong(AnimationController controller, bool finish)
    {
        if (!_prepared || _playerTransform is null || _playerTransform.Object.IsDestroyed)
        {
            return;
        }

        float t = finish ? 1f : MathF.Min((controller.Scene.Clock.Time - _startTime) / _positioningTime, 1f);
        _playerTransform.Position = Vector3.Lerp(_pointA, _pointB, t);
        if (t >= 1f)
        {
            _prepared = false;
        }
    }
}
