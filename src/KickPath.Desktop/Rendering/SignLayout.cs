namespace KickPath.Desktop.Rendering;

/// <summary>A rectangle on the screen in pixels: <see cref="X"/>/<see cref="Y"/> its top-left corner, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float CenterX => X + (Width * 0.5f);

    public float CenterY => Y + (Height * 0.5f);

    /// <summary>True when the two share more than their edges.</summary>
    public bool Overlaps(ScreenRect other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>True when the rectangle lies wholly inside a screen of <paramref name="width"/> by <paramref name="height"/> kept <paramref name="margin"/> from its edges.</summary>
    public bool IsInside(float width, float height, float margin) =>
        X >= margin - 0.01f && Y >= margin - 0.01f && Right <= width - margin + 0.01f && Bottom <= height - margin + 0.01f;

    public ScreenRect MovedTo(float x, float y) => this with { X = x, Y = y };
}

/// <summary>
/// Places signs on the screen so that each reads whole: inside the screen with a margin, and clear of every sign nearer
/// to the camera. The nearest sign keeps its place (pushed inside the screen if need be); each farther one, in order of
/// distance, takes the free place closest to where it wants to be, preferring to rise above the signs in its way (in a
/// view down the pitch the farther things lie higher), then to go below, then aside. Plain arithmetic, so the same scene
/// always gives the same places and nothing jumps from frame to frame while the signs keep their order.
/// </summary>
public static class SignLayout
{
    // Moving down or aside reads less well than rising above a nearer sign: it costs this much more per pixel.
    private const float DownCost = 1.5f;
    private const float SideCost = 2f;

    /// <summary>
    /// Fills <paramref name="placed"/> with the place of each of <paramref name="wanted"/> (same order), the signs being
    /// taken nearest first by <paramref name="depth"/>. A sign larger than the room inside the margins is kept at the
    /// top-left of that room; one that finds no free place stays where the screen's edge put it.
    /// </summary>
    public static void Arrange(ReadOnlySpan<ScreenRect> wanted, ReadOnlySpan<float> depth, Span<ScreenRect> placed,
        float width, float height, float margin, float gap)
    {
        if (depth.Length != wanted.Length || placed.Length < wanted.Length)
        {
            throw new ArgumentException("One depth and one place are needed for each sign.");
        }

        int n = wanted.Length;
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        // Insertion sort: a handful of signs, and equal depths keep their given order.
        for (int i = 1; i < n; i++)
        {
            int k = order[i];
            int j = i - 1;
            while (j >= 0 && depth[order[j]] > depth[k])
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = k;
        }

        for (int p = 0; p < n; p++)
        {
            int i = order[p];
            var home = Clamp(wanted[i], width, height, margin);
            var taken = order[..p];
            if (FirstOverlap(home, taken, placed) < 0)
            {
                placed[i] = home;
                continue;
            }

            var best = home;
            float bestCost = float.PositiveInfinity;
            Consider(Sweep(home, taken, placed, 0f, -1f, width, height, margin, gap), home, 1f, ref best, ref bestCost);
            Consider(Sweep(home, taken, placed, 0f, 1f, width, height, margin, gap), home, DownCost, ref best, ref bestCost);
            Consider(Sweep(home, taken, placed, -1f, 0f, width, height, margin, gap), home, SideCost, ref best, ref bestCost);
            Consider(Sweep(home, taken, placed, 1f, 0f, width, height, margin, gap), home, SideCost, ref best, ref bestCost);
            placed[i] = best;
        }
    }

    /// <summary>The rectangle moved the least that puts it inside the margins (a rectangle too big keeps to the top-left).</summary>
    public static ScreenRect Clamp(ScreenRect r, float width, float height, float margin)
    {
        float x = Math.Clamp(r.X, margin, MathF.Max(margin, width - margin - r.Width));
        float y = Math.Clamp(r.Y, margin, MathF.Max(margin, height - margin - r.Height));
        return r.MovedTo(x, y);
    }

    private static void Consider(ScreenRect? candidate, ScreenRect home, float weight, ref ScreenRect best, ref float bestCost)
    {
        if (candidate is not { } c)
        {
            return;
        }

        float cost = (MathF.Abs(c.X - home.X) + MathF.Abs(c.Y - home.Y)) * weight;
        if (cost < bestCost)
        {
            best = c;
            bestCost = cost;
        }
    }

    // Steps the sign past each placed sign in its way in one direction until it is clear; none once it would leave the
    // room inside the margins. Each step clears one sign, so as many steps as signs are enough.
    private static ScreenRect? Sweep(ScreenRect r, ReadOnlySpan<int> taken, ReadOnlySpan<ScreenRect> placed, float dx, float dy,
        float width, float height, float margin, float gap)
    {
        for (int step = 0; step <= taken.Length; step++)
        {
            int hit = FirstOverlap(r, taken, placed);
            if (hit < 0)
            {
                return r;
            }

            var o = placed[hit];
            r = dy < 0f ? r.MovedTo(r.X, o.Y - gap - r.Height)
                : dy > 0f ? r.MovedTo(r.X, o.Bottom + gap)
                : dx < 0f ? r.MovedTo(o.X - gap - r.Width, r.Y)
                : r.MovedTo(o.Right + gap, r.Y);
            if (!r.IsInside(width, height, margin))
            {
                return null;
            }
        }

        return null;
    }

    private static int FirstOverlap(ScreenRect r, ReadOnlySpan<int> taken, ReadOnlySpan<ScreenRect> placed)
    {
        for (int k = 0; k < taken.Length; k++)
        {
            if (placed[taken[k]].Overlaps(r))
            {
                return taken[k];
            }
        }

        return -1;
    }
}

/// <summary>A readable sign as the renderer drew it: the text and its place on the screen in pixels.</summary>
public readonly record struct PlacedSign(KickPath.Platform.Rendering.TextRenderer Text, ScreenRect Rect);
