using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Effects;

/// <summary>
/// A CPU-simulated particle emitter. The renderer draws <see cref="Alive"/> in one batch per system.
/// </summary>
public partial class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];

    /// <summary>The particles alive now, world positions; the first <see cref="AliveCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);

    public int AliveCount { get; private set; }

    /// <summary>Texture of each quad, or none for a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of blending (sparks, glows).</summary>
    public bool Additive { get; set; }
}
