using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// Something a canvas draws on its element's rectangle: an image or a text label. Drawn while enabled on an active
/// object under an enabled canvas, in hierarchy order (later siblings on top). Alpha never hides an element from the
/// pointer: a fully transparent image still catches it while <see cref="CatchesPointer"/> is set.
/// </summary>
public abstract class UiGraphic : Component
{
    private Color _color = Color.White;

    /// <summary>Colour (a tint for textures), alpha included.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha alone.</summary>
    public float Alpha
    {
        get => _color.A;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>Whether the pointer stops at this element; off lets presses through to what lies beneath.</summary>
    public abstract bool CatchesPointer { get; set; }

    /// <summary>The element's rect transform, or none (it then fills its parent).</summary>
    public RectTransform? RectTransform => Owner.Get<RectTransform>();
}
