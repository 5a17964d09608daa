using KickPath.Game.GameFlow;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// The goal: a trigger volume inside the goal's mouth. The ball that enters it is handed to physics as having reached
/// the goal and the goal is reported; a copy that enters counts itself and reports a goal too, counted before or not.
/// Only the balls of the attempt in play count; anything else passes through.
/// </summary>
public class GateTriggerZone : Component
{
    /// <summary>Runs after the physics step in which a collider entered the goal.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null)
        {
            return;
        }

        if (obj.CompareTag(Ball.TAG_NAME))
        {
            var gm = GameManager.Instance;
            var ball = gm?.ball;
            if (gm is null || !TriggerContacts.InCurrentAttempt(other))
            {
                // A ball at rest or put back (and a goal of a level on its way out) decides nothing.
                return;
            }

            if (ball.IsAlive())
            {
                // Marks the goal and gives the ball its last curve velocity, also when it rolled in under physics.
                ball!.StopTrajectoring(true);
            }

            gm.BallReachedGates();
        }
        else if (obj.CompareTag(TriggerContacts.COPY_TAG) && TriggerContacts.InCurrentAttempt(other))
        {
            TriggerContacts.CopyOf(other)?.ReachedGates();
            GameManager.Instance?.BallReachedGates();
        }
    }
}
