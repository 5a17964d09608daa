using System.Numerics;

namespace KickPath.Platform.UI;

/// <summary>
/// A rectangle in a UI element's own space: canvas units, x right, y up, <see cref="X"/>/<see cref="Y"/> the lower-left
/// corner. An element's own rectangle is measured from its pivot, so the pivot is the point (0, 0).
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when <paramref name="point"/> lies inside or on the edge (an empty or flipped rectangle holds nothing).</summary>
    public bool Contains(Vector2 point) =>
        Width >= 0f && Height >= 0f && point.X >= X && point.Y >= Y && point.X <= X + Width && point.Y <= Y + Height;
}
