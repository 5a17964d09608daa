namespace KickPath.UiArt;

/// <summary>
/// A square picture painted by a shader: a function from a point (0..1 across, 0..1 down) to a colour with alpha.
/// Each pixel averages 4 × 4 samples, so edges come out smooth.
/// </summary>
public static class Picture
{
    private const int Samples = 4;

    /// <summary>RGBA bytes, rows from the top, of a <paramref name="size"/> × <paramref name="size"/> picture.</summary>
    public static byte[] Paint(int size, Func<float, float, Rgba> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Averaged with premultiplied alpha, so transparent samples add no colour of their own.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + ((sx + 0.5f) / Samples)) / size;
                        float v = (y + ((sy + 0.5f) / Samples)) / size;
                        var c = shader(u, v);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                int i = ((y * size) + x) * 4;
                float n = Samples * Samples;
                pixels[i + 3] = ToByte(a / n);
                if (a > 0f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
            }
        }

        return pixels;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>A colour with alpha, each 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Clear => new(0f, 0f, 0f, 0f);

    /// <summary><paramref name="top"/> laid over this colour.</summary>
    public Rgba Under(Rgba top)
    {
        float a = top.A + (A * (1f - top.A));
        if (a <= 0f)
        {
            return Clear;
        }

        float below = A * (1f - top.A);
        float Mix(float t, float b) => ((t * top.A) + (b * below)) / a;
        return new Rgba(Mix(top.R, R), Mix(top.G, G), Mix(top.B, B), a);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Hex(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
