namespace KickPath.Platform.Timing;

/// <summary>
/// The game clock. Game time is scaled by <see cref="TimeScale"/> and capped per frame; real time is neither.
/// Inside physics-step hooks <see cref="DeltaTime"/> is the physics step.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _maximumFrameTime = 0.1f;
    private float _frameDelta;

    /// <summary>Game time since the scene started, seconds.</summary>
    public float Time => (float)TimePrecise;

    /// <summary>Game time since the scene started, in double precision.</summary>
    public double TimePrecise { get; private set; }

    /// <summary>Real time since the scene started, seconds.</summary>
    public float UnscaledTime => (float)UnscaledTimePrecise;

    public double UnscaledTimePrecise { get; private set; }

    /// <summary>This frame's game time step (the physics step inside physics-step hooks).</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : _frameDelta;

    /// <summary>This frame's real time step.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The length of one physics step, seconds.</summary>
    public float PhysicsStep { get; internal set; } = 0.02f;

    /// <summary>Game time at the last physics step.</summary>
    public float PhysicsTime { get; internal set; }

    /// <summary>True while physics-step hooks and the world step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs; 0 stops it. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                return;
            }

            _timeScale = value;
        }
    }

    /// <summary>A frame longer than this (a hitch, a debugger pause) counts as this long for game time and physics.</summary>
    public float MaximumFrameTime
    {
        get => _maximumFrameTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                return;
            }

            _maximumFrameTime = value;
        }
    }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTimePrecise += realSeconds;
        _frameDelta = MathF.Min(realSeconds, _maximumFrameTime) * _timeScale;
        TimePrecise += _frameDelta;
    }
}
