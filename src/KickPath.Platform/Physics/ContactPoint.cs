using System.Numerics;

namespace KickPath.Platform.Physics;

/// <summary>One point where two colliders touch.</summary>
/// <param name="Point">World position, midway between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing from the other collider toward the one receiving the notice.</param>
/// <param name="Separation">Distance between the surfaces at this point; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
