using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>
/// What a component learns when its object's collider starts touching another one: the other collider and its object,
/// where they touch (up to four points with normals) and how fast they met. Seen from the receiver's side: normals point
/// toward the receiver's collider.
/// </summary>
public readonly struct Contact
{
    /// <summary>The most points one contact carries.</summary>
    public const int MaxPoints = 4;

    private readonly ContactPointBuffer _points;

    internal Contact(Collider own, Collider other, Vector3 relativeVelocity, in ContactPointBuffer points, int pointCount)
    {
        Collider = own;
        Other = other;
        RelativeVelocity = relativeVelocity;
        _points = points;
        PointCount = Math.Clamp(pointCount, 0, MaxPoints);
    }

    /// <summary>The receiver's own collider that was touched.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject => Other.Owner;

    /// <summary>The other collider's tag (its object's tag).</summary>
    public string OtherTag => Other.Owner.Tag;

    /// <summary>The rigid body the other collider belongs to; none for a static collider.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;

    /// <summary>
    /// The other side's velocity minus the receiver's, at the first contact point, when they met (its length is the
    /// impact speed).
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    public int PointCount { get; }

    /// <summary>The first contact point (a default value when there is none).</summary>
    public ContactPoint FirstPoint => PointCount > 0 ? _points[0] : default;

    /// <summary>The point at <paramref name="index"/>, 0 to <see cref="PointCount"/> − 1.</summary>
    public ContactPoint GetPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, PointCount);
        return _points[index];
    }
}
