using System.Numerics;

namespace KickPath.Platform.Physics;

/// <summary>
/// A notice waiting for the end of the step. For a contact, the points and normals are seen from <see cref="A"/>
/// (normals point toward A) and the relative velocity is B's minus A's; B's side is the mirror image.
/// </summary>
internal struct Notice
{
    public NoticeKind Kind;
    public Collider A;
    public Collider B;
    public Vector3 RelativeVelocity;
    public ContactPointBuffer Points;
    public int PointCount;

    public static Notice Trigger(NoticeKind kind, Collider trigger, Collider other) =>
        new() { Kind = kind, A = trigger, B = other };
}
