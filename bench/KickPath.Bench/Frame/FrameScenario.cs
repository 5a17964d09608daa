using KickPath.Desktop.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>What one frame benchmark run plays in the window: the scene it builds and which frames it times.</summary>
public abstract class FrameScenario
{
    /// <summary>A line saying what the timed frames show.</summary>
    public abstract string Description { get; }

    /// <summary>Where the player's progress goes during the run (none is the host's default).</summary>
    public virtual string? StoreFolder => null;

    /// <summary>Timed frames at the start left out of the worst frame (the first second of a run of frames).</summary>
    public virtual int SkipForWorst => FrameBenchmark.WarmUpFrames;

    /// <summary>Whether the run has timed enough frames.</summary>
    public virtual bool IsDone(int timedFrames) => timedFrames >= FrameBenchmark.Frames;

    /// <summary>Fills the scene before the window opens.</summary>
    public abstract void Build(GameScene scene, bool shadows);

    /// <summary>Runs once the window is open, before the first frame.</summary>
    public virtual void Start(DesktopHost host)
    {
    }

    /// <summary>Runs before each frame: drives the play and says what the frame about to run counts for.</summary>
    public abstract FrameRole BeforeFrame(DesktopHost host, int frame);

    /// <summary>Runs after the run; removes what it made.</summary>
    public virtual void Finish()
    {
    }
}

/// <summary>What a frame of a benchmark run counts for.</summary>
public enum FrameRole
{
    /// <summary>Warm-up: not timed.</summary>
    WarmUp,

    /// <summary>Play around the timed frames (a gate's copies coming, the restart): reported apart.</summary>
    Play,

    /// <summary>A frame of the load the aims are about.</summary>
    Timed,
}
