using System.Numerics;

namespace KickPath.TextureGen;

/// <summary>
/// A square RGBA picture painted with soft-edged shapes: each shape's coverage of a pixel comes from its distance to
/// the shape's edge, so edges are smooth at any size. Colours are straight (not premultiplied) RGBA 0..1.
/// </summary>
public sealed class Picture
{
    private readonly Vector4[] _pixels;

    public Picture(int size)
    {
        Width = size;
        Height = size;
        _pixels = new Vector4[size * size];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Vector4 Hex(string hex)
    {
        int v = Convert.ToInt32(hex[1..], 16);
        return hex.Length == 9
            ? new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f
            : new Vector4(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b, a) = Bytes(x, y);
                int i = ((y * Width) + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }

        return rgba;
    }

    public (byte R, byte G, byte B, byte A) Bytes(int x, int y)
    {
        var p = Vector4.Clamp(_pixels[(y * Width) + x], Vector4.Zero, Vector4.One) * 255f;
        return ((byte)MathF.Round(p.X), (byte)MathF.Round(p.Y), (byte)MathF.Round(p.Z), (byte)MathF.Round(p.W));
    }

    /// <summary>
    /// Fills where <paramref name="distance"/> (a signed distance in shares of the picture's width, inside below zero)
    /// says, with its edge smoothed over a pixel.
    /// </summary>
    public void Fill(Vector4 color, Func<Vector2, float> distance) => Paint(color, distance);

    /// <summary>A filled disc; coordinates are shares of the picture's size (0..1, y down).</summary>
    public void Disc(float cx, float cy, float r, Vector4 color) =>
        Paint(color, p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

    /// <summary>A filled ellipse.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Vector4 color) =>
        Paint(color, p =>
        {
            var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
            return (q.Length() - 1f) * MathF.Min(rx, ry);
        });

    /// <summary>A ring of the given thickness around radius <paramref name="r"/>.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Vector4 color) =>
        Paint(color, p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - (thickness * 0.5f));

    /// <summary>A thick stroke from a to b with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Vector4 color) =>
        Paint(color, p => SegmentDistance(p, new Vector2(ax, ay), new Vector2(bx, by)) - (thickness * 0.5f));

    /// <summary>A thick arc with round ends, angles in degrees (0 = right, 90 = down).</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg, float thickness, Vector4 color)
    {
        const int Steps = 48;
        var points = new Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float a = float.DegreesToRadians(fromDeg + ((toDeg - fromDeg) * i / Steps));
            points[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        Paint(color, p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i < Steps; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
            }

            return best - (thickness * 0.5f);
        });
    }

    /// <summary>A half disc below (or above) its centre line: an open mouth.</summary>
    public void HalfDisc(float cx, float cy, float r, bool lower, Vector4 color) =>
        Paint(color, p =>
        {
            float d = Vector2.Distance(p, new Vector2(cx, cy)) - r;
            float side = lower ? cy - p.Y : p.Y - cy;
            return MathF.Max(d, side);
        });

    /// <summary>A tear drop: a disc with a tapering point on top.</summary>
    public void Drop(float cx, float cy, float r, Vector4 color)
    {
        Disc(cx, cy, r, color);
        Line(cx, cy - (r * 0.4f), cx, cy - (r * 1.6f), r * 0.9f, color);
        Line(cx, cy - (r * 1.4f), cx, cy - (r * 2.1f), r * 0.35f, color);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Blends <paramref name="color"/> over every pixel by its coverage (signed distance in picture shares).</summary>
    private void Paint(Vector4 color, Func<Vector2, float> distance)
    {
        float pixel = 1f / Width;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - (distance(p) / pixel), 0f, 1f) * color.W;
                if (coverage <= 0f)
                {
                    continue;
                }

                ref var dst = ref _pixels[(y * Width) + x];
                float outA = coverage + (dst.W * (1f - coverage));
                var rgb = ((new Vector3(color.X, color.Y, color.Z) * coverage) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - coverage))) / MathF.Max(outA, 1e-6f);
                dst = new Vector4(rgb, outA);
            }
        }
    }
}
