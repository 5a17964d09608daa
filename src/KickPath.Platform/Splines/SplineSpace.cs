namespace KickPath.Platform.Splines;

/// <summary>Whether a spline's control points are world positions or positions in its object's own space.</summary>
public enum SplineSpace
{
    World = 0,
    Local = 1,
}
