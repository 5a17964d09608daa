using System.Numerics;

namespace KickPath.Platform.Tests.Content;

/// <summary>A plain data class of the test assembly, built from a JSON object.</summary>
public sealed class Waypoint
{
    public Vector3 Point;
    public float Wait;
}
