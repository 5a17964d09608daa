using System.Runtime.ExceptionServices;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Input;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Sequences;
using KickPath.Platform.Timing;

namespace KickPath.Platform.Scene;

/// <summary>
/// One running game world: its objects, its clock, input, log, random numbers, settings and platform systems, and the
/// frame loop that drives them. Everything lives here, so a test can build as many fresh worlds as it likes.
/// </summary>
public sealed partial class GameScene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneSystem> _systems = [];
    private readonly HashSet<(object?, string)> _reportedFaults = [];

    public GameScene(int seed = 0)
    {
        Clock = new GameClock();
        Log = new GameLog(() => Clock.FrameCount);
        Input = new InputState();
        Random = new GameRandom(seed);
        App = new AppSettings(Clock);
        Screen = new ScreenInfo();
        Sequences = new SequenceRunner(this, Clock);
    }

    /// <summary>
    /// The scene the running application plays. The game's few static single instances (the controller, the audio master)
    /// create their objects here; hosts set it when they start. One per thread, so tools can play a scene on each core.
    /// </summary>
    public static GameScene? Current
    {
        get => _current;
        set => _current = value;
    }

    [ThreadStatic]
    private static GameScene? _current;

    public GameClock Clock { get; }

    public GameLog Log { get; }

    public InputState Input { get; }

    public GameRandom Random { get; }

    public AppSettings App { get; }

    public ScreenInfo Screen { get; }

    public SequenceRunner Sequences { get; }

    /// <summary>
    /// When true, an exception thrown by a hook escapes the frame instead of being logged; tests use it so faults surface.
    /// </summary>
    public bool RethrowFaults { get; set; }

    /// <summary>The root objects in their order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an active object, at the root or under <paramref name="parent"/> (its local pose is the identity).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => CreateObject(name, parent, true);

    /// <summary>Creates an object, active or not, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent, bool active)
    {
        if (parent is not null && (parent.Object.Scene != this || parent.Object.IsDestroyed))
        {
            throw new InvalidOperationException($"'{name}' cannot be created under '{parent.Object.Name}'.");
        }

        var obj = new SceneObject(this, name ?? string.Empty, active);
        _roots.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            obj.HierarchyChanged(false);
        }

        return obj;
    }

    /// <summary>
    /// Reports an exception thrown by a platform system's hook: logged once per system and hook, or rethrown when
    /// <see cref="RethrowFaults"/> is on.
    /// </summary>
    public void ReportSystemFault(SceneSystem system, string hook, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(exception);
        if (RethrowFaults)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }

        if (_reportedFaults.Add((system, hook)))
        {
            Log.Error($"{hook} of {system.GetType().Name} failed: {exception.GetType().Name}: {exception.Message}");
        }
    }

    /// <summary>Adds a platform system; it joins the frame from the next phase on.</summary>
    public T AddSystem<T>(T system)
        where T : SceneSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.Scene is not null)
        {
            throw new InvalidOperationException($"{system.GetType().Name} already belongs to a scene.");
        }

        system.Scene = this;
        _systems.Add(system);
        system.OnAdded();
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or none.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Reports an exception thrown by a hook: logged once per component and hook (with the object's path), or rethrown
    /// when <see cref="RethrowFaults"/> is on. The frame goes on for everything else.
    /// </summary>
    public void ReportFault(Component? component, string hook, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (RethrowFaults)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }

        if (!_reportedFaults.Add((component, hook)))
        {
            return;
        }

        string where = component is null
            ? "a platform system"
            : $"{component.GetType().Name} on '{PathOf(component.Owner)}'";
        Log.Error($"{hook} of {where} failed: {exception.GetType().Name}: {exception.Message}");
    }

    /// <summary>Drops what was noted of a destroyed component's faults, so the note does not keep it alive.</summary>
    private void ForgetFaults(Component c)
    {
        if (_reportedFaults.Count > 0)
        {
            _reportedFaults.RemoveWhere(f => f.Item1 == c);
        }
    }

    /// <summary>The names from the root down to <paramref name="obj"/>, joined by "/".</summary>
    public static string PathOf(SceneObject? obj)
    {
        if (obj is null)
        {
            return string.Empty;
        }

        var parts = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.Object.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }
}
