using System.Numerics;

namespace KickPath.Platform.Mathematics;

/// <summary>
/// Stepping a value towards a goal by a bounded amount each frame, and a value that runs up and down between 0 and a
/// length. Each result lands exactly on the goal once the goal is within one step, so callers can test for arrival
/// with plain equality.
/// </summary>
public static class StepMath
{
    /// <summary><paramref name="from"/> moved towards <paramref name="to"/> by at most <paramref name="maxStep"/>.</summary>
    public static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + (MathF.Sign(to - from) * maxStep);

    /// <summary>
    /// The point <paramref name="from"/> moved along the straight line towards <paramref name="to"/> by at most
    /// <paramref name="maxStep"/>; a step that is not positive leaves it where it is, unless it is already there.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance < 1e-9f)
        {
            return to;
        }

        return maxStep > 0f ? from + (delta / distance * maxStep) : from;
    }

    /// <summary>
    /// The rotation <paramref name="from"/> turned towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>,
    /// the short way round.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Rotations.Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return Quaternion.Normalize(to);
        }

        if (maxDegrees <= 0f)
        {
            return from;
        }

        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    /// <summary>
    /// The direction <paramref name="from"/> turned towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>
    /// while its length moves towards <paramref name="to"/>'s by at most <paramref name="maxLengthStep"/>. Opposite
    /// directions turn about an axis perpendicular to them; a zero vector only changes its length.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxDegrees, float maxLengthStep)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        float length = MoveTowards(fromLength, toLength, maxLengthStep);
        if (fromLength < 1e-9f || toLength < 1e-9f)
        {
            return MoveTowards(from, to, maxLengthStep);
        }

        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot) * Rotations.Rad2Deg;
        if (angle <= maxDegrees)
        {
            return b * length;
        }

        if (maxDegrees <= 0f)
        {
            return a * length;
        }

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite: any perpendicular axis turns one onto the other.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxDegrees * Rotations.Deg2Rad);
        return Vector3.Normalize(Vector3.Transform(a, turn)) * length;
    }

    /// <summary>
    /// <paramref name="t"/> running from 0 up to <paramref name="length"/> and back down to 0 over every two lengths,
    /// negative <paramref name="t"/> included; 0 for a length that is not positive.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        float period = 2f * length;
        float m = t - (period * MathF.Floor(t / period));
        return length - MathF.Abs(m - length);
    }
}
