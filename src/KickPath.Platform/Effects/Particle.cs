using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Effects;

/// <summary>One live particle as the renderer draws it: a camera-facing quad in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Width and height of the quad, metres.</summary>
    public float Size;

    /// <summary>Turn of the quad about the view direction, degrees.</summary>
    public float Rotation;

    /// <summary>Colour now: the start colour tinted by the colour over its lifetime.</summary>
    public Color Color;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size it was born with; <see cref="Size"/> follows it over the lifetime.</summary>
    public float StartSize;

    /// <summary>Colour it was born with; <see cref="Color"/> follows it over the lifetime.</summary>
    public Color StartColor;

    /// <summary>Degrees per second the quad turns.</summary>
    public float AngularVelocity;
}
