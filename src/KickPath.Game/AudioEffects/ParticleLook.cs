using System.Numerics;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// The random spreads and the burst of a particle effect, written in content as plain numbers (a range is [min, max])
/// and handed to the particle system on the same object when the copy is made. A range left at [0, 0] keeps the
/// system's own value.
/// </summary>
public class ParticleLook : Component
{
    /// <summary>Seconds each particle lives, [min, max].</summary>
    private Vector2 _lifetime = Vector2.Zero;

    /// <summary>Speed particles leave with, m/s, [min, max].</summary>
    private Vector2 _speed = Vector2.Zero;

    /// <summary>Size of new particles, metres, [min, max].</summary>
    private Vector2 _size = Vector2.Zero;

    /// <summary>Turn speed, degrees per second, [min, max].</summary>
    private Vector2 _rotationSpeed = Vector2.Zero;

    /// <summary>Start rotation, degrees, [min, max].</summary>
    private Vector2 _rotation = Vector2.Zero;

    /// <summary>New particles take a random colour between these two; unset keeps the system's.</summary>
    private Color _colorA = Color.Clear;

    private Color _colorB = Color.Clear;

    /// <summary>Particles of the burst at the start of each pass, [min, max]; [0, 0] adds no burst.</summary>
    private Vector2 _burst = Vector2.Zero;

    /// <summary>Seconds into the pass the burst fires.</summary>
    private float _burstTime = 0f;

    /// <summary>Runs at creation: hands the spreads and the burst to the particle system.</summary>
    protected override void OnCreated()
    {
        var ps = Owner.Get<ParticleSystem>();
        if (ps is null)
        {
            Scene.Log.Warning($"ParticleLook on '{GameScene.PathOf(Owner)}' has no particle system beside it.");
            return;
        }

        if (Set(_lifetime) is { } lifetime)
        {
            ps.StartLifetime = lifetime;
        }

        if (Set(_speed) is { } speed)
        {
            ps.StartSpeed = speed;
        }

        if (Set(_size) is { } size)
        {
            ps.StartSize = size;
        }

        if (Set(_rotationSpeed) is { } turn)
        {
            ps.RotationSpeed = turn;
        }

        if (Set(_rotation) is { } rotation)
        {
            ps.StartRotation = rotation;
        }

        if (_colorA != Color.Clear || _colorB != Color.Clear)
        {
            ps.StartColor = new ColorRange(_colorA, _colorB == Color.Clear ? _colorA : _colorB);
        }

        if (Set(_burst) is { } burst)
        {
            ps.Bursts = [new ParticleBurst(_burstTime, burst)];
        }
    }

    private static FloatRange? Set(Vector2 range) =>
        range == Vector2.Zero ? null : new FloatRange(MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));
}
