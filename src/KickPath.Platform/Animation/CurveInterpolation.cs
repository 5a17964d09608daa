namespace KickPath.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>At an even rate.</summary>
    Linear,

    /// <summary>Easing out of one key and into the next (no overshoot).</summary>
    Smooth,

    /// <summary>Holding each key's value until the next key.</summary>
    Step,
}
