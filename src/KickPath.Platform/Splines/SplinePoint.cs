using System.Numerics;

namespace KickPath.Platform.Splines;

/// <summary>A control point of a spline.</summary>
public readonly record struct SplinePoint(Vector3 Position);
