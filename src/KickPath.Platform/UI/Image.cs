using KickPath.Platform.Rendering;

namespace KickPath.Platform.UI;

/// <summary>
/// A filled rectangle: a texture tinted by <see cref="UiGraphic.Color"/>, or the plain colour when there is no texture.
/// Plain rectangles may have rounded corners (buttons). Catches the pointer unless told otherwise.
/// </summary>
public sealed class Image : UiGraphic
{
    private float _cornerRadius;

    /// <summary>The picture, or none for a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Radius of rounded corners in canvas units (plain colour only); 0 for square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _cornerRadius = Math.Max(0f, value);
        }
    }

    public override bool CatchesPointer { get; set; } = true;
}
