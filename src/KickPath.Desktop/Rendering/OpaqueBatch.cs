using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// The copies of one mesh part in one material drawn this frame, and how far they are from the eye. Its copies are
/// drawn nearest first: where many of them overlap (a heap of ball copies in the net) the nearest fill the depth
/// buffer and a graphics card rejects the fragments of those behind before shading them; the grid of
/// <see cref="LeaveOutHidden"/> leaves out the ones wholly hidden for any driver.
/// </summary>
internal sealed class OpaqueBatch<TKey>
    where TKey : struct
{
    private static readonly Comparison<Copy> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly List<Copy> _copies = [];
    private float _distanceSum;

    public OpaqueBatch(TKey key) => Key = key;

    public TKey Key { get; }

    public int Count => _copies.Count;

    /// <summary>The copies' transforms, nearest first, as last put in order by <see cref="SortNearestFirst"/>.</summary>
    public List<Matrix4x4> Transforms { get; } = [];

    public float MeanDistance => _copies.Count == 0 ? 0f : _distanceSum / _copies.Count;

    /// <summary>
    /// Adds a copy <paramref name="distance"/> from the eye, inside the sphere (<paramref name="centre"/>,
    /// <paramref name="radius"/>) and holding the solid sphere (<paramref name="solidCentre"/>,
    /// <paramref name="solidRadius"/>; zero radius for none).
    /// </summary>
    public void Add(Matrix4x4 transform, float distance, Vector3 centre, float radius, Vector3 solidCentre, float solidRadius,
        bool inCrowd = false, bool shadowed = true)
    {
        _copies.Add(new Copy(transform, distance, centre, radius, solidCentre, solidRadius));
        _distanceSum += distance;
        InCrowd |= inCrowd;
        Shadowed |= shadowed;
    }

    /// <summary>Whether a copy added since the last clear may have a moving thing's shadow on it (see ShadowFootprint).</summary>
    public bool Shadowed { get; private set; }

    /// <summary>Whether a copy added since the last clear is one of a crowd of copies of its shape, cut as they may be.</summary>
    public bool InCrowd { get; private set; }

    /// <summary>Fills <see cref="Transforms"/> with the copies added since the last clear, nearest first.</summary>
    public void SortNearestFirst()
    {
        _copies.Sort(NearestFirst);
        Transforms.Clear();
        for (int i = 0; i < _copies.Count; i++)
        {
            Transforms.Add(_copies[i].Transform);
        }
    }

    /// <summary>
    /// The kept copies' transforms as they are, without the cuts <see cref="LeaveOutHidden"/> may have put in
    /// <see cref="Transforms"/>.
    /// </summary>
    public List<Matrix4x4> Uncut { get; } = [];

    /// <summary>
    /// Keeps in <see cref="Transforms"/> only the copies that can show past what <paramref name="grid"/> holds, nearest
    /// first, adding each kept solid copy to the grid as cover. With <paramref name="cut"/>, each kept copy's matrix
    /// carries in its bottom row (free in a placement, which leaves it at 0, 0, 0, 1) the plane beyond which the copy
    /// is wholly hidden (see <see cref="CoverageGrid.Shows(Vector3, float, Vector3, float, out Vector4)"/>), for the
    /// program to cut it off there; <see cref="Uncut"/> then holds the matrices as they were.
    /// </summary>
    public void LeaveOutHidden(CoverageGrid grid, bool cut = false)
    {
        Transforms.Clear();
        Uncut.Clear();
        for (int i = 0; i < _copies.Count; i++)
        {
            var c = _copies[i];
            if (grid.Shows(c.Centre, c.Radius, c.SolidCentre, c.SolidRadius, out var plane))
            {
                var m = c.Transform;
                if (cut)
                {
                    Uncut.Add(m);
                    (m.M41, m.M42, m.M43, m.M44) = (plane.X, plane.Y, plane.Z, plane.W);
                }

                Transforms.Add(m);
            }
        }
    }

    public void Clear()
    {
        _copies.Clear();
        Transforms.Clear();
        Uncut.Clear();
        _distanceSum = 0f;
        InCrowd = false;
        Shadowed = false;
    }

    private readonly record struct Copy(
        Matrix4x4 Transform, float Distance, Vector3 Centre, float Radius, Vector3 SolidCentre, float SolidRadius);
}
