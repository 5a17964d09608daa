namespace KickPath.Platform.Splines;

/// <summary>How a spline runs between its control points.</summary>
public enum SplineType
{
    /// <summary>A smooth curve through every control point.</summary>
    CatmullRom = 0,

    /// <summary>Straight lines from point to point.</summary>
    Linear = 1,
}
