/*
 * Gives a test its own directory tree on disk, so that content loading runs against real files.
 * The constructor creates the folders, the chainable write methods fill them with text, raw bytes
 * or a bare PNG header, and NewScene hands out scenes whose loader is rooted at the same path.
 * Dispose removes the whole tree, so whatever a scene still has to read must be read before then.
 */
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

/// <summary>A throwaway content folder in the temp directory and scenes whose loader reads it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The GUID keeps folders apart when tests run in parallel or an earlier run left its
        // folder behind.
        Base = Path.Combine(Path.GetTempPath(), "kickpath-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding content/ (things outside the content root go here).</summary>
    public string Base { get; }

    public string Root { get; }

    public ContentFolder Write(string relative, string text)
    {
        string full = Path.Combine(Root, relative);
        // A relative path may name subfolders, as "Prefs/level.json" does, and File.WriteAllText
        // does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFolder WriteBytes(string relative, byte[] bytes)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public ContentFolder WritePng(string relative, int width, int height)
    {
        var bytes = new byte[33];
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        head.CopyTo(bytes, 0);
        // Width goes at offset 16, right after the 16 header bytes, and height at 20, both
        // big-endian as PNG requires. No image data follows, so the file suits only a reader that
        // takes the size from the header.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A fresh scene whose loader reads this folder and knows the test assembly's components.</summary>
    public GameScene NewScene()
    {
        var scene = new GameScene { RethrowFaults = true };
        scene.Assets = new AssetLoader(scene, Root);
        // Must happen before a template is instantiated, so that type names in content such as
        // "Holder" can be found.
        scene.Assets.Types.RegisterAssembly(typeof(ContentFolder).Assembly);
        return scene;
    }

    public static int ErrorLines(GameScene scene) => scene.Log.Lines.Count(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        try
        {
            // Deletion is best effort: an IOException, for example from a file still open, leaves
            // the folder in temp instead of failing the test.
            Directory.Delete(Base, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
