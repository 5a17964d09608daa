using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Effects;

/// <summary>
/// A ribbon that follows its object and fades: points are laid as the object moves and dropped after <see cref="Time"/>.
/// The renderer draws <see cref="Points"/> oldest first, from <see cref="EndWidth"/>/<see cref="EndColor"/> at the oldest
/// to <see cref="StartWidth"/>/<see cref="StartColor"/> at the newest.
/// </summary>
/// <remarks>
/// While emitting, the newest point rides on the object itself, so the ribbon reaches it even between laid points.
/// A disabled trail is neither advanced nor drawn; its points wait until it is enabled again.
/// </remarks>
public partial class TrailRenderer : Component
{
    /// <summary>Highest <see cref="MaxPoints"/> accepted.</summary>
    public const int MaxPointsLimit = 100_000;

    private float _time = 0.5f;
    private float _startWidth = 0.2f;
    private float _endWidth;
    private float _minVertexDistance = 0.1f;
    private int _maxPoints = 1000;

    /// <summary>Seconds a point lives; not negative.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _time = value;
            }
        }
    }

    /// <summary>Width at the newest point, metres; not negative.</summary>
    public float StartWidth
    {
        get => _startWidth;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _startWidth = value;
            }
        }
    }

    /// <summary>Width at the oldest point, metres; not negative.</summary>
    public float EndWidth
    {
        get => _endWidth;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _endWidth = value;
            }
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Texture? Texture { get; set; }

    /// <summary>How far the object must move from the last laid point before another is laid, metres; not negative.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _minVertexDistance = value;
            }
        }
    }

    /// <summary>Whether new points are laid; when off, the points there are age and fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept; beyond it the oldest are dropped. 2 to <see cref="MaxPointsLimit"/>.</summary>
    public int MaxPoints
    {
        get => _maxPoints;
        set
        {
            if (value < 2 || value > MaxPointsLimit)
            {
                return;
            }

            _maxPoints = value;
            if (PointCount > value)
            {
                DropOldest(PointCount - value);
            }
        }
    }
}
