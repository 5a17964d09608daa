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
    public void Add(Matrix4x4 transform, float distance, Vector3 centre, float radius, Vector3 solidCentre, float solidRadius)
    {
        _copies.Add(new Copy(transform, distance, centre, radius, solidCentre, solidRadius));
        _distanceSum += distance;
    }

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
    /// Keeps in <see cref="Transforms"/> only the copies that can show past what <paramref name="grid"/> holds, nearest
    /// first, adding each kept solid copy to the grid as cover.
    /// </summary>
    public void LeaveOutHidden(CoverageGrid grid)
    {
        Transforms.Clear();
        for (int i = 0; i < _copies.Count; i++)
        {
            var c = _copies[i];
            if (grid.Shows(c.Centre, c.Radius, c.SolidCentre, c.SolidRadius))
            {
                Transforms.Add(c.Transform);
            }
        }
    }

    public void Clear()
    {
        _copies.Clear();
        Transforms.Clear();
        _distanceSum = 0f;
    }

    private readonly record struct Copy(
        Matrix4x4 Transform, float Distance, Vector3 Centre, float Radius, Vector3 SolidCentre, float SolidRadius);
}
