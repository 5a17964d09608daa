using System.Diagnostics;
using KickPath.LightBake;
using KickPath.Platform.Hosting;

// Usage: dotnet run -c Release --project tools/KickPath.LightBake -- [--check] [contentRoot] [Level ...]
// Bakes the named levels (every level under Levels/ without names) into Lightmaps/<Level>/ and writes each level's
// lightmap data into its file. With --check nothing is written: exit 1 when a file differs from what a bake writes.
bool check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToList();
string? root = rest.Count > 0 && Directory.Exists(rest[0]) ? rest[0] : HostOptions.FindContentRoot(AppContext.BaseDirectory);
if (rest.Count > 0 && rest[0] == root)
{
    rest.RemoveAt(0);
}

if (root is null || !Directory.Exists(Path.Combine(root, "Levels")))
{
    Console.Error.WriteLine("light bake: no content folder with Levels/");
    return 2;
}

var levels = rest.Count > 0 ? rest : Directory.GetFiles(Path.Combine(root, "Levels"), "*.json")
    .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
Console.WriteLine($"light bake: {levels.Count} levels on {Environment.ProcessorCount} cores{(check ? ", checking" : string.Empty)}");
int differing = 0;
var clock = Stopwatch.StartNew();
foreach (string level in levels)
{
    var bake = new LevelBake(root, level);
    bake.Run(Console.WriteLine);
    // Pages a bake no longer makes go too.
    string folder = Path.Combine(root, bake.AssetFolder);
    var stale = Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*.png").Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !bake.Files.ContainsKey(f)).ToList()
        : [];
    foreach (var (path, bytes) in bake.Files)
    {
        string file = Path.Combine(root, path);
        bool same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        if (same)
        {
            continue;
        }

        if (check)
        {
            Console.Error.WriteLine($"light bake: {path} differs from what a bake writes");
            differing++;
            continue;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    foreach (string path in stale)
    {
        if (check)
        {
            Console.Error.WriteLine($"light bake: {path} is left over from an older bake");
            differing++;
        }
        else
        {
            File.Delete(Path.Combine(root, path));
        }
    }

    Console.WriteLine($"{level}: {bake.Receivers} baked renderers, {bake.Files.Count - 1} lightmaps ({clock.Elapsed.TotalSeconds:F1} s)");
}

return differing == 0 ? 0 : 1;
