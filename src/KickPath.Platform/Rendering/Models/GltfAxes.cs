using System.Numerics;

namespace KickPath.Platform.Rendering.Models;

/// <summary>
/// glTF is right-handed (y up, a model facing +z has its right side at -x); the game is left-handed (x right, y up, z
/// forward). Mirroring x takes one to the other and is its own inverse, so reading and writing use the same functions.
/// A mirrored triangle turns its winding round, so each triangle's last two corners swap as well.
/// </summary>
public static class GltfAxes
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>S·M·S with S = diag(-1, 1, 1, 1): the same transform seen in the other axes.</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m) => new(
        m.M11, -m.M12, -m.M13, -m.M14,
        -m.M21, m.M22, m.M23, m.M24,
        -m.M31, m.M32, m.M33, m.M34,
        -m.M41, m.M42, m.M43, m.M44);

    /// <summary>Swaps the last two corners of every triangle, in place.</summary>
    public static void FlipWinding(Span<int> triangles)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        }
    }

    /// <summary>glTF colour factors are linear; the game's colours are as shown on screen (sRGB).</summary>
    public static float LinearToScreen(float c) =>
        c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;

    public static float ScreenToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
