namespace KickPath.ModelGen;

/// <summary>
/// Writes the game's models as glTF binaries under content/Models/ (the kicker, the enemy, the goalkeeper, the pin, the
/// boxing glove, the training dummy), the ragdoll templates of the enemy, the goalkeeper and the pin, and the materials
/// those ragdolls wear.
/// Usage: dotnet run --project tools/KickPath.ModelGen [--check] [content folder] (default: content/ of this
/// repository). With --check nothing is written: it exits 1 when any file differs from what it would write.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string? root = args.FirstOrDefault(a => a != "--check") ?? FindContent();
        if (root is null)
        {
            Console.Error.WriteLine("KickPath.ModelGen: run it inside the repository or give the content folder.");
            return 1;
        }

        string pattern = Path.Combine(root, "Prefs", "PlayerRigidbody.json");
        if (!File.Exists(pattern))
        {
            Console.Error.WriteLine($"KickPath.ModelGen: {pattern} is missing; the humanoid ragdolls are made after it.");
            return 1;
        }

        int differences = 0;
        foreach (var (path, bytes) in Outputs(File.ReadAllText(pattern)))
        {
            string file = Path.Combine(root, path);
            if (check)
            {
                if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
                {
                    Console.Error.WriteLine($"{path} differs from what tools/KickPath.ModelGen writes; rerun it and commit the result.");
                    differences++;
                }

                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            Console.WriteLine($"{path}  {bytes.Length / 1024.0:F1} KiB");
        }

        return differences == 0 ? 0 : 1;
    }

    /// <summary>Every file, by its path under the content folder, in a fixed order.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Outputs(string playerRagdoll)
    {
        foreach (var look in Characters.All)
        {
            yield return ($"Models/{look.Name}.glb", GlbWriter.Write(Humanoid.Build(look)));
        }

        yield return ("Models/Pin.glb", GlbWriter.Write(Props.Pin()));
        yield return ("Models/BoxerGlove.glb", GlbWriter.Write(Props.BoxerGlove()));
        yield return ("Models/Dummy.glb", GlbWriter.Write(Props.Dummy()));
        yield return ("Models/LetterCube.glb", GlbWriter.Write(RiddleProps.LetterCube()));
        yield return ("Models/FortuneWheel.glb", GlbWriter.Write(RiddleProps.FortuneWheel()));
        foreach (var look in Characters.All.Where(l => l != Characters.Kicker))
        {
            yield return ($"Prefs/{look.Name}Ragdoll.json", Ragdolls.Utf8(Ragdolls.Humanoid(playerRagdoll, look)));
            MaterialPlan?[] parts = [look.Shirt, look.Shorts, look.Skin, look.Boots, look.Hair, look.Eyes, look.Gloves];
            foreach (var m in parts.OfType<MaterialPlan>().Distinct())
            {
                yield return ($"Materials/{m.Name}.json", Ragdolls.Utf8(Ragdolls.Material(m)));
            }
        }

        yield return ("Prefs/PinRagdoll.json", Ragdolls.Utf8(Ragdolls.Pin()));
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
