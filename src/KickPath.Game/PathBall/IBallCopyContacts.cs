using System.Numerics;

namespace KickPath.Game.PathBall;

/// <summary>
/// What the goal, the miss zones, the play zone and the reflectors ask of a ball copy (an object tagged "BallCopy").
/// The copy component implements it; the triggers find it on the copy's object.
/// </summary>
public interface IBallCopyContacts
{
    /// <summary>The copy was brought into play in the controller's attempt in play; a copy of an earlier one decides nothing.</summary>
    bool InCurrentAttempt { get; }

    /// <summary>The copy entered the goal: it counts itself once and stops following the ball.</summary>
    void ReachedGates();

    /// <summary>The copy is lost (a miss zone, or it left the play zone): it goes back to its pool.</summary>
    void OutOfZone();

    /// <summary>The copy bounces off a surface with <paramref name="normal"/> at its speed times <paramref name="force"/>.</summary>
    void Reflect(Vector3 normal, float force);
}
