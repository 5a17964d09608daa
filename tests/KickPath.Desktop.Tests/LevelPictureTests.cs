using System.Text.RegularExpressions;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Hosting;

namespace KickPath.Desktop.Tests;

/// <summary>Every level of the catalogue as the player first sees it, saved as a picture and checked for a real scene.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class LevelPictureTests
{
    /// <summary>The levels the main scene's catalogue lists, read from its file.</summary>
    public static TheoryData<string> CatalogueLevels()
    {
        string root = HostOptions.FindContentRoot(AppContext.BaseDirectory)!;
        var data = new TheoryData<string>();
        foreach (Match m in LevelEntry().Matches(File.ReadAllText(Path.Combine(root, "Scenes", "Main.json"))))
        {
            data.Add(m.Groups[1].Value);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(CatalogueLevels))]
    public void A_level_at_the_start_of_play_shows_a_scene_and_not_one_colour(string level)
    {
        using var w = PlayWindow.Open(level);
        w.PressPlay();
        var frame = w.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "level-pictures");
        Directory.CreateDirectory(folder);
        DesktopHost.SavePng(frame, Path.Combine(folder, level["Levels/".Length..] + ".png"));

        // Colours in coarse bins (16 steps a channel): a blank, a sky alone or a ground alone fills one or two of them.
        var bins = new Dictionary<int, int>();
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var (r, g, b, _) = frame[x, y];
                int bin = ((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4);
                bins[bin] = bins.GetValueOrDefault(bin) + 1;
            }
        }

        int pixels = frame.Width * frame.Height;
        double commonest = bins.Values.Max() / (double)pixels;
        Assert.True(commonest < 0.4, $"{level}: one colour fills {commonest:P0} of the picture");
        Assert.True(bins.Count(b => b.Value > pixels / 100) >= 6, $"{level}: only {bins.Count(b => b.Value > pixels / 100)} colours fill 1 % of the picture or more");
    }

    [GeneratedRegex("\"LevelPrefab\":\\s*\"([^\"]+)\"")]
    private static partial Regex LevelEntry();
}
