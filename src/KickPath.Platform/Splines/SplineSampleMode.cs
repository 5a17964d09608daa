namespace KickPath.Platform.Splines;

/// <summary>How a spline is sampled to measure distances along it.</summary>
public enum SplineSampleMode
{
    /// <summary>The same number of samples on every segment (<see cref="Spline.SamplesPerSegment"/>).</summary>
    Uniform = 0,

    /// <summary>More samples where the curve bends, few on straight stretches, to a set accuracy.</summary>
    Optimized = 1,
}
