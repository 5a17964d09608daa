/*
 * Publishes the desktop game as a linux-x64 Release build, copies the result to another folder,
 * deletes the published one, then starts the copy for 60 frames with a screenshot. Run starts both
 * processes and returns exit code and text together, so a failed check shows what the process
 * printed. Everything is written under one temporary folder, which the finally block deletes
 * whether or not the checks pass.
 */
using System.Diagnostics;
using KickPath.Desktop.Hosting;

namespace KickPath.Desktop.Tests;

/// <summary>The folder players get: published for linux-x64, copied away from the source tree, started with no SDK.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReleaseFolderTests
{
    [SkippableFact]
    public void PublishedFolderCopiedElsewhereOpensTheGame()
    {
        DisplayKeeper.Hold();
        string? problem = DesktopHost.FindDisplayProblem();
        Skip.If(problem is not null, problem);
        Skip.IfNot(OperatingSystem.IsLinux(), "the release folder checked here is the linux-x64 one");

        string sln = Path.GetDirectoryName(ContentRoot.Find())!;
        string work = Directory.CreateTempSubdirectory("kickpath-release-").FullName;
        try
        {
            string published = Path.Combine(work, "published");
            var (code, output) = Run("dotnet", sln, null,
                "publish", Path.Combine(sln, "src", "KickPath.Desktop"), "-c", "Release", "-r", "linux-x64", "-o", published);
            Assert.True(code == 0, output);

            // Moved as a player would unpack it: nothing of the source tree above it, no SDK on the path.
            string player = Path.Combine(work, "elsewhere", "KickPath");
            CopyFolder(published, player);
            // With the first folder gone, the copy fails if it still reads anything through the
            // path it was published to.
            Directory.Delete(published, recursive: true);
            string shot = Path.Combine(work, "shot.png");
            // The no-sdk folder is never created, so neither PATH nor DOTNET_ROOT leads to an
            // installed runtime.
            var env = new Dictionary<string, string?>
            {
                ["PATH"] = Path.Combine(work, "no-sdk"),
                ["DOTNET_ROOT"] = Path.Combine(work, "no-sdk"),
                ["HOME"] = work,
                ["XDG_DATA_HOME"] = Path.Combine(work, "data"),
            };
            (code, output) = Run(Path.Combine(player, "KickPath.Desktop"), work, env,
                "--frames", "60", "--silent", "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);
            Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot of the main menu is nearly empty");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// A null environment leaves the child with the inherited one; otherwise the entries replace
    /// variables of the same name and the rest stay. A timeout gives code -1, which fails the
    /// callers' check for 0.
    /// </summary>
    private static (int Code, string Output) Run(string file, string directory, Dictionary<string, string?>? env, params string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (env is not null)
        {
            foreach (var (key, value) in env)
            {
                info.Environment[key] = value;
            }
        }

        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{file} did not finish in 5 minutes");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // The enumeration leaves out the root itself, so a source without subfolders would
        // otherwise have no target folder.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
            {
                // The test starts the copied game directly, which needs the execute bit.
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
            }
        }
    }
}
