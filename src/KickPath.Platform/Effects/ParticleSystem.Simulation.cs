/*
 * Moves one particle system on by a frame: local particles are carried along with the emitter,
 * those alive age and move, new ones are emitted, and last the stop action is checked. Live
 * particles fill the front of _particles up to AliveCount; Age fills gaps by swapping and Spawn
 * appends, so the array does not stay in order of birth. Spawn places particles by _lastPose, so
 * FollowEmitter has to run before it, in Advance and in Emit alike.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Effects;

/// <summary>The frame's work: carry local particles along, age and move them, emit what the pass asks for.</summary>
public partial class ParticleSystem
{
    /// <summary>
    /// Part of a particle still owed by the emission rate, carried between frames; Play sets it
    /// back to 0.
    /// </summary>
    private float _rateDebt;
    /// <summary>
    /// Emitter pose at the last FollowEmitter call. It is not refreshed while the system is out of
    /// the frame, so local particles make up the whole move at the next call.
    /// </summary>
    private Matrix4x4 _lastPose = Matrix4x4.Identity;

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds of game time (0 freezes it).</summary>
    internal void Advance(float deltaTime)
    {
        // Runs at a time step of 0 too, so local particles stay with an emitter that is moved
        // while the clock is frozen.
        FollowEmitter();
        if (deltaTime > 0f)
        {
            // Ageing comes before emission, so particles made in this frame are first drawn
            // unaged, at their starting point.
            Age(deltaTime);
            if (IsPlaying)
            {
                RunPass(deltaTime);
            }
        }

        CheckStopAction();
    }

    /// <summary>In local space, moves the live particles by however much the emitter moved since they were last placed.</summary>
    private void FollowEmitter()
    {
        var pose = Transform.LocalToWorld;
        if (pose == _lastPose)
        {
            return;
        }

        // A pose that cannot be inverted, such as one with a scale of 0, leaves the particles
        // where they are for this move.
        if (_simulationSpace == ParticleSimulationSpace.Local && AliveCount > 0 && Matrix4x4.Invert(_lastPose, out var inverse))
        {
            // Takes a point from the world into the old pose's space, then out through the new
            // pose: with the emitter going from x = 2 to x = 5, a particle at 3 lands at 6.
            var delta = inverse * pose;
            var span = _particles.AsSpan(0, AliveCount);
            for (int i = 0; i < span.Length; i++)
            {
                ref var p = ref span[i];
                p.Position = Vector3.Transform(p.Position, delta);
                // TransformNormal leaves out the translation, so velocity turns and scales with
                // the emitter but gains nothing from its shift.
                p.Velocity = Vector3.TransformNormal(p.Velocity, delta);
            }
        }

        // Stored in world space as well, so a later switch to Local does not replay earlier moves.
        _lastPose = pose;
    }

    private void Age(float dt)
    {
        var pull = Gravity * (_gravityModifier * dt);
        var endColor = ColorOverLifetimeEnd;
        float endSize = _sizeOverLifetimeEnd;
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; drawing order does not matter for particles.
                _particles[i] = _particles[AliveCount - 1];
                AliveCount--;
                // The index stays put, so the particle just swapped into this slot is aged in this
                // frame too.
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            // Stays below 1, since expired particles were dropped above. Size and colour are
            // worked out from the start values each time, so nothing compounds: an end size of 0.5
            // at half life gives 0.75 of StartSize.
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((endSize - 1f) * t));
            var tint = Color.Lerp(Color.White, endColor, t);
            p.Color = new Color(p.StartColor.R * tint.R, p.StartColor.G * tint.G, p.StartColor.B * tint.B, p.StartColor.A * tint.A);
            i++;
        }
    }

    private void RunPass(float dt)
    {
        float from = Time;
        float to = from + dt;

        // Emission over time: whole particles now, the fraction carried to the next frame.
        _rateDebt += _emissionRate * (Looping ? dt : Math.Max(0f, Math.Min(to, _duration) - from));
        // At 10 per second and frames of 0.016 s the debt grows by 0.16, reaching 1.12 in the
        // seventh frame: one particle is due and 0.12 is carried on.
        int due = (int)_rateDebt;
        _rateDebt -= due;
        Spawn(due);

        // Bursts in [from, to), wrapping into new passes while looping.
        for (int guard = 0; guard < 1000; guard++)
        {
            // With a Duration of 5, a looping step from 4.9 to 5.2 fires [4.9, 5), wraps, fires
            // [0, 0.2) and leaves Time at 0.2.
            FireBursts(from, Math.Min(to, _duration));
            if (to < _duration)
            {
                Time = to;
                return;
            }

            if (!Looping)
            {
                Time = _duration;
                IsPlaying = false;
                return;
            }

            to -= _duration;
            from = 0f;
        }

        // Reached only when one frame spans 1000 passes, about 10 s at a Duration of 0.01; the
        // rest of the step is dropped.
        Time = 0f;
    }

    /// <summary>
    /// The window includes its start but not its end, so a burst on the edge between two frames
    /// fires once. The end is capped at Duration, so a burst timed there or later does not fire.
    /// </summary>
    private void FireBursts(float from, float to)
    {
        var random = Scene.Random;
        foreach (var burst in _bursts)
        {
            for (int c = 0; c < burst.Cycles; c++)
            {
                float at = burst.Time + (c * burst.Interval);
                // Cycle times only rise, so the remaining cycles of this burst are too late as
                // well; other bursts are still checked.
                if (at >= to)
                {
                    break;
                }

                if (at >= from)
                {
                    Spawn((int)burst.Count.Sample(random));
                }
            }
        }
    }

    private void Spawn(int count)
    {
        // The excess is dropped, not owed: with 990 alive and a maximum of 1000, a request for 25
        // makes 10.
        count = Math.Min(count, _maxParticles - AliveCount);
        if (count <= 0)
        {
            return;
        }

        // Must come before the loop takes references into the array, because growing replaces it.
        EnsureCapacity(AliveCount + count);
        var random = Scene.Random;
        var pose = _lastPose;
        var turn = Transform.Rotation;
        for (int n = 0; n < count; n++)
        {
            SampleShape(random, out var localPos, out var localDir);
            // The slot may hold a dead particle's data, so every field of Particle has to be set
            // below.
            ref var p = ref _particles[AliveCount++];
            p.Position = Vector3.Transform(localPos, pose);
            // Only rotation is applied here, so the emitter's scale changes where particles start
            // but not their starting speed.
            p.Velocity = turn.Rotate(localDir) * _startSpeed.Sample(random);
            // StartLifetime may be 0; the floor keeps Age's division by Lifetime defined.
            p.Lifetime = Math.Max(_startLifetime.Sample(random), 1e-3f);
            p.Age = 0f;
            p.StartSize = _startSize.Sample(random);
            p.Size = p.StartSize;
            p.StartColor = StartColor.Sample(random);
            p.Color = p.StartColor;
            p.Rotation = _startRotation.Sample(random);
            p.AngularVelocity = _rotationSpeed.Sample(random);
        }
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (_shape)
        {
            case ParticleShape.Sphere:
                {
                    var inside = random.InsideUnitSphere();
                    position = inside * _shapeRadius;
                    // Too close to the centre there is no usable direction to normalize, so the
                    // particle flies forward.
                    direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : Vector3.UnitZ;
                    break;
                }

            case ParticleShape.Cone:
                {
                    // The same disc point places the particle and tilts it, so the rim spreads the widest.
                    var d = random.InsideUnitCircle();
                    // The tilt's tangent grows with distance from the centre: at 25 degrees, a
                    // point halfway to the rim tilts by about 13.
                    float spread = MathF.Tan(_shapeAngle * Rotations.Deg2Rad);
                    position = new Vector3(d.X * _shapeRadius, d.Y * _shapeRadius, 0f);
                    direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                    break;
                }

            case ParticleShape.Box:
                position = new Vector3(
                    (random.Value() - 0.5f) * _shapeBoxSize.X,
                    (random.Value() - 0.5f) * _shapeBoxSize.Y,
                    (random.Value() - 0.5f) * _shapeBoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                {
                    var inside = random.InsideUnitSphere();
                    position = Vector3.Zero;
                    direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : Vector3.UnitZ;
                    break;
                }
        }
    }
}
