using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>How the goal, miss and play-zone triggers and the reflectors tell the ball from its copies.</summary>
internal static class TriggerContacts
{
    /// <summary>Tag of every ball copy.</summary>
    public const string COPY_TAG = "BallCopy";

    /// <summary>The object the collider belongs to, or none when it is gone.</summary>
    public static SceneObject? ObjectOf(Collider? other) =>
        other.IsNullOrDestroyed() || other!.Owner.IsNullOrDestroyed() ? null : other.Owner;

    /// <summary>The ball component of the collider's object (or of its body's object), or none.</summary>
    public static Ball? BallOf(Collider other) => Find<Ball>(other);

    /// <summary>The copy component of the collider's object (or of its body's object), or none.</summary>
    public static IBallCopyContacts? CopyOf(Collider other) => Find<IBallCopyContacts>(other);

    /// <summary>
    /// True when the collider is the ball or a copy put in play in the controller's attempt in play. The balls of an
    /// earlier attempt, a ball waiting for its kick and the copies of a level on its way out report nothing.
    /// </summary>
    public static bool InCurrentAttempt(Collider other)
    {
        var ball = BallOf(other);
        if (ball is not null)
        {
            return ball.InCurrentAttempt;
        }

        return CopyOf(other) is { } copy && copy.InCurrentAttempt;
    }

    private static T? Find<T>(Collider other)
        where T : class
    {
        var found = other.Owner.Get<T>();
        if (found is null && other.AttachedBody is { } body && body.Owner.IsAlive() && body.Owner != other.Owner)
        {
            found = body.Owner.Get<T>();
        }

        return found;
    }
}
