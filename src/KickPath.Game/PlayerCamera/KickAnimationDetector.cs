using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Animation;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Rides on the run-up state "KickA": walks the character from where it stands to the kick position over the state's
/// normalised time, plays the strike "KickB" once it has arrived and the path was accepted, and starts the ball when the
/// run-up is left after an accepted path. The ball therefore leaves the foot exactly at the hand-over to the strike.
/// </summary>
public sealed class KickAnimationDetector : AnimationStateHook
{
    private const string STRIKE_STATE = "KickB";

    private bool _linkSet;
    private bool _movePlayer;
    private GameManager? _gameManager;
    private Transform? _playerTransform;
    private PlayerController? _playerController;
    private Vector3 _pointA;
    private Vector3 _pointB;

    /// <summary>True while the character is still being walked to the kick position.</summary>
    public bool MovingPlayer => _movePlayer;

    /// <summary>Runs when "KickA" is entered: takes the links once, then the run-up's start and end points.</summary>
    protected override void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (!_linkSet || !Linked())
        {
            _gameManager = GameManager.Current;
            _playerController = _gameManager?.PlayerController;
            _playerTransform = _playerController.IsAlive() ? _playerController!.Transform : null;
            _linkSet = Linked();
        }

        if (!_linkSet)
        {
            _movePlayer = false;
            return;
        }

        _pointA = _playerTransform!.Position;
        var kick = _gameManager!.GetKickPosition();
        _pointB = new Vector3(kick.X, _pointA.Y, kick.Z);
        _movePlayer = true;
    }

    /// <summary>Runs every animation pass in "KickA": moves the character, then hands over to the strike when it may.</summary>
    protected override void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (!_linkSet || !Linked())
        {
            return;
        }

        if (_movePlayer)
        {
            var target = Vector3.Lerp(_pointA, _pointB, Math.Clamp(state.NormalisedTime, 0f, 1f));
            if (!Rotations.ApproximatelyEqual(_playerTransform!.Position, target))
            {
                _playerTransform.Position = target;
            }
            else
            {
                _movePlayer = false;
            }
        }

        if (!_movePlayer && controller.GetBool(PlayerController.KICK_KEY))
        {
            controller.Play(STRIKE_STATE);
        }
    }

    /// <summary>Runs when "KickA" is left: after an accepted path this is the moment the foot meets the ball.</summary>
    protected override void OnStateExited(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (_linkSet && Linked() && _playerController!.status == CharacterStatus.Kicked)
        {
            _gameManager!.BallHasKicked();
        }
    }

    // A link taken earlier can die with its scene (a test world, a reloaded main scene); then it is taken again.
    private bool Linked() => _gameManager.IsAlive() && _playerController.IsAlive() && _playerTransform is not null;
}
