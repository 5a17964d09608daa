using System.Numerics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A solid surface that bounces the ball and its copies off along its forward axis: they leave in the mirror image of
/// their movement at their speed times the reflection force. Anything else bounces off it like off any collider.
/// </summary>
public class BallReflector : Component
{
    // Set by the level designer.
    internal float _reflectionForce = 1f;

    /// <summary>How much faster than it came a ball leaves.</summary>
    public float ReflectionForce => _reflectionForce;

    /// <summary>Sets the reflection force (the goalkeeper sets its own this way).</summary>
    public void SetValue(float x) => _reflectionForce = x;

    /// <summary>Runs after the physics step in which a collider touched the reflector.</summary>
    protected override void OnContactBegan(Contact contact)
    {
        var other = contact.Other;
        var obj = TriggerContacts.ObjectOf(other);
        if (obj is null)
        {
            return;
        }

        var normal = Transform.Forward;
        if (obj.CompareTag(Ball.TAG_NAME))
        {
            var ball = TriggerContacts.BallOf(other);
            if (ball is null)
            {
                return;
            }

            if (!(ball.FollowTrajectory && ball.InMotion))
            {
                UndoSolverBounce(ball.rigidbody, normal);
            }

            ball.Reflect(normal, _reflectionForce);
        }
        else if (obj.CompareTag(TriggerContacts.COPY_TAG))
        {
            var copy = TriggerContacts.CopyOf(other);
            if (copy is null)
            {
                return;
            }

            // A copy riding with the ball leaves along its heading; one in free flight was bounced like the ball.
            if (copy is not BallCopy { status: BallCopyStatus.Following })
            {
                UndoSolverBounce(other.AttachedBody, normal);
            }

            copy.Reflect(normal, _reflectionForce);
        }
    }

    /// <summary>
    /// A ball or copy under physics has been slowed, or turned away from the face, by the physics step that found the
    /// contact; the bounce is the reflector's to give, so it is set back to how it came in (its velocity as that step
    /// began, or else the mirror image of where it is going) before it is reflected.
    /// </summary>
    private static void UndoSolverBounce(RigidBody? body, Vector3 normal)
    {
        if (body.IsNullOrDestroyed())
        {
            return;
        }

        var before = body!.StepStartVelocity;
        if (Vector3.Dot(before, normal) < 0f)
        {
            body.Velocity = before;
        }
        else if (Vector3.Dot(body.Velocity, normal) > 0f)
        {
            body.Velocity = Vector3.Reflect(body.Velocity, normal);
        }
    }
}
