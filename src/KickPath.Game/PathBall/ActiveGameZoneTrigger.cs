using KickPath.Game.GameFlow;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// The playable area: a trigger volume around it. The ball that leaves it is out of its zone and missed after half the
/// tuned wait (it is gone for good, so there is less to watch); a copy that leaves goes back to its pool. Anything
/// else comes and goes freely.
/// </summary>
public class ActiveGameZoneTrigger : Component
{
    /// <summary>Share of the tuned miss wait that a ball gone out of the play zone waits.</summary>
    private const float LOSE_TIME_SHARE = 0.5f;

    /// <summary>Runs after the physics step in which a collider stopped overlapping the zone.</summary>
    protected override void OnTriggerLeft(Collider other)
    {
        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null)
        {
            return;
        }

        if (obj.CompareTag(Ball.TAG_NAME))
        {
            var ball = TriggerContacts.BallOf(other);
            if (ball is null || !ball.InCurrentAttempt)
            {
                // A ball put back at its spot (or a zone of a level on its way out) is no miss.
                return;
            }

            // Set before the report: a level with copies takes a ball out of its zone as no longer in play.
            ball.ReachedOutOfZone();
            GameManager.Instance?.BallMissed(GameManager.BallLoseTime * LOSE_TIME_SHARE);
        }
        else if (obj.CompareTag(TriggerContacts.COPY_TAG))
        {
            TriggerContacts.CopyOf(other)?.OutOfZone();
        }
    }
}
