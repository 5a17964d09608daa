namespace KickPath.UiArt;

/// <summary>
/// The ball icons of the tries counter: a bright football for a try still in hand and a soft hollow slot for one used.
/// Both share one silhouette, so a place keeps its size when its icon changes.
/// </summary>
public static class Icons
{
    /// <summary>Side of every icon, pixels.</summary>
    public const int Size = 128;

    // Ball radius and outline width, fractions of the picture; the margin keeps neighbouring icons apart.
    private const float Radius = 0.44f;
    private const float Outline = 0.045f;

    private static readonly Rgba Ink = Rgba.Hex(0x1B2233);
    private static readonly Rgba Leather = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Shade = Rgba.Hex(0xC9D3E6);

    public static IReadOnlyList<(string Name, Func<float, float, Rgba> Shader)> All { get; } =
    [
        ("ballFilledIcon", Filled),
        ("ballEmptyIcon", Empty),
        ("hintFinger", Hand.Pointing),
    ];

    /// <summary>A white ball with dark patches, lit from the top left, in a dark outline.</summary>
    public static Rgba Filled(float u, float v)
    {
        float x = u - 0.5f;
        float y = v - 0.5f;
        float d = MathF.Sqrt((x * x) + (y * y));
        if (d > Radius)
        {
            return Rgba.Clear;
        }

        if (d > Radius - Outline)
        {
            return Ink;
        }

        // Shading: brighter towards the top left, a cooler tint at the lower right rim.
        float light = Math.Clamp(0.5f - (((x * 0.7f) + (y * 0.9f)) / Radius * 0.5f), 0f, 1f);
        float rim = Math.Clamp((d / (Radius - Outline)) - 0.75f, 0f, 0.25f) * 4f;
        var colour = Lerp(Shade, Leather, Math.Clamp(light + 0.35f - (rim * 0.3f), 0f, 1f));

        // The patches: a pentagon in the middle, five around it towards its corners, seams between them.
        const float centre = 0.15f;
        const float ring = 0.335f;
        const float outer = 0.12f;
        const float seam = 0.014f;
        bool patch = InPentagon(x, y, 0f, 0f, centre, -MathF.PI / 2f);
        for (int k = 0; k < 5 && !patch; k++)
        {
            float a = (-MathF.PI / 2f) + (k * 2f * MathF.PI / 5f);
            float cx = MathF.Cos(a) * ring;
            float cy = MathF.Sin(a) * ring;
            patch = InPentagon(x, y, cx, cy, outer, a + MathF.PI);
            if (!patch)
            {
                float ex = MathF.Cos(a) * centre;
                float ey = MathF.Sin(a) * centre;
                patch = DistanceToSegment(x, y, ex, ey, cx * 0.72f, cy * 0.72f) < seam;
            }
        }

        return patch ? Ink : colour;
    }

    /// <summary>A used place: a translucent dark disc in a light rim, the middle patch faintly showing.</summary>
    public static Rgba Empty(float u, float v)
    {
        float x = u - 0.5f;
        float y = v - 0.5f;
        float d = MathF.Sqrt((x * x) + (y * y));
        if (d > Radius)
        {
            return Rgba.Clear;
        }

        if (d > Radius - Outline)
        {
            return Rgba.Hex(0xFFFFFF, 0.85f);
        }

        var fill = Rgba.Hex(0x1B2233, 0.42f);
        return InPentagon(x, y, 0f, 0f, 0.15f, -MathF.PI / 2f) ? fill.Under(Rgba.Hex(0xFFFFFF, 0.22f)) : fill;
    }

    private static bool InPentagon(float x, float y, float cx, float cy, float radius, float firstCorner)
    {
        float apothem = radius * MathF.Cos(MathF.PI / 5f);
        float px = x - cx;
        float py = y - cy;
        for (int k = 0; k < 5; k++)
        {
            float n = firstCorner + (MathF.PI / 5f) + (k * 2f * MathF.PI / 5f);
            if ((px * MathF.Cos(n)) + (py * MathF.Sin(n)) > apothem)
            {
                return false;
            }
        }

        return true;
    }

    private static float DistanceToSegment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax;
        float dy = by - ay;
        float t = Math.Clamp((((x - ax) * dx) + ((y - ay) * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        float qx = ax + (t * dx) - x;
        float qy = ay + (t * dy) - y;
        return MathF.Sqrt((qx * qx) + (qy * qy));
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
