namespace KickPath.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (tint), an optional texture, lit by the sun or flat, opaque or see-through, and an
/// optional glow that ignores light. Many renderers may share one material; sharing one is what lets copies of a mesh be
/// drawn in one batch.
/// </summary>
public class Material
{
    private float _shininess;
    private float _edgeDarkening;

    public Material()
    {
    }

    public Material(Color color, bool lit = true)
    {
        Color = color;
        Lit = lit;
    }

    /// <summary>A name for logs and content ("Materials/grass").</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Multiplies the texture (or is the colour, without one). Its alpha matters only when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Shaded by the sun, the sky light and shadows; an unlit material shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended over what is behind it, drawn after opaque things from back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1 (glossy).</summary>
    public float Shininess
    {
        get => _shininess;
        set
        {
            if (float.IsFinite(value))
            {
                _shininess = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// How much a lit surface darkens towards its outline as seen, 0 (not at all) to 1 (black at the rim): round things
    /// touching one another, such as a heap of balls, then read as separate shapes at any distance.
    /// </summary>
    public float EdgeDarkening
    {
        get => _edgeDarkening;
        set
        {
            if (float.IsFinite(value))
            {
                _edgeDarkening = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Draws both faces of each triangle (flags, nets, leaves).</summary>
    public bool DoubleSided { get; set; }

    public override string ToString() => Name.Length > 0 ? Name : $"Material {Color}";
}
