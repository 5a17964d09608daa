/*
 * Loads the shipped word list, and small lists written for one test, through a headless host's
 * assets, then draws labels with a seeded GameRandom so that each run repeats the same picks.
 */
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.UI;

/// <summary>The praise words as a designer sets them: the shipped list, a single word, and lists with nothing to pick.</summary>
public sealed class WowLabelsCollectionTests
{
    [Fact]
    public void The_shipped_collection_loads_and_every_word_comes_up()
    {
        using var host = new HeadlessHost(KickPath.Game.GameFlow.GameBootstrap.AddGameContent(new HostOptions { RethrowFaults = true }));
        var words = host.Scene.Assets.Load<WowLabelsCollection>("Settings/WowLabelsCollection");
        Assert.NotNull(words);
        Assert.Equal(8, words.Labels.Count);

        // The fixed seed makes the 200 draws repeatable. With eight words that is about 25 draws
        // each, enough for a reachable word to turn up.
        var random = new GameRandom(3);
        var seen = Enumerable.Range(0, 200).Select(_ => words.GetLabel(random)).ToHashSet();
        Assert.Equal(words.Labels.ToHashSet(), seen);
    }

    /// <summary>
    /// The last two rows expect MISSING_LABEL: a list without a usable word must still give a
    /// label, not throw.
    /// </summary>
    [Theory]
    [InlineData("""["Goal!"]""", "Goal!")]
    [InlineData("""[]""", WowLabelsCollection.MISSING_LABEL)]
    [InlineData("""[""]""", WowLabelsCollection.MISSING_LABEL)]
    public void A_designer_list_gives_its_word_or_the_stand_in_when_there_is_none(string labels, string expected)
    {
        using var content = new LevelContent().Write(
            "Settings/Words", $$"""{ "kind": "settings", "type": "WowLabelsCollection", "fields": { "labels": {{labels}} } }""");
        using var host = new HeadlessHost(content.Options());
        var words = host.Scene.Assets.Load<WowLabelsCollection>("Settings/Words")!;

        var random = new GameRandom(1);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(expected, words.GetLabel(random));
        }
    }
}
