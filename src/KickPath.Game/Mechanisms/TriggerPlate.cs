using KickPath.Game.PathBall;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A plate the ball strikes: a press runs the action code assigned to it and bounces the ball back off the plate's
/// face. It reacts once per attempt unless it is multi-activated, and is ready again at the next attempt.
/// </summary>
public class TriggerPlate : Component
{
    // Set by the level designer.
    private float _forceLimit = 0f;
    private bool _activatedByCopy = false;
    private bool _multiactivation = false;
    private Action? _action;
    private bool _ignoreCollision = false;
    private bool _activated = true;

    private readonly ActivatorSubscription _subscription = new();

    /// <summary>The plate is armed.</summary>
    public bool Activated => _activated;

    /// <summary>Presses are ignored for now (pressed this attempt, or disarmed).</summary>
    public bool IgnoresPresses => _ignoreCollision;

    /// <summary>The ball presses the plate only faster than this, metres per second; 0 takes any touch.</summary>
    public float ForceLimit => _forceLimit;

    /// <summary>What a press does.</summary>
    public void AssignAction(Action? action) => _action = action;

    public void SetForceLimit(float limit) => _forceLimit = limit;

    /// <summary>Arms (true) or disarms (false) the plate; a disarmed plate ignores presses at once.</summary>
    public void SetActivityStatus(bool x)
    {
        _activated = x;
        if (!x)
        {
            _ignoreCollision = true;
        }
    }

    /// <summary>Each new attempt: an armed plate is ready again.</summary>
    public void RestartHandler() => _ignoreCollision = !_activated;

    /// <summary>Each level start: armed and ready.</summary>
    public void LevelRestartHandler()
    {
        _ignoreCollision = false;
        _activated = true;
    }

    protected override void OnFirstFrame() => _subscription.Take(RestartHandler, LevelRestartHandler);

    protected override void OnContactBegan(Contact contact)
    {
        if (_ignoreCollision || !_activated)
        {
            return;
        }

        var other = contact.Other;
        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null)
        {
            return;
        }

        if (obj.CompareTag(Ball.TAG_NAME))
        {
            var ball = TriggerContacts.BallOf(other);
            if (ball is null)
            {
                return;
            }

            float speed = IncomingMotion(ball).Length();
            if (_forceLimit != 0f && !(speed > _forceLimit))
            {
                return;
            }

            _action?.Invoke();
            ball.Reflect(Transform.Forward);
        }
        else if (_activatedByCopy && obj.CompareTag(BallCopy.TAG_NAME))
        {
            // A copy left over from an earlier attempt presses nothing in this one (as with the trigger zone): it
            // would open a door no kick of this attempt reached.
            if (!TriggerContacts.InCurrentAttempt(other))
            {
                return;
            }

            _action?.Invoke();
        }
        else
        {
            return;
        }

        if (!_multiactivation)
        {
            _ignoreCollision = true;
        }
    }

    protected override void OnDestroyed() => _subscription.Release();

    /// <summary>
    /// The ball's movement as it met the plate: along its curve, or under physics as the step that found the contact
    /// began (that step's own bounce has already slowed or turned it).
    /// </summary>
    internal static System.Numerics.Vector3 IncomingMotion(Ball ball) =>
        (ball.FollowTrajectory && ball.InMotion) || ball.rigidbody.IsNullOrDestroyed()
            ? ball.GetMoveVector()
            : ball.rigidbody!.StepStartVelocity;
}
