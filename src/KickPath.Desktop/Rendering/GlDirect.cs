using System.Runtime.InteropServices;
using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib has no wrapper for, made straight into the system's GL library on the context raylib
/// made current. Where that library cannot be reached the callers keep to what raylib offers.
/// </summary>
internal static partial class GlDirect
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int ClampToEdge = 0x812F;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;
    private const int UnsignedByte = 0x1401;
    private const int Rgba = 0x1908;

    private static bool _flushes = OperatingSystem.IsLinux();

    /// <summary>
    /// A square depth texture of 16 bits a texel (half the memory traffic of the 24-bit one raylib makes), or 0 where
    /// the GL library cannot be called.
    /// </summary>
    public static uint MakeDepthTexture16(int size)
    {
        if (!OperatingSystem.IsLinux() || size <= 0)
        {
            return 0;
        }

        try
        {
            uint id = 0;
            GenTextures(1, ref id);
            if (id == 0)
            {
                return 0;
            }

            BindTexture(Texture2D, id);
            TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, 0);
            Filter(Nearest);
            TexParameteri(Texture2D, TextureWrapS, ClampToEdge);
            TexParameteri(Texture2D, TextureWrapT, ClampToEdge);
            BindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Makes a depth texture answer depth comparisons when sampled (a shadow sampler), filtered between its four nearest
    /// texels: one read gives the share of a 2x2 block that is lit. False where the GL library cannot be called.
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (!OperatingSystem.IsLinux() || texture == 0)
        {
            return false;
        }

        try
        {
            BindTexture(Texture2D, texture);
            TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
            Filter(Linear);
            BindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The bound texture's filter both ways (no mipmaps).
    private static void Filter(int filter)
    {
        TexParameteri(Texture2D, TextureMinFilter, filter);
        TexParameteri(Texture2D, TextureMagFilter, filter);
    }

    /// <summary>Turns the first clip distance a program writes on or off (see <see cref="LitFeatures.CutHidden"/>).</summary>
    public static void ClipDistance(bool on)
    {
        const int clipDistance0 = 0x3000;
        if (on)
        {
            Enable(clipDistance0);
        }
        else
        {
            Disable(clipDistance0);
        }
    }

    /// <summary>
    /// Hands what was drawn so far to the driver without waiting for it: a software driver starts filling the picture
    /// on its own threads while this one goes on. Where the GL library cannot be called the driver starts at the swap.
    /// </summary>
    public static void Flush()
    {
        if (!_flushes)
        {
            return;
        }

        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _flushes = false;
        }
    }

    /// <summary>
    /// Copies an area of a framebuffer's colour (8-bit RGBA) into the same area of a texture of that format, through
    /// memory: read back, then written. The texture is never drawn into, which matters to a software driver (see
    /// LabelPictures). False (nothing copied) where the GL library cannot be called.
    /// </summary>
    public static unsafe bool CopyToTexture(uint framebuffer, uint texture, int x, int y, int width, int height, ref byte[]? buffer)
    {
        if (!OperatingSystem.IsLinux() || framebuffer == 0 || texture == 0 || width <= 0 || height <= 0)
        {
            return false;
        }

        int bytes = width * height * 4;
        if (buffer is null || buffer.Length < bytes)
        {
            buffer = new byte[bytes];
        }

        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(framebuffer);
            fixed (byte* pixels = buffer)
            {
                ReadPixels(x, y, width, height, Rgba, UnsignedByte, (nint)pixels);
                Rlgl.DisableFramebuffer();
                BindTexture(Texture2D, texture);
                TexSubImage2D(Texture2D, 0, x, y, width, height, Rgba, UnsignedByte, (nint)pixels);
                BindTexture(Texture2D, 0);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableFramebuffer();
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, nint pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void TexSubImage2D(int target, int level, int xOffset, int yOffset, int width, int height,
        int format, int type, nint pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(int capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(int capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int count, ref uint textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border,
        int format, int type, nint pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);
}
