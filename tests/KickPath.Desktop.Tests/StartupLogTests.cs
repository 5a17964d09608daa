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
            Assert.Contains(line, printed.Split(Environment.NewLine), StringComparer.Ordinal);
        }
        finally
        {
            Console.SetError(before);
            Directory.Delete(folder, recursive: true);
        }
    }
}
