using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A volume the ball passes through: entering it runs the action code assigned to it, once per attempt unless it is
/// multi-activated; it is ready again at the next attempt.
/// </summary>
public class TriggerZone : Component
{
    // Set by the level designer.
    private bool _activatedByCopy = false;
    private bool _multiactivation = false;
    private Action? _action;
    private bool _ignoreCollision = false;
    private bool _activated = true;

    private readonly ActivatorSubscription _subscription = new();

    /// <summary>The zone is armed.</summary>
    public bool Activated => _activated;

    /// <summary>Entries are ignored for now (entered this attempt, or disarmed).</summary>
    public bool IgnoresEntries => _ignoreCollision;

    /// <summary>What an entry does.</summary>
    public void AssignAction(Action? action)
    {
        _action = action;
        Note("trigger zone action assigned");
    }

    /// <summary>Arms (true) or disarms (false) the zone; a disarmed zone ignores entries at once.</summary>
    public void SetActivityStatus(bool x)
    {
        _activated = x;
        if (!x)
        {
            _ignoreCollision = true;
        }
    }

    /// <summary>Each new attempt: an armed zone is ready again.</summary>
    public void RestartHandler()
    {
        _ignoreCollision = !_activated;
        Note(_ignoreCollision ? "True" : "False");
    }

    /// <summary>Each level start: armed and ready.</summary>
    public void LevelRestartHandler()
    {
        _ignoreCollision = false;
        _activated = true;
    }

    protected override void OnFirstFrame() => _subscription.Take(RestartHandler, LevelRestartHandler);

    protected override void OnTriggerEntered(Collider other)
    {
        if (_ignoreCollision || !_activated)
        {
            return;
        }

        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null || !(obj.CompareTag(Ball.TAG_NAME) || (_activatedByCopy && obj.CompareTag(BallCopy.TAG_NAME))))
        {
            return;
        }

        // A copy left over from an earlier attempt (or a ball not kicked yet) decides nothing in this one: a keeper
        // struck by a stray copy after a restart would otherwise end an attempt no kick began.
        if (!TriggerContacts.InCurrentAttempt(other))
        {
            return;
        }

        Note("trigger zone entered");
        _action?.Invoke();
        if (!_multiactivation)
        {
            _ignoreCollision = true;
        }
    }

    protected override void OnDestroyed() => _subscription.Release();

    private static void Note(string text)
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.debug_string = text;
        }
    }
}
