using System.Numerics;

namespace KickPath.Platform.Animation;

/// <summary>Blending of animated values: straight lines for vectors and weights, the short way round for rotations.</summary>
internal static class PoseMath
{
    public static Vector4 Blend(CurveProperty property, Vector4 a, Vector4 b, float t)
    {
        if (property != CurveProperty.Rotation)
        {
            return Vector4.Lerp(a, b, t);
        }

        var qa = new Quaternion(a.X, a.Y, a.Z, a.W);
        var qb = new Quaternion(b.X, b.Y, b.Z, b.W);
        var q = Quaternion.Slerp(qa, qb, t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
