using KickPath.Game.GameFlow;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A place where a ball is lost (beside and over the goal, say). The ball that enters it is missed with the tuned wait
/// before the next attempt; a copy that enters goes back to its pool. Anything else passes through.
/// </summary>
public class MissZone : Component
{
    /// <summary>Runs after the physics step in which a collider entered the zone.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null)
        {
            return;
        }

        if (obj.CompareTag(Ball.TAG_NAME))
        {
            if (TriggerContacts.InCurrentAttempt(other))
            {
                GameManager.Instance?.BallMissed();
            }
        }
        else if (obj.CompareTag(TriggerContacts.COPY_TAG))
        {
            TriggerContacts.CopyOf(other)?.OutOfZone();
        }
    }
}
