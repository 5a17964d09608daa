using System.Numerics;

namespace KickPath.Platform.Splines;

/// <summary>A point of a spline: where it is, which way the spline runs there (unit length), and its fraction.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Direction, double Percent);
