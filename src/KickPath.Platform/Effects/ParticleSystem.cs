using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Effects;

/// <summary>
/// A CPU-simulated particle emitter. The renderer draws <see cref="Alive"/> in one batch per system.
/// This part holds the designer's settings; every setter refuses values that make no sense and keeps the old one.
/// </summary>
/// <remarks>
/// Particles are always stored in world space. In <see cref="ParticleSimulationSpace.Local"/> they are carried along
/// whenever the emitter's transform changes, so <see cref="Alive"/> never needs converting. The effects system advances
/// every enabled system once a frame with the game clock, after all per-frame work and just before drawing.
/// </remarks>
public partial class ParticleSystem : Component
{
    /// <summary>Highest <see cref="MaxParticles"/> accepted.</summary>
    public const int MaxParticlesLimit = 100_000;

    /// <summary>The pull a <see cref="GravityModifier"/> of 1 gives, metres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private float _duration = 5f;
    private FloatRange _startLifetime = FloatRange.Constant(5f);
    private FloatRange _startSpeed = FloatRange.Constant(5f);
    private FloatRange _startSize = FloatRange.Constant(1f);
    private FloatRange _startRotation = FloatRange.Constant(0f);
    private FloatRange _rotationSpeed = FloatRange.Constant(0f);
    private float _gravityModifier;
    private float _emissionRate = 10f;
    private ParticleBurst[] _bursts = [];
    private ParticleShape _shape = ParticleShape.Cone;
    private float _shapeRadius = 1f;
    private float _shapeAngle = 25f;
    private Vector3 _shapeBoxSize = Vector3.One;
    private ParticleSimulationSpace _simulationSpace = ParticleSimulationSpace.Local;
    private float _sizeOverLifetimeEnd = 1f;
    private int _maxParticles = 1000;
    private ParticleStopAction _stopAction;

    /// <summary>Seconds of one pass of emission (bursts are timed within it). At least 0.01.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (float.IsFinite(value) && value >= 0.01f)
            {
                _duration = value;
            }
        }
    }

    /// <summary>Starts a new pass when one ends; otherwise the system stops emitting after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds each new particle lives; not negative.</summary>
    public FloatRange StartLifetime
    {
        get => _startLifetime;
        set
        {
            if (value.IsFinite && value.Min >= 0f && value.Max >= 0f)
            {
                _startLifetime = value;
            }
        }
    }

    /// <summary>Speed new particles leave the shape with, metres per second.</summary>
    public FloatRange StartSpeed
    {
        get => _startSpeed;
        set
        {
            if (value.IsFinite)
            {
                _startSpeed = value;
            }
        }
    }

    /// <summary>Size of new particles, metres; not negative.</summary>
    public FloatRange StartSize
    {
        get => _startSize;
        set
        {
            if (value.IsFinite && value.Min >= 0f && value.Max >= 0f)
            {
                _startSize = value;
            }
        }
    }

    /// <summary>Turn of new particles about the view direction, degrees.</summary>
    public FloatRange StartRotation
    {
        get => _startRotation;
        set
        {
            if (value.IsFinite)
            {
                _startRotation = value;
            }
        }
    }

    /// <summary>How fast particles turn, degrees per second.</summary>
    public FloatRange RotationSpeed
    {
        get => _rotationSpeed;
        set
        {
            if (value.IsFinite)
            {
                _rotationSpeed = value;
            }
        }
    }

    /// <summary>Colour of new particles: constant or a random blend of two.</summary>
    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>How much of <see cref="Gravity"/> pulls the particles (0 none, 1 full, negative lifts them).</summary>
    public float GravityModifier
    {
        get => _gravityModifier;
        set
        {
            if (float.IsFinite(value))
            {
                _gravityModifier = value;
            }
        }
    }

    /// <summary>Particles emitted per second while playing; 0 leaves only the bursts. At most 10 000.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (float.IsFinite(value) && value >= 0f && value <= 10_000f)
            {
                _emissionRate = value;
            }
        }
    }

    /// <summary>Bursts within each pass; none given means none.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = value is null ? [] : [.. value];
    }

    public ParticleShape Shape
    {
        get => _shape;
        set
        {
            if (Enum.IsDefined(value))
            {
                _shape = value;
            }
        }
    }

    /// <summary>Radius of the sphere and of the cone's base disc, metres; not negative.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _shapeRadius = value;
            }
        }
    }

    /// <summary>How far from forward the cone spreads, degrees, 0 to 89.</summary>
    public float ShapeAngle
    {
        get => _shapeAngle;
        set
        {
            if (float.IsFinite(value) && value >= 0f && value <= 89f)
            {
                _shapeAngle = value;
            }
        }
    }

    /// <summary>Size of the box shape, metres; no side negative.</summary>
    public Vector3 ShapeBoxSize
    {
        get => _shapeBoxSize;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) &&
                value.X >= 0f && value.Y >= 0f && value.Z >= 0f)
            {
                _shapeBoxSize = value;
            }
        }
    }

    /// <summary>Whether live particles follow the emitter when it moves. <see cref="Alive"/> is world space either way.</summary>
    public ParticleSimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            if (Enum.IsDefined(value))
            {
                _simulationSpace = value;
            }
        }
    }

    /// <summary>Tint at the end of a particle's life, blended from white at its birth (fade out with alpha 0).</summary>
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>Size at the end of a particle's life as a share of its start size, blended from 1; not negative.</summary>
    public float SizeOverLifetimeEnd
    {
        get => _sizeOverLifetimeEnd;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _sizeOverLifetimeEnd = value;
            }
        }
    }

    /// <summary>
    /// Most particles alive at once; emission beyond it is dropped. 0 to <see cref="MaxParticlesLimit"/>.
    /// Lowering it below the live count drops the newest.
    /// </summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0 || value > MaxParticlesLimit || value == _maxParticles)
            {
                return;
            }

            _maxParticles = value;
            if (_particles.Length > value)
            {
                Array.Resize(ref _particles, value);
                AliveCount = Math.Min(AliveCount, value);
            }
        }
    }

    /// <summary>Starts playing each time the system becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>What happens to the object once the system has stopped and its last particle died.</summary>
    public ParticleStopAction StopAction
    {
        get => _stopAction;
        set
        {
            if (Enum.IsDefined(value))
            {
                _stopAction = value;
            }
        }
    }

    /// <summary>Texture of each quad, or none for a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of blending (sparks, glows).</summary>
    public bool Additive { get; set; }
}
