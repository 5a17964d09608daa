using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z), left-handed, with +x on the right of the picture.
/// Screen positions are pixels from the top-left corner, y down, over the scene's screen size.
/// </summary>
public partial class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 500f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (float.IsFinite(value))
            {
                _fieldOfView = Math.Clamp(value, 1f, 179f);
            }
        }
    }

    public float NearClip
    {
        get => _near;
        set
        {
            if (float.IsFinite(value) && value > 0f && value < _far)
            {
                _near = value;
            }
        }
    }

    public float FarClip
    {
        get => _far;
        set
        {
            if (float.IsFinite(value) && value > _near)
            {
                _far = value;
            }
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)Scene.Screen.Width / Scene.Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * Rotations.Deg2Rad, Aspect, _near, _far);

    /// <summary>A world point to the screen: x and y in pixels, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float ndcX = clip.X / w;
        float ndcY = clip.Y / w;
        return new Vector3(
            (ndcX + 1f) * 0.5f * Scene.Screen.Width,
            (1f - ndcY) * 0.5f * Scene.Screen.Height,
            depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = (screen.X / Scene.Screen.Width * 2f) - 1f;
        float ndcY = 1f - (screen.Y / Scene.Screen.Height * 2f);
        float tanHalf = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>The six planes of the view frustum (left, right, bottom, top, near, far), normals pointing inward.</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6)
        {
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        }

        GetPlanes(ViewMatrix * ProjectionMatrix, planes, depthFromMinusOne: false);
    }

    /// <summary>
    /// The six planes (left, right, bottom, top, near, far), normals inward, of the box a view-projection maps to clip
    /// space: depth 0..w as this camera's own matrices give it, or -w..w as a GL-style projection does.
    /// </summary>
    public static void GetPlanes(Matrix4x4 viewProjection, Span<Plane> planes, bool depthFromMinusOne)
    {
        var m = viewProjection;
        // Row-vector clip = v × M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(depthFromMinusOne ? c4 + c3 : c3);
        planes[5] = Normalize(c4 - c3);
    }

    /// <summary>True when a world box is at least partly inside the view frustum.</summary>
    public bool IsVisible(Bounds box)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(planes);
        return IsInside(box, planes);
    }

    /// <summary>True when a world box is at least partly inside the planes of <see cref="GetFrustumPlanes"/> (many tests, one frustum).</summary>
    public static bool IsInside(Bounds box, ReadOnlySpan<Plane> planes)
    {
        foreach (var p in planes)
        {
            // The box corner farthest along the plane normal; if even it is outside, the box is.
            var corner = new Vector3(
                p.Normal.X >= 0 ? box.Max.X : box.Min.X,
                p.Normal.Y >= 0 ? box.Max.Y : box.Min.Y,
                p.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Normalize(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
