using KickPath.Tools.Images;

namespace KickPath.UiArt;

/// <summary>
/// Paints the UI's pictures (the tries counter's ball icons) and writes them as PNG files.
/// Usage: dotnet run --project tools/KickPath.UiArt [output folder] (default: content/Textures of this repository).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : FindContentTextures();
        if (folder is null)
        {
            Console.Error.WriteLine("KickPath.UiArt: run it inside the repository or give the output folder.");
            return 1;
        }

        Directory.CreateDirectory(folder);
        foreach (var (name, shader) in Icons.All)
        {
            string path = Path.Combine(folder, name + ".png");
            PngFile.Write(path, Icons.Size, Icons.Size, Picture.Paint(Icons.Size, shader));
            Console.WriteLine($"{name}.png  {Icons.Size}x{Icons.Size}  {new FileInfo(path).Length / 1024.0:F1} KiB");
        }

        return 0;
    }

    private static string? FindContentTextures()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
            {
                return Path.Combine(dir.FullName, "content", "Textures");
            }
        }

        return null;
    }
}
