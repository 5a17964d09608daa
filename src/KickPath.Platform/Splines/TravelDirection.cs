namespace KickPath.Platform.Splines;

/// <summary>Which way <see cref="Spline.Travel(double, float, TravelDirection, out float)"/> moves along the spline.</summary>
public enum TravelDirection
{
    Forward = 0,
    Backward = 1,
}
