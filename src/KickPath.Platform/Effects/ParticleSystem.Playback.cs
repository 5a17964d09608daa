namespace KickPath.Platform.Effects;

/// <summary>Playing, stopping, clearing and emitting by hand.</summary>
public partial class ParticleSystem
{
    private const int InitialCapacity = 64;

    private Particle[] _particles = [];
    private EffectsSystem? _effects;
    private bool _stopActionArmed;

    /// <summary>The particles alive now, world positions; the first <see cref="AliveCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);

    public int AliveCount { get; private set; }

    /// <summary>True while a pass of emission runs: from <see cref="Play"/> until <see cref="Stop"/> or, when not looping, the end of <see cref="Duration"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the system makes new particles over time and from bursts (the same as <see cref="IsPlaying"/>).</summary>
    public bool IsEmitting => IsPlaying;

    /// <summary>True while the system is playing or has particles left, i.e. while the effect is still to be seen.</summary>
    public bool IsAlive => IsPlaying || AliveCount > 0;

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; private set; }

    /// <summary>Starts a new pass from its beginning; a system already playing goes on undisturbed.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        Time = 0f;
        _rateDebt = 0f;
        _stopActionArmed = true;
    }

    /// <summary>Stops emitting; by default the live particles live out their lifetime, or vanish with <see cref="ParticleStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        IsPlaying = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle at once; playing goes on.</summary>
    public void Clear() => AliveCount = 0;

    /// <summary>
    /// Emits <paramref name="count"/> particles now from the emitter's current pose, playing or not, up to
    /// <see cref="MaxParticles"/> alive.
    /// </summary>
    public void Emit(int count)
    {
        if (count <= 0 || Owner is null)
        {
            return;
        }

        FollowEmitter();
        Spawn(count);
    }

    /// <summary>Runs each time the system becomes enabled: it joins the frame, and plays when <see cref="PlayOnEnable"/> is set.</summary>
    protected internal override void OnEnabled()
    {
        _effects ??= EffectsSystem.For(Scene);
        _effects.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Runs when the system stops taking part: it is no longer advanced (its particles wait, frozen).</summary>
    protected internal override void OnDisabled() => _effects?.Remove(this);

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }

        // Grows to the peak the effect needs, never past MaxParticles; steady play then allocates nothing.
        int size = Math.Max(InitialCapacity, _particles.Length * 2);
        size = Math.Min(Math.Max(size, needed), _maxParticles);
        Array.Resize(ref _particles, size);
    }

    private void CheckStopAction()
    {
        if (!_stopActionArmed || IsPlaying || AliveCount > 0)
        {
            return;
        }

        _stopActionArmed = false;
        switch (_stopAction)
        {
            case ParticleStopAction.Disable:
                Owner.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Owner.Destroy();
                break;
            default:
                break;
        }
    }
}
