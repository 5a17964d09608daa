using System.Numerics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// One frame of a blend shape: at <see cref="Weight"/> (a fraction of the full shape, 0..1) every vertex is moved by its
/// delta. Between frames the deltas blend linearly; past the last frame its deltas hold.
/// </summary>
public sealed record BlendShapeFrame(float Weight, Vector3[] DeltaVertices, Vector3[] DeltaNormals, Vector3[] DeltaTangents);
