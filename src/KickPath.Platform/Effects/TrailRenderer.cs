using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Effects;

/// <summary>
/// A ribbon that follows its object and fades: points are laid as the object moves and dropped after <see cref="Time"/>.
/// The renderer draws <see cref="Points"/> oldest first, from <see cref="EndWidth"/>/<see cref="EndColor"/> at the oldest
/// to <see cref="StartWidth"/>/<see cref="StartColor"/> at the newest.
/// </summary>
public partial class TrailRenderer : Component
{
    private TrailPoint[] _points = new TrailPoint[64];

    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(0, PointCount);

    public int PointCount { get; private set; }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Texture? Texture { get; set; }
}
