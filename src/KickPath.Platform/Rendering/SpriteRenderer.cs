using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// A flat textured quad (an icon, an emoji, a marker), one unit wide in its own space unless sized. It either turns to
/// face the camera or keeps its object's pose, front toward its object's -z (seen by a camera looking along +z).
/// Sprites are blended like transparent materials and ordered by <see cref="Renderer.SortingOrder"/>.
/// </summary>
public class SpriteRenderer : Renderer
{
    /// <summary>Width and height of the quad in its own space.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The image, or none for a plain quad of <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Multiplies the texture; alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Turns to face the camera each frame, keeping the camera's up; otherwise posed by the transform.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Adds light instead of blending (glows).</summary>
    public bool Additive { get; set; }

    public override Bounds LocalBounds =>
        FaceCamera
            ? new(default, new Vector3(MathF.Max(Size.X, Size.Y) * 0.5f))
            : new(default, new Vector3(Size.X * 0.5f, Size.Y * 0.5f, 0.01f));
}
