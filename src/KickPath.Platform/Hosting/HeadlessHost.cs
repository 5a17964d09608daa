using System.Numerics;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Hosting;

/// <summary>
/// Runs a scene with no window: frames of a chosen length, input injected at screen positions, the log kept.
/// Every game test drives the game through one of these. Faults are rethrown by default so they surface in tests.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used when none is given: 60 frames per second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, bool rethrowFaults = true)
        : this(new HostOptions { Seed = seed, RethrowFaults = rethrowFaults })
    {
    }

    public HeadlessHost(HostOptions options)
    {
        Options = options;
        Scene = HostSetup.CreateScene(options);
        GameScene.Current = Scene;
    }

    /// <summary>The options the scene was built with.</summary>
    public HostOptions Options { get; }

    public GameScene Scene { get; }

    public GameLog Log => Scene.Log;

    public IReadOnlyList<LogLine> LogLines => Scene.Log.Lines;

    /// <summary>Runs one frame.</summary>
    public void Step(float frameTime = DefaultFrameTime) => Scene.RunFrame(frameTime);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> each.</summary>
    public void Step(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameTime = DefaultFrameTime)
    {
        // A zero or broken frame time would never get there.
        if (!float.IsFinite(frameTime) || frameTime <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must last some time.");
        }

        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return;
        }

        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(frames, frameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60, float frameTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Scene.RunFrame(frameTime);
        }

        return condition();
    }

    public void PointerDown(float x, float y) => Scene.Input.PostPointerDown(new Vector2(x, y));

    public void PointerMove(float x, float y) => Scene.Input.PostPointerMove(new Vector2(x, y));

    public void PointerUp(float x, float y) => Scene.Input.PostPointerUp(new Vector2(x, y));

    /// <summary>
    /// A whole stroke as a finger draws it: down at the first point, one move per frame through the others, up at the last.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> points, float frameTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return;
        }

        PointerDown(points[0].X, points[0].Y);
        Step(frameTime);
        for (int i = 1; i < points.Count; i++)
        {
            PointerMove(points[i].X, points[i].Y);
            Step(frameTime);
        }

        var last = points[^1];
        PointerUp(last.X, last.Y);
        Step(frameTime);
    }

    /// <summary>Presses a key for one frame: down, a frame, up.</summary>
    public void PressKey(Key key, float frameTime = DefaultFrameTime)
    {
        Scene.Input.PostKeyDown(key);
        Step(frameTime);
        Scene.Input.PostKeyUp(key);
    }

    public void Dispose()
    {
        // The physics engine keeps its bodies in native memory, which only disposal frees.
        Scene.PhysicsOrNull?.Dispose();
        if (GameScene.Current == Scene)
        {
            GameScene.Current = null;
        }
    }
}
