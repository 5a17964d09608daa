using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Where many copies of one shape crowd a spot of the screen (the heap of balls in the net around the kicker at the
/// win, 300 balls riding in formation far down the pitch), many lie wholly behind nearer ones. The software
/// rasteriser still runs every one of their triangles through the few screen tiles the crowd covers, so the hidden
/// ones are left out before they are drawn: about a third of the heap in the net after a 300-ball goal.
/// <para>
/// Each cell (a pixel) keeps a view depth in front of which a shape already let through covers the whole cell. Only
/// solid shapes cover: a mesh that holds a sphere about its centre (a convex closed mesh, see
/// <see cref="MeshTopology.SolidRadius"/>). Through each cell inside the projected disc of that sphere the sphere's
/// front is bounded from behind, and the mesh around it lies in front of the sphere. A copy is left out only when, in
/// every cell its bounding sphere could reach, the nearest depth that sphere could have there lies behind the cell's
/// cover: what is left out could not have shown in any pixel, whatever the order the rest is drawn in.
/// </para>
/// </summary>
internal sealed class CoverageGrid
{
    public const int CellPixels = 1;

    // Cells along a row that share one worked-out depth when a sphere is added as cover.
    private const int CoverRun = 4;

    private float[] _depth = [];
    private int _cols;
    private int _rows;
    private float _width;
    private float _height;
    private Vector3 _eye;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _forward;
    private float _focalX;
    private float _focalY;
    private float _near;
    private int _dirtyCol0;
    private int _dirtyRow0;
    private int _dirtyCol1 = -1;
    private int _dirtyRow1 = -1;

    /// <summary>Copies left out since the last <see cref="Begin"/>.</summary>
    public int Hidden { get; private set; }

    /// <summary>Copies let through since the last <see cref="Begin"/> with a side to cut off.</summary>
    public int Cut { get; private set; }

    /// <summary>
    /// Starts a frame's grid for a camera at <paramref name="eye"/>: the projection's x and y scales
    /// (<paramref name="projection"/> M11 and M22) and the picture's size in pixels.
    /// </summary>
    public void Begin(int width, int height, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, Matrix4x4 projection, float near)
    {
        int cols = Math.Max(1, (width + CellPixels - 1) / CellPixels);
        int rows = Math.Max(1, (height + CellPixels - 1) / CellPixels);
        if (cols != _cols || rows != _rows || _depth.Length < cols * rows)
        {
            _cols = cols;
            _rows = rows;
            _depth = new float[cols * rows];
            Array.Fill(_depth, float.PositiveInfinity);
        }
        else
        {
            // Only the rows covered last time hold anything.
            for (int r = _dirtyRow0; r <= _dirtyRow1; r++)
            {
                Array.Fill(_depth, float.PositiveInfinity, (r * _cols) + _dirtyCol0, _dirtyCol1 - _dirtyCol0 + 1);
            }
        }

        _dirtyCol0 = _dirtyRow0 = int.MaxValue;
        _dirtyCol1 = _dirtyRow1 = int.MinValue;
        _width = width;
        _height = height;
        _eye = eye;
        _right = right;
        _up = up;
        _forward = forward;
        _focalX = MathF.Abs(projection.M11) * width * 0.5f;
        _focalY = MathF.Abs(projection.M22) * height * 0.5f;
        _near = near;
        Hidden = 0;
        Cut = 0;
    }

    /// <summary>
    /// Whether a copy inside the sphere (<paramref name="centre"/>, <paramref name="radius"/>) can show over what the
    /// grid holds so far. When it can and it holds a solid sphere (<paramref name="solidCentre"/>,
    /// <paramref name="solidRadius"/> &gt; 0), that sphere is added as cover for the copies after it.
    /// </summary>
    public bool Shows(Vector3 centre, float radius, Vector3 solidCentre, float solidRadius) =>
        Shows(centre, radius, solidCentre, solidRadius, out _);

    /// <summary>
    /// As <see cref="Shows(Vector3, float, Vector3, float)"/>; a copy that shows also gets in <paramref name="cut"/>
    /// a plane in the world (normal xyz, offset w) through the eye: the copy is wholly hidden where
    /// dot(normal, point) + offset is below zero, behind copies let through before, so it may be cut off there. A copy
    /// hidden on no side gets (0, 0, 0, 1), which keeps every point.
    /// </summary>
    public bool Shows(Vector3 centre, float radius, Vector3 solidCentre, float solidRadius, out Vector4 cut)
    {
        cut = new Vector4(0f, 0f, 0f, 1f);
        if (!float.IsFinite(radius) || radius < 0f)
        {
            return true;
        }

        if (Reach.Of(this, centre, radius) is { } reach)
        {
            if (IsCovered(reach))
            {
                Hidden++;
                return false;
            }

            cut = HiddenSide(reach);
            if (cut.W != 1f || cut.X != 0f || cut.Y != 0f || cut.Z != 0f)
            {
                Cut++;
            }
        }

        if (solidRadius > 0f && float.IsFinite(solidRadius))
        {
            Cover(solidCentre, solidRadius);
        }

        return true;
    }

    private bool IsCovered(in Reach reach)
    {
        // A copy that shows mostly shows at its middle: that cell is looked at first, which spares the walk over the
        // rest for most copies that are drawn. (Through it the sphere comes at least its radius before the centre's
        // plane.)
        int midC = (int)MathF.Floor(reach.Cx / CellPixels);
        int midR = (int)MathF.Floor(reach.Cy / CellPixels);
        if (midC >= reach.C0 && midC <= reach.C1 && midR >= reach.R0 && midR <= reach.R1 &&
            !(_depth[(midR * _cols) + midC] < reach.Z - reach.Radius))
        {
            return false;
        }

        // From the top of the picture down: in a heap seen from above, the nearer copies hide the lower part of
        // those behind, so a copy that shows is found out sooner from its top.
        for (int r = reach.R1; r >= reach.R0; r--)
        {
            if (!RowHidden(reach, r))
            {
                return false;
            }
        }

        return true;
    }

    // The side (below, above, left or right of a line of cells) along which the most of a shown copy's cells are
    // hidden, as the plane through the eye and that line; (0, 0, 0, 1) when no whole row or column at an edge is.
    private Vector4 HiddenSide(in Reach reach)
    {
        // Each side counts from its first line the sphere reaches: lines of the box it misses cut off nothing.
        int below = 0;
        bool belowCuts = false;
        while (reach.R0 + below <= reach.R1 && RowHidden(reach, reach.R0 + below, out bool met))
        {
            belowCuts |= met;
            below++;
        }

        if (reach.R0 + below > reach.R1)
        {
            // Hidden everywhere after all (a cell the quick look let through): nothing to cut by rows.
            return new Vector4(0f, 0f, 0f, 1f);
        }

        int above = 0;
        bool aboveCuts = false;
        while (reach.R1 - above > reach.R0 + below && RowHidden(reach, reach.R1 - above, out bool met))
        {
            aboveCuts |= met;
            above++;
        }

        below = belowCuts ? below : 0;
        above = aboveCuts ? above : 0;
        if (below == 0 && above == 0)
        {
            return new Vector4(0f, 0f, 0f, 1f);
        }

        // A point of the world lies on the line of the grid p pixels up when focal * (its height in the view) equals
        // (p - half the picture) * (its depth): the plane through the eye and that line.
        bool keepAbove = below >= above;
        float line = (keepAbove ? reach.R0 + below : reach.R1 - above + 1) * CellPixels;
        var normal = (_focalY * _up) - ((line - (_height * 0.5f)) * _forward);
        normal = keepAbove ? normal : -normal;
        var plane = new Vector4(normal, -Vector3.Dot(normal, _eye));
        return float.IsFinite(plane.X) && float.IsFinite(plane.Y) && float.IsFinite(plane.Z) && float.IsFinite(plane.W)
            ? plane
            : new Vector4(0f, 0f, 0f, 1f);
    }

    private bool RowHidden(in Reach reach, int r) => RowHidden(reach, r, out _);

    // Whether every cell of the row is hidden; met: whether the sphere reaches any of them at all.
    private bool RowHidden(in Reach reach, int r, out bool met)
    {
        met = false;
        // Across the row the sphere comes no nearer than through its point nearest the centre: cells covered in front
        // of that need no closer look, and the cells it cannot reach at all are skipped.
        float rowTop = r * CellPixels;
        float rowBottom = rowTop + CellPixels;
        float dyNear = (reach.Cy >= rowTop && reach.Cy <= rowBottom ? 0f
            : MathF.Min(MathF.Abs(rowTop - reach.Cy), MathF.Abs(rowBottom - reach.Cy))) * reach.MetresY;
        float across2 = reach.MissBeyond2 - (dyNear * dyNear);
        if (across2 < 0f)
        {
            return true;
        }

        float rowNearest = reach.Z - (dyNear > reach.RhoPeak ? Ahead(dyNear, reach.Sin, reach.Cos2, reach.R2) : reach.ReachAhead);
        float across = MathF.Sqrt(across2) / reach.MetresX;
        int c0 = Math.Max(reach.C0, (int)MathF.Floor((reach.Cx - across) / CellPixels) - 1);
        int c1 = Math.Min(reach.C1, (int)MathF.Floor((reach.Cx + across) / CellPixels) + 1);
        int row = r * _cols;
        for (int c = c0; c <= c1; c++)
        {
            if (_depth[row + c] < rowNearest)
            {
                met = true;
                continue;
            }

            if (!CellHidden(reach, r, c, ref met))
            {
                return false;
            }
        }

        return true;
    }

    private bool CellHidden(in Reach s, int r, int c)
    {
        bool met = false;
        return CellHidden(s, r, c, ref met);
    }

    // Whether no ray through the cell can meet the sphere before the cover the cell holds (or meets it at all);
    // met is set when some ray through it can meet the sphere.
    private bool CellHidden(in Reach s, int r, int c, ref bool met)
    {
        float rowTop = r * CellPixels;
        float rowBottom = rowTop + CellPixels;
        float dyNear = (s.Cy >= rowTop && s.Cy <= rowBottom ? 0f : MathF.Min(MathF.Abs(rowTop - s.Cy), MathF.Abs(rowBottom - s.Cy))) * s.MetresY;
        float colLeft = c * CellPixels;
        float colRight = colLeft + CellPixels;
        float dxNear = (s.Cx >= colLeft && s.Cx <= colRight ? 0f : MathF.Min(MathF.Abs(colLeft - s.Cx), MathF.Abs(colRight - s.Cx))) * s.MetresX;
        float rhoMin2 = (dxNear * dxNear) + (dyNear * dyNear);
        if (rhoMin2 > s.MissBeyond2)
        {
            // No ray through this cell meets the sphere.
            return true;
        }

        met = true;
        float cover = _depth[(r * _cols) + c];
        if (cover < s.Nearest)
        {
            // Covered in front of anything of the sphere.
            return true;
        }

        float dyFar = MathF.Max(MathF.Abs(rowTop - s.Cy), MathF.Abs(rowBottom - s.Cy)) * s.MetresY;
        float dxFar = MathF.Max(MathF.Abs(colLeft - s.Cx), MathF.Abs(colRight - s.Cx)) * s.MetresX;
        float rhoMin = MathF.Sqrt(rhoMin2);
        float rhoMax = MathF.Sqrt((dxFar * dxFar) + (dyFar * dyFar));
        float ahead = rhoMin > s.RhoPeak ? Ahead(rhoMin, s.Sin, s.Cos2, s.R2)
            : rhoMax < s.RhoPeak ? Ahead(rhoMax, s.Sin, s.Cos2, s.R2)
            : s.ReachAhead;
        return cover < s.Z - ahead;
    }

    /// <summary>A bounding sphere as the grid sees it: its cells and how near it can come through each.</summary>
    private readonly record struct Reach(
        int C0, int C1, int R0, int R1, float Cx, float Cy, float Z, float Radius, float MetresX, float MetresY,
        float Sin, float Cos2, float R2, float ReachAhead, float RhoPeak, float MissBeyond2, float Nearest)
    {
        // None when the sphere reaches the near plane or lies off the picture: such a copy is always drawn whole.
        public static Reach? Of(CoverageGrid g, Vector3 centre, float radius)
        {
            var d = centre - g._eye;
            float z = Vector3.Dot(d, g._forward);
            float zNear = z - radius;
            if (zNear <= g._near)
            {
                return null;
            }

            float x = Vector3.Dot(d, g._right);
            float y = Vector3.Dot(d, g._up);
            float zFar = z + radius;
            // The sphere lies in the view-space box around it; x / z over that box is widest at its corners.
            float left = g._focalX * MathF.Min((x - radius) / zNear, (x - radius) / zFar);
            float right = g._focalX * MathF.Max((x + radius) / zNear, (x + radius) / zFar);
            float bottom = g._focalY * MathF.Min((y - radius) / zNear, (y - radius) / zFar);
            float top = g._focalY * MathF.Max((y + radius) / zNear, (y + radius) / zFar);
            if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(bottom) || !float.IsFinite(top))
            {
                return null;
            }

            // Cells from the picture's centre, up the picture and to its right as the grid's axes go.
            int c0 = CellOf(left + (g._width * 0.5f));
            int c1 = CellOf(right + (g._width * 0.5f));
            int r0 = CellOf(bottom + (g._height * 0.5f));
            int r1 = CellOf(top + (g._height * 0.5f));
            if (c1 < 0 || r1 < 0 || c0 >= g._cols || r0 >= g._rows)
            {
                return null;
            }

            // A ray through the plane facing the camera at the centre's depth, rho from the centre, at an angle theta
            // off the view axis (taken at its widest over the box): it meets the sphere only if rho cos(theta) <= r,
            // and then at most rho sin(theta) + sqrt(r^2 - rho^2 cos^2(theta)) before that plane; over all rho that
            // is at most r / cos(theta), reached at rho = r tan(theta).
            float edgeX = MathF.Max(MathF.Abs(left), MathF.Abs(right)) / g._focalX;
            float edgeY = MathF.Max(MathF.Abs(bottom), MathF.Abs(top)) / g._focalY;
            float tan2 = (edgeX * edgeX) + (edgeY * edgeY);
            float cos = 1f / MathF.Sqrt(1f + tan2);
            float cos2 = cos * cos;
            float r2 = radius * radius;
            float reach = radius / cos;
            return new Reach(
                Math.Max(c0, 0), Math.Min(c1, g._cols - 1), Math.Max(r0, 0), Math.Min(r1, g._rows - 1),
                (g._focalX * x / z) + (g._width * 0.5f), (g._focalY * y / z) + (g._height * 0.5f), z, radius,
                z / g._focalX, z / g._focalY, MathF.Sqrt(tan2) * cos, cos2, r2, reach, radius * MathF.Sqrt(tan2),
                r2 / cos2, z - reach);
        }
    }

    // How far before the centre's plane a ray rho from the centre can meet the sphere (see IsCovered).
    private static float Ahead(float rho, float sin, float cos2, float r2) =>
        (rho * sin) + MathF.Sqrt(MathF.Max(0f, r2 - (rho * rho * cos2)));

    private void Cover(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z - radius <= _near)
        {
            return;
        }

        // The disc through the centre facing the camera projects to this circle: the cells wholly inside it are covered.
        float cx = (_focalX * Vector3.Dot(d, _right) / z) + (_width * 0.5f);
        float cy = (_focalY * Vector3.Dot(d, _up) / z) + (_height * 0.5f);
        float rx = _focalX * radius / z;
        float ry = _focalY * radius / z;
        if (!float.IsFinite(cx) || !float.IsFinite(cy) || !float.IsFinite(rx) || !float.IsFinite(ry) || rx < CellPixels || ry < CellPixels)
        {
            return;
        }

        // Along the ray through a point of the disc rho from the centre, the sphere begins at least
        // sqrt(r^2 - rho^2) - rho sin(theta) before the disc, theta being the ray's angle off the view axis (taken at
        // its widest over the disc), and cos(theta) of that is depth.
        float edgeX = MathF.Max(MathF.Abs(cx - rx - (_width * 0.5f)), MathF.Abs(cx + rx - (_width * 0.5f))) / _focalX;
        float edgeY = MathF.Max(MathF.Abs(cy - ry - (_height * 0.5f)), MathF.Abs(cy + ry - (_height * 0.5f))) / _focalY;
        float tan2 = (edgeX * edgeX) + (edgeY * edgeY);
        float cos = 1f / MathF.Sqrt(1f + tan2);
        float sin = MathF.Sqrt(tan2) * cos;
        float metresX = z / _focalX;
        float metresY = z / _focalY;
        float r2 = radius * radius;

        int r0 = Math.Max(0, (int)MathF.Ceiling((cy - ry) / CellPixels));
        int r1 = Math.Min(_rows - 1, (int)MathF.Floor((cy + ry) / CellPixels) - 1);
        for (int r = r0; r <= r1; r++)
        {
            // The cell row spans [top, bottom]; the circle's chord is narrowest at the row's edge farther from the centre.
            float top = r * CellPixels;
            float bottom = top + CellPixels;
            float dy = MathF.Max(MathF.Abs(top - cy), MathF.Abs(bottom - cy)) / ry;
            if (dy >= 1f)
            {
                continue;
            }

            float half = rx * MathF.Sqrt(1f - (dy * dy));
            int c0 = Math.Max(0, (int)MathF.Ceiling((cx - half) / CellPixels));
            int c1 = Math.Min(_cols - 1, (int)MathF.Floor((cx + half) / CellPixels) - 1);
            if (c0 > c1)
            {
                continue;
            }

            _dirtyCol0 = Math.Min(_dirtyCol0, c0);
            _dirtyRow0 = Math.Min(_dirtyRow0, r);
            _dirtyCol1 = Math.Max(_dirtyCol1, c1);
            _dirtyRow1 = Math.Max(_dirtyRow1, r);
            int row = r * _cols;
            float dyMetres = dy * ry * metresY;
            // A few cells at a time share the depth worked out at the corner of the run farthest from the centre: the
            // front there lies behind the front anywhere in the run, so each cell still holds a depth the sphere
            // covers it in front of, for a fraction of the square roots.
            for (int a = c0; a <= c1; a += CoverRun)
            {
                int b = Math.Min(a + CoverRun - 1, c1);
                float dx = MathF.Max(MathF.Abs((a * CellPixels) - cx), MathF.Abs(((b + 1) * CellPixels) - cx)) * metresX;
                float rho2 = (dx * dx) + (dyMetres * dyMetres);
                float front = r2 > rho2 ? (MathF.Sqrt(r2 - rho2) - (MathF.Sqrt(rho2) * sin)) * cos : 0f;
                float depth = z - MathF.Max(0f, front);
                for (int c = a; c <= b; c++)
                {
                    ref float cell = ref _depth[row + c];
                    if (depth < cell)
                    {
                        cell = depth;
                    }
                }
            }
        }
    }

    private static int CellOf(float pixel) =>
        pixel < -CellPixels ? -1 : pixel > int.MaxValue / 2f ? int.MaxValue / 2 : (int)MathF.Floor(pixel / CellPixels);
}
