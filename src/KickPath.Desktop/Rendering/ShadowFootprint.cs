using KickPath.Platform.Mathematics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Where a sun's map holds anything but its clear, on a coarse grid over the map: the cells the casters drawn into it
/// may have touched, widened by the reach of the filtered reads. A surface whose place in the map misses every marked
/// cell reads only cleared texels there, which are lit: its shadow reads are left out of its program, for the same
/// picture. The map holds only moving things, so most of a level (the stands, the goal, the far pitch) lies where the
/// map is clear, and the software driver pays every read at every fragment.
/// </summary>
internal sealed class ShadowFootprint
{
    /// <summary>Cells along each side of the map.</summary>
    internal const int Cells = 32;

    // Texels around a point the shading may read: the four filtered reads lie a texel off each way and each blends a
    // 2x2 block; one more for rounding at the edge of a triangle.
    private const float ReachTexels = 3f;

    private readonly uint[] _rows = new uint[Cells];
    private float _reach;

    /// <summary>Whether anything was marked since the last clear.</summary>
    public bool Any { get; private set; }

    /// <summary>Starts over for a map of <paramref name="mapSize"/> texels a side, cleared to lit.</summary>
    public void Clear(int mapSize)
    {
        Array.Clear(_rows);
        _reach = 2f * ReachTexels / Math.Max(1, mapSize);
        Any = false;
    }

    /// <summary>Marks the cells under a caster's box, given in the map's clip space (-1..1 across the map).</summary>
    public void Mark(in Bounds clipBox)
    {
        if (!Span(clipBox, out int x0, out int x1, out int y0, out int y1))
        {
            return;
        }

        uint bits = RowBits(x0, x1);
        for (int y = y0; y <= y1; y++)
        {
            _rows[y] |= bits;
        }

        Any = true;
    }

    /// <summary>Whether a surface's box, in the map's clip space, may read anything the casters left in the map.</summary>
    public bool Touches(in Bounds clipBox)
    {
        if (!Any || !Span(clipBox, out int x0, out int x1, out int y0, out int y1))
        {
            return false;
        }

        uint bits = RowBits(x0, x1);
        for (int y = y0; y <= y1; y++)
        {
            if ((_rows[y] & bits) != 0)
            {
                return true;
            }
        }

        return false;
    }

    // The cells a box covers once widened by the reads' reach; false when it lies wholly off the map (or is not a number).
    private bool Span(in Bounds box, out int x0, out int x1, out int y0, out int y1)
    {
        var min = box.Min;
        var max = box.Max;
        float r = _reach;
        x0 = x1 = y0 = y1 = 0;
        if (!(max.X + r >= -1f && min.X - r <= 1f && max.Y + r >= -1f && min.Y - r <= 1f))
        {
            return false;
        }

        x0 = Cell(min.X - r);
        x1 = Cell(max.X + r);
        y0 = Cell(min.Y - r);
        y1 = Cell(max.Y + r);
        return true;
    }

    private static int Cell(float clip) => Math.Clamp((int)MathF.Floor((clip + 1f) * 0.5f * Cells), 0, Cells - 1);

    private static uint RowBits(int x0, int x1) =>
        (x1 - x0 >= Cells - 1 ? uint.MaxValue : ((1u << (x1 - x0 + 1)) - 1u)) << x0;
}
