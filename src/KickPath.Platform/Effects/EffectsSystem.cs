using KickPath.Platform.Scene;

namespace KickPath.Platform.Effects;

/// <summary>
/// Advances every enabled particle system and trail once a frame, after all per-frame work and just before drawing,
/// by the game clock's frame time (a time scale of 0 freezes them).
/// </summary>
public sealed class EffectsSystem : SceneSystem
{
    private readonly List<ParticleSystem?> _particleSystems = [];
    private readonly List<TrailRenderer?> _trails = [];
    private bool _removed;

    /// <summary>Particle systems advanced each frame.</summary>
    public int ParticleSystemCount { get; private set; }

    /// <summary>Trails advanced each frame.</summary>
    public int TrailCount { get; private set; }

    /// <summary>The scene's effects system; one is added to a scene that was built without it.</summary>
    internal static EffectsSystem For(GameScene scene) => scene.GetSystem<EffectsSystem>() ?? scene.AddSystem(new EffectsSystem());

    internal void Add(ParticleSystem system)
    {
        if (!_particleSystems.Contains(system))
        {
            _particleSystems.Add(system);
            ParticleSystemCount++;
        }
    }

    internal void Remove(ParticleSystem system)
    {
        int i = _particleSystems.IndexOf(system);
        if (i >= 0)
        {
            // Emptied, not removed: the frame may be walking the list (a stop action disabling its object).
            _particleSystems[i] = null;
            ParticleSystemCount--;
            _removed = true;
        }
    }

    internal void Add(TrailRenderer trail)
    {
        if (!_trails.Contains(trail))
        {
            _trails.Add(trail);
            TrailCount++;
        }
    }

    internal void Remove(TrailRenderer trail)
    {
        int i = _trails.IndexOf(trail);
        if (i >= 0)
        {
            _trails[i] = null;
            TrailCount--;
            _removed = true;
        }
    }

    /// <summary>Runs every frame after the after-all hooks: particles and trails move on by the frame's game time.</summary>
    protected internal override void OnFrameFinished(float deltaTime)
    {
        int count = _particleSystems.Count;
        for (int i = 0; i < count; i++)
        {
            var system = _particleSystems[i];
            if (system is null)
            {
                continue;
            }

            try
            {
                system.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                Scene.ReportFault(system, "particles", ex);
            }
        }

        count = _trails.Count;
        for (int i = 0; i < count; i++)
        {
            var trail = _trails[i];
            if (trail is null)
            {
                continue;
            }

            try
            {
                trail.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                Scene.ReportFault(trail, "trail", ex);
            }
        }

        if (_removed)
        {
            _particleSystems.RemoveAll(static s => s is null);
            _trails.RemoveAll(static t => t is null);
            _removed = false;
        }
    }
}
