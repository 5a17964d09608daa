using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// Slides its object back and forth along a straight line between two points, in step with the game clock: an obstacle
/// sliding across the way, or a gate. It can stop when the ball is kicked; a knocked-down dummy and a used gate stop it
/// too, and a level start sets it going again.
/// </summary>
public class ObstaclesMover : Component
{
    /// <summary>One traverse of the path takes this many seconds at speed 1.</summary>
    private const float TRAVERSE_TIME = 10f;

    // Set by the level designer.
    private Vector3 _startPoint = new(-1f, 0f, 0f);
    private Vector3 _endPoint = new(1f, 0f, 0f);
    private float _startPosition = 0.5f;
    private float _speed = 1f;
    private bool _move = true;
    private bool _stopWhenKick = false;
    private bool _moving = false;
    public float position = 0f;

    private readonly ActivatorSubscription _subscription = new();

    /// <summary>The object is moving now.</summary>
    public bool Moving => _moving;

    /// <summary>The ends of the path in the world.</summary>
    public Vector3 StartPoint => _startPoint;

    public Vector3 EndPoint => _endPoint;

    /// <summary>Seconds for one traverse of the path.</summary>
    public float TraverseTime => _speed == 0f ? float.PositiveInfinity : TRAVERSE_TIME / MathF.Abs(_speed);

    /// <summary>The ball was kicked (only heard with stop-on-kick).</summary>
    public void KickEvent() => _moving = false;

    /// <summary>Stops where it is (a dummy knocked down on it).</summary>
    public void Stop() => _moving = false;

    /// <summary>Each level start: back to the start place, moving again if it moves at all.</summary>
    public void LevelRestartHandler()
    {
        Place(_startPosition);
        position = _startPosition;
        _moving = _move;
    }

    protected override void OnFirstFrame()
    {
        _subscription.Take(null, LevelRestartHandler, _stopWhenKick ? KickEvent : null);
        // The ends are given about the placed object; they stay fixed in the world from here on.
        _startPoint = Transform.TransformPoint(_startPoint);
        _endPoint = Transform.TransformPoint(_endPoint);
        Place(_startPosition);
        position = _startPosition;
        _moving = _move;
    }

    protected override void OnFrame()
    {
        if (!_moving)
        {
            return;
        }

        position = StepMath.PingPong(_startPosition + (Scene.Clock.Time * _speed / TRAVERSE_TIME), 1f);
        Place(position);
    }

    protected override void OnDestroyed() => _subscription.Release();

    private void Place(float at) => Transform.Position = Vector3.Lerp(_startPoint, _endPoint, at);
}
