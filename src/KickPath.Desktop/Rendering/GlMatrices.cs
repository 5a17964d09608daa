using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Conversions from the platform's row-vector, left-handed matrices (depth 0..1) to what raylib and GL take: transposed,
/// with depth remapped to -1..1.
/// </summary>
internal static class GlMatrices
{
    // Row-vector clip (x, y, z, w) × this = (x, y, 2z - w, w): depth 0..1 becomes GL's -1..1.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A projection with 0..1 depth as GL wants it (still row-vector).</summary>
    public static Matrix4x4 ToGlDepth(Matrix4x4 projection) => projection * DepthToGl;

    /// <summary>A platform matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
