/*
 * Turns the drawn frame into pixels and PNG files. Step calls ReadScreen while the picture is
 * still in the back buffer, and on F12 passes the result to SaveScreenshot, which writes it
 * through SavePng and shows a note. Once EndDrawing has run, RemoveLibraryScreenshot deletes the
 * window library's own copy.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KickPath.Desktop.Hosting;

public sealed partial class DesktopHost
{
    /// <summary>
    /// Number expected in the library's next file name; it must advance once per F12 shot to stay
    /// in step with the library's count.
    /// </summary>
    private int _libraryShots;

    /// <summary>The folder F12 saves into: XDG_PICTURES_DIR, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return xdg;
        }

        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return !string.IsNullOrEmpty(pictures)
            ? pictures
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    // Call after the frame's 2D batch was flushed, before EndDrawing.
    private static unsafe FrameCapture ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width;
            int h = image.Height;
            // Four bytes per pixel: 1280 by 720 needs 3,686,400 bytes.
            var bytes = new byte[w * h * 4];
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            }
            else
            {
                // Conversion may replace the native buffer, so Data is read only afterwards and
                // the finally block frees the converted image.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            }

            return new FrameCapture(w, h, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void SaveScreenshot(FrameCapture frame)
    {
        try
        {
            string folder = PicturesFolder();
            Directory.CreateDirectory(folder);
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // The frame number keeps two shots taken within the same second apart.
            string path = Path.Combine(folder, $"KickPath-{stamp}-{_frames}.png");
            SavePng(frame, path);
            Scene.Log.Info($"Screenshot saved to {path}");
            // The frame was read before this note appears, so the note is not in its own picture.
            ShowToast($"Screenshot saved to {folder}{Path.DirectorySeparatorChar}\n{Path.GetFileName(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"The screenshot could not be saved: {e.Message}");
        }
    }

    // The window library saves its own "screenshotNNN.png" into the working folder on F12 as well; ours (in the pictures
    // folder, with the log line) is the one to keep, so the stray copy is removed.
    private void RemoveLibraryScreenshot()
    {
        string stray = Path.Combine(Environment.CurrentDirectory, $"screenshot{_libraryShots:000}.png");
        // Counted before the attempt, so a missing file or failed delete still moves on:
        // screenshot000.png, then screenshot001.png.
        _libraryShots++;
        try
        {
            // Only a file written in the last five seconds is deleted; an older one of the same
            // name stays.
            if (File.Exists(stray) && File.GetLastWriteTimeUtc(stray) > DateTime.UtcNow.AddSeconds(-5))
            {
                File.Delete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"The window library's own screenshot {stray} could not be removed: {e.Message}");
        }
    }

    /// <summary>Writes a captured frame as a PNG file.</summary>
    public static unsafe void SavePng(FrameCapture frame, string path)
    {
        ArgumentNullException.ThrowIfNull(frame);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The array stays pinned while native code reads it; its memory is managed, so UnloadImage
        // must not be called on this image.
        fixed (byte* p = frame.Rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = frame.Width,
                Height = frame.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, Path.GetFullPath(path)))
            {
                // Export reports failure by returning false; as an IOException it becomes a logged
                // warning in SaveScreenshot, but reaches other callers.
                throw new IOException($"The picture could not be written to {path}.");
            }
        }
    }
}
