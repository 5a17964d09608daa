using System.Numerics;
using KickPath.Game.GameFlow;

namespace KickPath.Game.PathBall;

/// <summary>
/// The ball. Registers with the controller and returns to its start pose at every level start and every new attempt.
/// Its flight along the drawn path is filled in by the path-and-ball subsystem; for now it keeps the path it was given
/// and whether it was kicked.
/// </summary>
public class Ball : ResettableObject
{
    private Vector3[] _trajectory = [];

    /// <summary>The ball is in play, from the kick until a miss is reported or the attempt restarts.</summary>
    public bool InMotion { get; set; }

    /// <summary>The ball has left the play zone in this attempt.</summary>
    public bool OutOfZone { get; set; }

    /// <summary>The ball has reached the goal in this attempt.</summary>
    public bool ReachedGates { get; set; }

    /// <summary>The drawn path last handed over.</summary>
    public IReadOnlyList<Vector3> Trajectory => _trajectory;

    /// <summary>How many times the ball was kicked.</summary>
    public int KickCount { get; private set; }

    /// <summary>Takes the drawn path; the ball does not move yet.</summary>
    public void SetTrajectory(Vector3[] points)
    {
        _trajectory = points ?? [];
    }

    /// <summary>The foot met the ball: it starts along its path.</summary>
    public void Kick()
    {
        KickCount++;
        InMotion = true;
    }

    /// <summary>Back to rest at the start pose (level start and every new attempt).</summary>
    public override void HandleLevelRestartEvent()
    {
        InMotion = false;
        OutOfZone = false;
        ReachedGates = false;
        base.HandleLevelRestartEvent();
    }

    /// <summary>Runs at creation: registers with the controller and subscribes to its level and attempt events.</summary>
    protected override void OnCreated()
    {
        var gm = GameManager.Instance;
        gm?.AssignBall(this);
        DoSubscriptions();
        if (gm is not null)
        {
            gm.restartEvent += HandleLevelRestartEvent;
        }
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= HandleLevelRestartEvent;
        }
    }
}
