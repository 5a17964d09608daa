using System.Numerics;

namespace KickPath.Platform.Effects;

/// <summary>One point of a trail ribbon, in world space.</summary>
public struct TrailPoint
{
    public Vector3 Position;

    /// <summary>Seconds since the point was laid.</summary>
    public float Age;
}
