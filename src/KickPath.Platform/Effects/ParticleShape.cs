namespace KickPath.Platform.Effects;

/// <summary>Where new particles start and which way they fly, in the emitter's own axes (forward is +z).</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards from its centre.</summary>
    Sphere,

    /// <summary>
    /// From a disc of <see cref="ParticleSystem.ShapeRadius"/> facing forward, spreading up to
    /// <see cref="ParticleSystem.ShapeAngle"/> degrees from forward (most at the disc's rim).
    /// </summary>
    Cone,

    /// <summary>From anywhere inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, flying forward.</summary>
    Box,
}
