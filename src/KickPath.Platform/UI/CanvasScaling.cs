namespace KickPath.Platform.UI;

/// <summary>How a canvas turns its reference resolution into the real screen size.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// The reference rectangle fits the screen whole: the smaller of the width and height ratios wins, so nothing laid
    /// out inside the reference size ever leaves the screen; the spare room on the long side goes to stretched elements.
    /// </summary>
    Fit,

    /// <summary>
    /// A blend of the width and height ratios by <see cref="Canvas.Match"/> (0 follows the width, 1 the height), averaged
    /// in log space so halving one side and doubling the other keeps the scale.
    /// </summary>
    Match,
}
