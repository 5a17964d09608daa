namespace KickPath.UiArt;

/// <summary>
/// The first level's hint: a white pointing hand in a dark outline, the index finger straight up with its tip at the
/// top middle of the picture (where the hint places the point being drawn), the other fingers curled into the palm.
/// </summary>
public static class Hand
{
    private const float Outline = 0.035f;

    private static readonly Rgba Ink = Rgba.Hex(0x1B2233);
    private static readonly Rgba Skin = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Shade = Rgba.Hex(0xC9D3E6);

    /// <summary>The hand: inside the shape white shaded towards the right, its rim dark.</summary>
    public static Rgba Pointing(float u, float v)
    {
        float d = Distance(u, v);
        if (d > 0f)
        {
            return Rgba.Clear;
        }

        if (d > -Outline)
        {
            return Ink;
        }

        // The curled fingers' creases, drawn in the outline's colour.
        for (int k = 0; k < 2; k++)
        {
            float cx = 0.6f + (k * 0.13f);
            if (MathF.Abs(u - cx) < 0.012f && v > 0.5f && v < 0.66f)
            {
                return Ink;
            }
        }

        float light = Math.Clamp(1.1f - (u * 0.9f), 0f, 1f);
        return new Rgba(
            Shade.R + ((Skin.R - Shade.R) * light),
            Shade.G + ((Skin.G - Shade.G) * light),
            Shade.B + ((Skin.B - Shade.B) * light));
    }

    // Signed distance to the hand's outline (negative inside): the finger, the fist of curled fingers and the thumb.
    private static float Distance(float u, float v)
    {
        float finger = Capsule(u, v, 0.5f, 0.12f, 0.5f, 0.6f, 0.085f);
        float fist = RoundBox(u, v, 0.62f, 0.68f, 0.2f, 0.19f, 0.1f);
        float thumb = Capsule(u, v, 0.46f, 0.74f, 0.3f, 0.6f, 0.075f);
        return MathF.Min(finger, MathF.Min(fist, thumb));
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp(((px * dx) + (py * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        float ex = px - (dx * h), ey = py - (dy * h);
        return MathF.Sqrt((ex * ex) + (ey * ey)) - r;
    }

    private static float RoundBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - hx + r;
        float qy = MathF.Abs(y - cy) - hy + r;
        float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
