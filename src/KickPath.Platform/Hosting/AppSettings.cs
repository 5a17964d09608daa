namespace KickPath.Platform.Hosting;

/// <summary>Application-wide settings the game asks for: frame rate, physics step, play state and quitting.</summary>
public sealed class AppSettings
{
    private readonly Timing.GameClock _clock;
    private int _targetFrameRate = 60;

    internal AppSettings(Timing.GameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Raised once when the application is asked to quit.</summary>
    public event Action? Quitting;

    /// <summary>Frames per second the host aims for; 0 or less leaves the host's own choice.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, -1, 1000);
    }

    /// <summary>Length of one physics step in seconds. Values outside (0, 0.1] are refused.</summary>
    public float PhysicsStep
    {
        get => _clock.PhysicsStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value > 0.1f)
            {
                return;
            }

            _clock.PhysicsStep = value;
        }
    }

    /// <summary>True while a host runs the game loop.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>True while the game's window has the keyboard focus; the host keeps it current (a headless host never loses it).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>True once <see cref="Quit"/> was called; the host then closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }
}

/// <summary>The size of the screen (the window's drawable area), in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Set by the host when the window is created or resized.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
