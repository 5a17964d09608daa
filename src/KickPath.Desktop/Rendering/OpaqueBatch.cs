using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>The copies of one mesh part in one material drawn this frame, and how far they are from the eye.</summary>
internal sealed class OpaqueBatch<TKey>
    where TKey : struct
{
    private float _distanceSum;

    public OpaqueBatch(TKey key) => Key = key;

    public TKey Key { get; }

    public List<Matrix4x4> Transforms { get; } = [];

    public float MeanDistance => Transforms.Count == 0 ? 0f : _distanceSum / Transforms.Count;

    public void Add(Matrix4x4 transform, float distance)
    {
        Transforms.Add(transform);
        _distanceSum += distance;
    }

    public void Clear()
    {
        Transforms.Clear();
        _distanceSum = 0f;
    }
}
