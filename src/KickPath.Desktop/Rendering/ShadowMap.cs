using System.Numerics;
using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// The sun's depth picture: a square depth texture rendered from the sun over a box that follows the camera, snapped to
/// whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        Target = new RenderTexture2D { Id = fbo };
        Target.Texture.Width = size;
        Target.Texture.Height = size;
        if (fbo == 0)
        {
            return;
        }

        Rlgl.EnableFramebuffer(fbo);
        // 16 bits a texel hold the sun's depths to about a millimetre, far finer than the shading's bias, for half
        // the clearing, writing and reading of raylib's 24-bit texture.
        IsValid = Attach(fbo, GlDirect.MakeDepthTexture16(size), size) || Attach(fbo, Rlgl.LoadTextureDepth(size, size, false), size);
        Rlgl.DisableFramebuffer();
        Compares = IsValid && GlDirect.MakeShadowSampler(Target.Depth.Id);
    }

    /// <summary>The map answers depth comparisons itself, filtered over 2x2 texels (a shadow sampler).</summary>
    public bool Compares { get; }

    // Attaches a depth texture to the map's framebuffer; one the driver will not draw into is let go again.
    private bool Attach(uint fbo, uint depth, int size)
    {
        if (depth == 0)
        {
            return false;
        }

        Target.Depth.Id = depth;
        Target.Depth.Width = size;
        Target.Depth.Height = size;
        Target.Depth.Format = (PixelFormat)19;
        Target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(fbo))
        {
            return true;
        }

        Rlgl.UnloadTexture(depth);
        Target.Depth = default;
        return false;
    }

    public int Size { get; }

    public bool IsValid { get; }

    public RenderTexture2D Target;

    /// <summary>World → light clip space (row-vector, GL depth), set by <see cref="Place"/>.</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Aims the sun's view at a square of half-size <paramref name="radius"/> around <paramref name="centre"/>.</summary>
    public void Place(Vector3 centre, Vector3 sunDirection, float radius)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = radius * 4f;
        var view = Matrix4x4.CreateLookAtLeftHanded(centre - (dir * depth * 0.5f), centre, up);
        float texel = radius * 2f / Size;
        var p = Vector3.Transform(centre, view);
        float sx = (MathF.Round(p.X / texel) * texel) - p.X;
        float sy = (MathF.Round(p.Y / texel) * texel) - p.Y;
        View = view * Matrix4x4.CreateTranslation(sx, sy, 0f);
        Projection = GlMatrices.ToGlDepth(Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 0.1f, depth));
    }

    public void Dispose()
    {
        if (Target.Depth.Id != 0)
        {
            Rlgl.UnloadTexture(Target.Depth.Id);
        }

        if (Target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(Target.Id);
        }

        Target = default;
    }

}
