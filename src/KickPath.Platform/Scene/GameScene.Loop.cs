namespace KickPath.Platform.Scene;

/// <summary>
/// The frame: input → physics steps from an accumulator → per-frame hooks → timed sequences → animation →
/// after-all hooks → (the host draws) → end-of-frame destruction.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>At most this many physics steps run in one frame; the frame-time cap keeps it from mattering normally.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private double _physicsAccumulator;

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsStepsLastFrame { get; private set; }

    /// <summary>A whole frame of <paramref name="realSeconds"/> with nothing drawn: what the headless host runs.</summary>
    public void RunFrame(float realSeconds)
    {
        UpdateFrame(realSeconds);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing. The desktop host draws between this and <see cref="EndFrame"/>.</summary>
    public void UpdateFrame(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        Input.BeginFrame();
        RunSystems(SystemHook.FrameStarted, 0f);

        FlushFirstFrames();
        RunPhysicsSteps();
        FlushFirstFrames();

        RunHooks(_frameList, HookSet.Frame);
        Sequences.Step();
        float dt = Clock.DeltaTime;
        RunSystems(SystemHook.Animate, dt);
        RunHooks(_lateList, HookSet.LateFrame);
        RunSystems(SystemHook.FrameFinished, dt);
    }

    /// <summary>The end of a frame: destruction asked for during it takes effect.</summary>
    public void EndFrame()
    {
        ProcessDestruction();
        CompactHookLists();
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.PhysicsStep;
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        // A hair of tolerance so 0.1 s of frames gives exactly 5 steps of 0.02 s despite rounding.
        while (_physicsAccumulator >= step - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                RunHooks(_physicsList, HookSet.PhysicsStep);
                RunSystems(SystemHook.PhysicsStep, step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }

            Clock.PhysicsTime += step;
        }

        if (steps == MaxPhysicsStepsPerFrame)
        {
            // Behind by more than the cap: drop the debt rather than run a burst next frame.
            _physicsAccumulator = Math.Min(_physicsAccumulator, step);
        }

        if (_physicsAccumulator < 0)
        {
            _physicsAccumulator = 0;
        }

        PhysicsStepsLastFrame = steps;
    }

    /// <summary>Calls one hook on every system in the order they were added; systems added meanwhile join at once.</summary>
    private void RunSystems(SystemHook hook, float seconds)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (hook)
                {
                    case SystemHook.FrameStarted:
                        s.OnFrameStarted();
                        break;
                    case SystemHook.PhysicsStep:
                        s.OnPhysicsStep(seconds);
                        break;
                    case SystemHook.Animate:
                        s.OnAnimate(seconds);
                        break;
                    case SystemHook.FrameFinished:
                        s.OnFrameFinished(seconds);
                        break;
                    default:
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportSystemFault(s, SystemHookName(hook), ex);
            }
        }
    }

    private static string SystemHookName(SystemHook hook) => hook switch
    {
        SystemHook.FrameStarted => "frame started",
        SystemHook.PhysicsStep => "physics step",
        SystemHook.Animate => "animate",
        SystemHook.FrameFinished => "frame finished",
        _ => "hook",
    };
}
