using System.Diagnostics;
using System.Text.Json;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;

namespace KickPath.Desktop.Tests;

/// <summary>The game as its own process, asked to end by a signal the way a session or service manager ends it.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitSignalTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_to_end_closes_the_window_and_saves_the_progress_as_a_close_does(string signal)
    {
        DisplayKeeper.Hold();
        string? problem = DesktopHost.FindDisplayProblem();
        Skip.If(problem is not null, problem);
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill");

        string store = Directory.CreateTempSubdirectory("kickpath-signal-").FullName;
        try
        {
            // Past the catalogue's end the level in the scene is drawn at random; shutting down writes its index back.
            File.WriteAllText(Path.Combine(store, "store.json"), $$"""{ "{{LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX}}": 99 }""");
            // Started with the signal's default handling, as a session starts the game: a test run that is itself a
            // background job of a script has SIGINT ignored, a child keeps an ignored signal, and the runtime then never
            // hands it to the game.
            var info = new ProcessStartInfo("env")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { "--default-signal=" + signal, "dotnet", Path.Combine(AppContext.BaseDirectory, "KickPath.Desktop.dll"), "--silent", "--store", store })
            {
                info.ArgumentList.Add(a);
            }

            using var game = Process.Start(info)!;
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? string.Empty);
            game.OutputDataReceived += (_, e) => output.Enqueue(e.Data ?? string.Empty);
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (!output.Any(l => l.Contains("Hubkit.Setup", StringComparison.Ordinal)) && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            Assert.False(game.HasExited, string.Join('\n', output));
            // A few frames of play before the signal.
            Thread.Sleep(1500);
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after the signal");
            Assert.True(game.ExitCode == DesktopOptions.ExitOk, $"exit code {game.ExitCode}\n{string.Join('\n', output)}");
            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(store, "store.json")));
            // Drawn from every level but the catalogue's last.
            Assert.InRange(saved.RootElement.GetProperty(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX).GetInt32(), 0, CatalogueCount() - 2);
        }
        finally
        {
            Directory.Delete(store, recursive: true);
        }
    }

    private static int CatalogueCount()
    {
        using var host = new KickPath.Platform.Hosting.HeadlessHost(GameBootstrap.AddGameContent(new KickPath.Platform.Hosting.HostOptions()));
        Assert.NotNull(GameBootstrap.BuildMainScene(host.Scene));
        return LevelManagement.Default!.Levels.Count;
    }
}
