using KickPath.Tools.Images;

namespace KickPath.TextureGen;

/// <summary>
/// Paints the game's emoji, "you missed" faces and target ring as PNG files.
/// Usage: dotnet run --project tools/KickPath.TextureGen [content folder] (default: content/ of this repository).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = args.Length > 0 ? args[0] : FindContent();
        if (root is null)
        {
            Console.Error.WriteLine("KickPath.TextureGen: run it inside the repository or give the content folder.");
            return 1;
        }

        foreach (var (path, make) in Recipes.All)
        {
            string file = Path.Combine(root, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var picture = make();
            PngFile.Write(file, picture.Width, picture.Height, picture.ToRgba());
            Console.WriteLine($"{path}.png  {new FileInfo(file).Length / 1024.0:F1} KiB");
        }

        return 0;
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return null;
    }
}
