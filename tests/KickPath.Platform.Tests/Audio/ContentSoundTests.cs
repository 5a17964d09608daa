/*
 * Checks the real sound files in the repository's content folder: each must be readable and short,
 * and together they must stay under a size limit. The folder is found by walking up from the
 * test's output directory to the one that holds the solution file.
 */
using KickPath.Platform.Audio;

namespace KickPath.Platform.Tests.Audio;

public sealed class ContentSoundTests
{
    [Fact]
    public void EverySoundInTheContentFolderIsAReadableShortClip()
    {
        string folder = Path.Combine(RepositoryRoot(), "content", "Audio");
        string[] files = Directory.GetFiles(folder, "*.*").Where(f => f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".ogg", StringComparison.Ordinal)).ToArray();

        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string name = "Audio/" + Path.GetFileNameWithoutExtension(file);
            var clip = AudioClip.FromFile(name, "Audio/" + Path.GetFileName(file), file);
            // An unreadable file gets length 0, so the lower bound catches that as well as clips
            // that are too short.
            Assert.True(clip.Length is > 0.02f and <= 10f, $"{name}: {clip.Length} s");
        }

        long total = files.Sum(f => new FileInfo(f).Length);
        // The limit is 3 MiB, or 3145728 bytes, over the wav and ogg files together.
        Assert.True(total < 3 * 1024 * 1024, $"content/Audio holds {total} bytes");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
            {
                return dir.FullName;
            }
        }

        // Throwing here keeps a wrong working layout from looking like missing sounds.
        throw new DirectoryNotFoundException("The repository root (KickPath.sln) was not found above the test's folder.");
    }
}
