using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Text drawn in the world (gate labels, letters on cubes) with the bundled bold font. Lines split at '\n'. The text is
/// anchored at its object's position, centred vertically; it faces the camera or lies in its object's xy plane, readable
/// from its -z side (by a camera looking along +z).
/// </summary>
public class TextRenderer : Renderer
{
    private string _text = string.Empty;
    private float _size = 0.5f;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float Size
    {
        get => _size;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _size = value;
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A dark rim around the letters so they read on any background; clear for none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Turns to face the camera each frame; otherwise posed by the transform.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Hidden by nearer geometry; off draws it on top of everything.</summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>
    /// A sign the player must be able to read whole (a gate's operation): drawn facing the camera on top of the world,
    /// kept inside the screen with a margin even when its anchor is off it, no taller than a set share of the screen,
    /// and moved aside from the nearer signs instead of covering or being covered by them. Signs behind the camera are
    /// not drawn.
    /// </summary>
    public bool KeepReadable { get; set; }

    /// <summary>A rough box (0.6 of the size per character) for culling; the drawing measures the real glyphs.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            int longest = 0;
            int lines = 1;
            int run = 0;
            foreach (char c in _text)
            {
                if (c == '\n')
                {
                    lines++;
                    run = 0;
                }
                else
                {
                    run++;
                    longest = Math.Max(longest, run);
                }
            }

            float half = MathF.Max(longest * _size * 0.6f, lines * _size);
            return new Bounds(default, new Vector3(half, half, half));
        }
    }
}
