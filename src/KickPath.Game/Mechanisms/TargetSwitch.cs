using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A target on a post: the ball striking it near its centre tips it over backwards and switches its mechanism on; a
/// strike off the centre is a miss. With a time set it rises again after lying that long and switches the mechanism
/// off once upright; without one it stays down for the rest of the level.
/// </summary>
public class TargetSwitch : Component
{
    /// <summary>Tip-over speed, progress per second (rising takes twice as long).</summary>
    public const float ROTATE_SPEED = 3f;

    /// <summary>Wait after a strike off the centre before the next attempt, seconds.</summary>
    private const float MISS_WAIT = 0.2f;

    // Set by the level designer.
    public float TIME = 0f;
    public float countDistance = 1f;
    public Component? targetScript;
    public Transform? upPart;

    private bool _ignoreCollision = false;
    private float _standPos = 0f;
    private float _timer = 0f;
    private TargetSwitchMode _mode = TargetSwitchMode.Stand;
    private Quaternion _startRotation = Quaternion.Identity;
    private Quaternion _layRotation = Quaternion.Identity;
    private bool _useTimer = false;

    private readonly ActivatorSubscription _subscription = new();

    public TargetSwitchMode Mode => _mode;

    /// <summary>Tip progress: 0 upright, 1 lying.</summary>
    public float StandPosition => _standPos;

    /// <summary>Hits are ignored for now.</summary>
    public bool IgnoresHits => _ignoreCollision;

    private IActivable? Target => targetScript.IsAlive() ? targetScript as IActivable : null;

    /// <summary>Each level start: upright and ready.</summary>
    public void LevelRestartHandler()
    {
        _mode = TargetSwitchMode.Stand;
        _standPos = 0f;
        if (upPart is not null && !upPart.Object.IsDestroyed)
        {
            upPart.Rotation = _startRotation;
        }

        _timer = 0f;
        _ignoreCollision = false;
    }

    protected override void OnFirstFrame()
    {
        _subscription.Take(null, LevelRestartHandler);
        if (targetScript.IsNullOrDestroyed())
        {
            Scene.Log.Error("ошибка Target Switch - не установлена цель");
        }
        else if (targetScript is not IActivable)
        {
            Scene.Log.Error("ошибка Target Switch - неподходящая цель");
        }

        if (upPart is not null && !upPart.Object.IsDestroyed)
        {
            _startRotation = upPart.Rotation;
            // Tipped 90 degrees backwards: the top points where the back pointed.
            _layRotation = Rotations.LookRotation(upPart.Up, -upPart.Forward);
        }

        _useTimer = TIME != 0f;
    }

    protected override void OnContactBegan(Contact contact)
    {
        if (_ignoreCollision)
        {
            return;
        }

        var obj = TriggerContacts.ObjectOf(contact.Other);
        if (obj is null || !obj.CompareTag(Ball.TAG_NAME))
        {
            return;
        }

        var ballPosition = (TriggerContacts.BallOf(contact.Other)?.Transform ?? obj.Transform).Position;
        if (Vector3.Distance(ballPosition, Transform.Position) > countDistance)
        {
            GameManager.Current?.BallMissed(MISS_WAIT);
            return;
        }

        if (_mode is TargetSwitchMode.Stand or TargetSwitchMode.Returning)
        {
            _mode = TargetSwitchMode.Falling;
            _ignoreCollision = true;
            Target?.Activate();
        }
    }

    protected override void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        switch (_mode)
        {
            case TargetSwitchMode.Falling:
                _standPos = StepMath.MoveTowards(_standPos, 1f, ROTATE_SPEED * dt);
                Pose();
                if (_standPos >= 1f)
                {
                    _mode = TargetSwitchMode.Disabled;
                    if (_useTimer)
                    {
                        _timer = TIME;
                    }
                }

                break;
            case TargetSwitchMode.Disabled:
                if (_useTimer && _timer != 0f)
                {
                    _timer -= dt;
                    if (_timer <= 0f)
                    {
                        _timer = 0f;
                        _mode = TargetSwitchMode.Returning;
                        _ignoreCollision = false;
                    }
                }

                break;
            case TargetSwitchMode.Returning:
                _standPos = StepMath.MoveTowards(_standPos, 0f, ROTATE_SPEED * 0.5f * dt);
                Pose();
                if (_standPos <= 0f && GameManager.Current?.CurrentGameStatus != GameStatus.Cutscene)
                {
                    _mode = TargetSwitchMode.Stand;
                    _ignoreCollision = false;
                    Target?.Deactivate();
                }

                break;
            default:
                break;
        }
    }

    protected override void OnDestroyed() => _subscription.Release();

    private void Pose()
    {
        if (upPart is not null && !upPart.Object.IsDestroyed)
        {
            upPart.Rotation = Quaternion.Normalize(Quaternion.Lerp(_startRotation, _layRotation, _standPos));
        }
    }
}
