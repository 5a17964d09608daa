namespace KickPath.Desktop.Hosting;

/// <summary>The pixels of one drawn frame, RGBA rows from the top.</summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The colour at a pixel (clamped to the picture).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Mean brightness (0..255) of a square of pixels around a point.</summary>
    public double Brightness(int x, int y, int radius = 3)
    {
        double sum = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                var (r, g, b, _) = this[x + dx, y + dy];
                sum += (0.299 * r) + (0.587 * g) + (0.114 * b);
                n++;
            }
        }

        return sum / n;
    }
}
