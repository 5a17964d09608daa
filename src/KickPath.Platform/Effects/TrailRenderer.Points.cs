using System.Numerics;

namespace KickPath.Platform.Effects;

/// <summary>Laying, ageing and dropping the trail's points.</summary>
public partial class TrailRenderer
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _start;
    private bool _hasHead;
    private EffectsSystem? _effects;

    /// <summary>The points, world positions, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(_start, PointCount);

    public int PointCount { get; private set; }

    /// <summary>Removes every point; the next frame starts the ribbon afresh where the object then is.</summary>
    public void Clear()
    {
        _start = 0;
        PointCount = 0;
        _hasHead = false;
    }

    /// <summary>Runs each time the trail becomes enabled: it joins the frame.</summary>
    protected internal override void OnEnabled()
    {
        _effects ??= EffectsSystem.For(Scene);
        _effects.Add(this);
    }

    /// <summary>Runs when the trail stops taking part: it is no longer advanced.</summary>
    protected internal override void OnDisabled() => _effects?.Remove(this);

    /// <summary>Ages the points by <paramref name="deltaTime"/> seconds of game time, drops the expired, lays new ones.</summary>
    internal void Advance(float deltaTime)
    {
        if (_hasHead)
        {
            // The riding point is laid afresh below; it never ages.
            PointCount--;
            _hasHead = false;
        }

        if (deltaTime > 0f)
        {
            var span = _points.AsSpan(_start, PointCount);
            int expired = 0;
            for (int i = 0; i < span.Length; i++)
            {
                span[i].Age += deltaTime;
                if (span[i].Age >= _time)
                {
                    // Older points come first, so the expired ones are a prefix.
                    expired = i + 1;
                }
            }

            DropOldest(expired);
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (PointCount == 0 ||
            Vector3.DistanceSquared(_points[_start + PointCount - 1].Position, position) >= _minVertexDistance * _minVertexDistance)
        {
            Append(position);
        }
        else if (_points[_start + PointCount - 1].Position != position)
        {
            Append(position);
            _hasHead = true;
        }
    }

    private void Append(Vector3 position)
    {
        if (PointCount >= _maxPoints)
        {
            DropOldest(PointCount - _maxPoints + 1);
        }

        if (_start + PointCount == _points.Length)
        {
            if (_start > 0)
            {
                Array.Copy(_points, _start, _points, 0, PointCount);
                _start = 0;
            }
            else
            {
                // Grows to the longest the ribbon gets, never past MaxPoints; steady use then allocates nothing.
                Array.Resize(ref _points, Math.Min(Math.Max(16, _points.Length * 2), _maxPoints));
            }
        }

        _points[_start + PointCount] = new TrailPoint { Position = position, Age = 0f };
        PointCount++;
    }

    private void DropOldest(int count)
    {
        count = Math.Min(count, PointCount);
        _start += count;
        PointCount -= count;
        if (PointCount == 0)
        {
            _start = 0;
        }
    }
}
