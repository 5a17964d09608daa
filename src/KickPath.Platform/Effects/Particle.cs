using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Effects;

/// <summary>One live particle as the renderer draws it: a camera-facing quad in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Width and height of the quad, metres.</summary>
    public float Size;

    /// <summary>Turn of the quad about the view direction, degrees.</summary>
    public float Rotation;

    public Color Color;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
