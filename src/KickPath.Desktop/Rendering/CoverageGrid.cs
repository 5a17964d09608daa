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
    }

    /// <summary>
    /// Whether a copy inside the sphere (<paramref name="centre"/>, <paramref name="radius"/>) can show over what the
    /// grid holds so far. When it can and it holds a solid sphere (<paramref name="solidCentre"/>,
    /// <paramref name="solidRadius"/> &gt; 0), that sphere is added as cover for the copies after it.
    /// </summary>
    public bool Shows(Vector3 centre, float radius, Vector3 solidCentre, float solidRadius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
        {
            return true;
        }

        if (IsCovered(centre, radius))
        {
            Hidden++;
            return false;
        }

        if (solidRadius > 0f && float.IsFinite(solidRadius))
        {
            Cover(solidCentre, solidRadius);
        }

        return true;
    }

    private bool IsCovered(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        float zNear = z - radius;
        if (zNear <= _near)
        {
            return false;
        }

        float x = Vector3.Dot(d, _right);
        float y = Vector3.Dot(d, _up);
        float zFar = z + radius;
        // The sphere lies in the view-space box around it; x / z over that box is widest at its corners.
        float left = _focalX * MathF.Min((x - radius) / zNear, (x - radius) / zFar);
        float right = _focalX * MathF.Max((x + radius) / zNear, (x + radius) / zFar);
        float bottom = _focalY * MathF.Min((y - radius) / zNear, (y - radius) / zFar);
        float top = _focalY * MathF.Max((y + radius) / zNear, (y + radius) / zFar);
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(bottom) || !float.IsFinite(top))
        {
            return false;
        }

        // Cells from the picture's centre; whether up is down the rows does not matter as long as both ways agree.
        int c0 = CellOf(left + (_width * 0.5f));
        int c1 = CellOf(right + (_width * 0.5f));
        int r0 = CellOf(bottom + (_height * 0.5f));
        int r1 = CellOf(top + (_height * 0.5f));
        if (c1 < 0 || r1 < 0 || c0 >= _cols || r0 >= _rows)
        {
            return false;
        }

        c0 = Math.Max(c0, 0);
        r0 = Math.Max(r0, 0);
        c1 = Math.Min(c1, _cols - 1);
        r1 = Math.Min(r1, _rows - 1);

        // A ray through the plane facing the camera at the centre's depth, rho from the centre, at an angle theta
        // off the view axis (taken at its widest over the box): it meets the sphere only if rho cos(theta) <= r, and
        // then at most rho sin(theta) + sqrt(r^2 - rho^2 cos^2(theta)) before that plane; over all rho that is at most
        // r / cos(theta), reached at rho = r tan(theta).
        float edgeX = MathF.Max(MathF.Abs(left), MathF.Abs(right)) / _focalX;
        float edgeY = MathF.Max(MathF.Abs(bottom), MathF.Abs(top)) / _focalY;
        float tan2 = (edgeX * edgeX) + (edgeY * edgeY);
        float cos = 1f / MathF.Sqrt(1f + tan2);
        float cos2 = cos * cos;
        float sin = MathF.Sqrt(tan2) * cos;
        float r2 = radius * radius;
        float reach = radius / cos;
        float rhoPeak = radius * MathF.Sqrt(tan2);
        float missBeyond2 = r2 / cos2;
        float cx = (_focalX * x / z) + (_width * 0.5f);
        float cy = (_focalY * y / z) + (_height * 0.5f);
        float metresX = z / _focalX;
        float metresY = z / _focalY;
        // Nothing of the sphere lies nearer than this anywhere: a cell covered in front of it needs no closer look.
        float nearest = z - reach;
        // A copy that shows mostly shows at its middle: that cell is looked at first, which spares the walk over the
        // rest for most copies that are drawn.
        int midC = (int)MathF.Floor(cx / CellPixels);
        int midR = (int)MathF.Floor(cy / CellPixels);
        // (Through the middle cell the sphere comes at least its radius before the centre's plane.)
        if (midC >= c0 && midC <= c1 && midR >= r0 && midR <= r1 && !(_depth[(midR * _cols) + midC] < z - radius))
        {
            return false;
        }

        // From the top of the picture down: in a heap seen from above, the nearer copies hide the lower part of
        // those behind, so a copy that shows is found out sooner from its top.
        for (int r = r1; r >= r0; r--)
        {
            float rowTop = r * CellPixels;
            float rowBottom = rowTop + CellPixels;
            float dyNear = (cy >= rowTop && cy <= rowBottom ? 0f : MathF.Min(MathF.Abs(rowTop - cy), MathF.Abs(rowBottom - cy))) * metresY;
            float dyFar = MathF.Max(MathF.Abs(rowTop - cy), MathF.Abs(rowBottom - cy)) * metresY;
            int row = r * _cols;
            for (int c = c0; c <= c1; c++)
            {
                float colLeft = c * CellPixels;
                float colRight = colLeft + CellPixels;
                float dxNear = (cx >= colLeft && cx <= colRight ? 0f : MathF.Min(MathF.Abs(colLeft - cx), MathF.Abs(colRight - cx))) * metresX;
                float rhoMin2 = (dxNear * dxNear) + (dyNear * dyNear);
                if (rhoMin2 > missBeyond2)
                {
                    // No ray through this cell meets the sphere.
                    continue;
                }

                float cover = _depth[row + c];
                if (cover < nearest)
                {
                    continue;
                }

                float dxFar = MathF.Max(MathF.Abs(colLeft - cx), MathF.Abs(colRight - cx)) * metresX;
                float rhoMin = MathF.Sqrt(rhoMin2);
                float rhoMax = MathF.Sqrt((dxFar * dxFar) + (dyFar * dyFar));
                float ahead = rhoMin > rhoPeak ? Ahead(rhoMin, sin, cos2, r2)
                    : rhoMax < rhoPeak ? Ahead(rhoMax, sin, cos2, r2)
                    : reach;
                if (!(cover < z - ahead))
                {
                    return false;
                }
            }
        }

        return true;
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
