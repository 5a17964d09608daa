using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Keeps the scene's enabled virtual cameras and camera brains, and after every frame's after-all hooks drives each
/// brain from the live virtual camera. Installed by the host; <see cref="Of"/> adds one to a scene that lacks it.
/// </summary>
public sealed class CameraRig : SceneSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _stamp;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The live virtual camera: the highest priority, the most recently enabled among equals; none if none is enabled.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (best is null || c.Priority > best.Priority ||
                    (c.Priority == best.Priority && c.EnabledStamp > best.EnabledStamp))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The rig of <paramref name="scene"/>, added if missing.</summary>
    public static CameraRig Of(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<CameraRig>() ?? scene.AddSystem(new CameraRig());
    }

    internal void Register(VirtualCamera camera)
    {
        camera.EnabledStamp = ++_stamp;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>Runs after the after-all hooks, just before drawing: moves every brain's camera to the live placement.</summary>
    protected internal override void OnFrameFinished(float deltaTime)
    {
        var live = Live;
        for (int i = 0; i < _brains.Count; i++)
        {
            _brains[i].Drive(live, deltaTime);
        }
    }

    /// <summary>Drops anything of a destroyed object the rig still holds.</summary>
    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        _cameras.RemoveAll(c => c.Owner == obj);
        _brains.RemoveAll(b => b.Owner == obj);
    }
}
