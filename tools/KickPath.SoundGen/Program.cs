/*
 * Runs each recipe in Recipes.All, has WavFile write the resulting Signal under the recipe's name,
 * and prints sizes and durations. With no argument the output folder comes from walking up from
 * the working directory to the one holding KickPath.sln; if none does, it returns 1 before
 * creating anything.
 */
namespace KickPath.SoundGen;

/// <summary>
/// Writes the game's sound effects and crowd loop as 16-bit mono 22 050 Hz WAV files.
/// Usage: dotnet run --project tools/KickPath.SoundGen [output folder] (default: content/Audio of this repository).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : FindContentAudio();
        if (folder is null)
        {
            Console.Error.WriteLine("KickPath.SoundGen: run it inside the repository or give the output folder.");
            return 1;
        }

        Directory.CreateDirectory(folder);
        long total = 0;
        foreach (var (name, make) in Recipes.All)
        {
            var signal = make();
            string path = Path.Combine(folder, name + ".wav");
            WavFile.Write(path, signal);
            long size = new FileInfo(path).Length;
            total += size;
            // LoopLength is 0 unless the recipe called MakeLoop. For mobNoise the 6.5 s buffer
            // less its 0.5 s overlap prints as 6.00 s.
            Console.WriteLine($"{name}.wav  {size / 1024.0:F1} KiB  {(signal.LoopLength > 0 ? signal.LoopLength : signal.Length) / (float)Signal.SampleRate:F2} s");
        }

        Console.WriteLine($"{Recipes.All.Count} files, {total / 1024.0:F1} KiB in {folder}");
        return 0;
    }

    private static string? FindContentAudio()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
            {
                return Path.Combine(dir.FullName, "content", "Audio");
            }
        }

        return null;
    }
}
