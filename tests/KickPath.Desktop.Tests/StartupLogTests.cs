/*
 * Starts the host on damaged files and checks both what it falls back to and what it prints. Each
 * test writes its broken file into a fresh temporary folder, swaps Console.Error for a
 * StringWriter, runs the host and then compares the captured lines. Console.Error belongs to the
 * whole process, so it is put back in a finally block, and the collection keeps other tests from
 * running alongside.
 */
using KickPath.Desktop.Hosting;

namespace KickPath.Desktop.Tests;

/// <summary>What the desktop host prints while it starts, before any window opens.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupLogTests
{
    [Theory]
    [InlineData("{ \"LastPlayedLevelIndex\": ", "is corrupt (malformed JSON); starting empty")]
    [InlineData("", "is empty; starting empty")]
    public void A_broken_store_file_is_read_as_empty_and_its_warning_reaches_stderr(string stored, string warning)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kickpath-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "store.json"), stored);
        var stderr = new StringWriter();
        var before = Console.Error;
        // Must come before the host is constructed, since the first test never opens a window and
        // expects the warning from construction and the store read alone.
        Console.SetError(stderr);
        try
        {
            var options = new DesktopOptions { StoreFolder = folder, Silent = true };
            using (var host = new DesktopHost(options))
            {
                Assert.Equal(0, host.Scene.Store.GetInt("LastPlayedLevelIndex", 0));
            }

            string printed = stderr.ToString();
            string line = $"Warning: Store: {Path.Combine(folder, "store.json")} {warning}";
            // Compares whole lines, so extra words before or after the warning on its line would
            // fail.
            Assert.Contains(line, printed.Split(Environment.NewLine), StringComparer.Ordinal);
        }
        finally
        {
            Console.SetError(before);
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_broken_main_scene_is_reported_once_and_the_window_opens_on_the_demo_pitch()
    {
        // The main scene is read on a worker while the window opens: its problem must still reach the player, once.
        string content = Directory.CreateTempSubdirectory("kickpath-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // The array and the object are never closed, so parsing fails at the end of the text.
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.json"), "{ \"Objects\": [");
        var stderr = new StringWriter();
        var before = Console.Error;
        Console.SetError(stderr);
        try
        {
            // With no build callback the host has to build its scene from the content folder set
            // here.
            using (var host = TestWindow.Open(null, configure: o => o.ContentPath = content))
            {
                host.Step();
                Assert.True(host.Renderer!.UploadCount > 0, "the demo pitch was not drawn");
            }

            string[] lines = stderr.ToString().Split(Environment.NewLine);
            // Single fails on no match as well as on two, which covers both a lost report and a
            // repeated one.
            Assert.Single(lines, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains("Main.json", StringComparison.Ordinal));
            Assert.Contains("Error: The game's main scene could not be built; showing the demo pitch instead.", lines);
        }
        finally
        {
            Console.SetError(before);
            Directory.Delete(content, recursive: true);
        }
    }
}
