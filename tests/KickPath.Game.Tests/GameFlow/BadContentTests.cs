using KickPath.ContentCheck;
using KickPath.ContentMutate;
using KickPath.Game.GameFlow;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Broken and huge content: one line for each fault, from the checker and from the game, and play goes on.</summary>
public sealed class BadContentTests
{
    private const string Level = """
        { "kind": "template", "root": { "components": [ { "type": "LevelSettings", "fields": { "_spawnPoint": "Spawn", "_triesAvailable": 3 } } ],
          "children": [ { "name": "Spawn" } ] } }
        """;

    private const string Scene = """
        { "kind": "template", "root": { "children": [
          { "name": "GameManager", "components": [ { "type": "GameManager" } ] },
          { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
          { "name": "Runner", "components": [ { "type": "ProcessorDeferredOperation" } ] },
          { "name": "Levels", "components": [ { "type": "LevelManagement", "fields": { "Levels": [ { "LevelPrefab": "LEVEL" } ] } } ] } ] } }
        """;

    /// <summary>
    /// A file written over a small sound content folder, and what the one line about it says. Files that name a broken
    /// one may add a line of their own (the level list says its level is skipped).
    /// </summary>
    public static TheoryData<string, string, string> CheckerCases => new()
    {
        { "Levels/L.json", """{ "kind": "template", "root": { "name": """, "Levels/L.json: line 1, column" },
        { "Levels/L.json", Level.Replace("\"kind\": \"template\", ", string.Empty, StringComparison.Ordinal), "Levels/L.json: $: no \"kind\" marker" },
        { "Settings/S.json", """{ "type": "DataGameMain", "fields": { } }""", "Settings/S.json: $: no \"kind\" marker" },
        { "Settings/Physics.json", """{ "gravity": [0, -1e30, 0] }""", "Settings/Physics.json: \"gravity\" must be three numbers" },
        { "Levels/L.json", Level.Replace("\"_triesAvailable\": 3", "\"_triesAvailable\": 2147483647", StringComparison.Ordinal), "2147483647 is out of range" },
        { "Levels/L.json", Level.Replace("\"name\": \"Spawn\"", "\"name\": \"Spawn\", \"scale\": [1, 1e30, 1]", StringComparison.Ordinal), "Levels/L.json: $.root.children[0].scale: 1e30 is out of range" },
        { "Levels/L.json", Level.Replace("\"_triesAvailable\": 3", "\"_triesAvailable\": " + new string('[', 70) + new string(']', 70), StringComparison.Ordinal), "maximum configured depth of 64" },
        { "Scenes/Main.json", Scene.Replace("LEVEL", "../Levels/L", StringComparison.Ordinal), "Scenes/Main.json: $.root.children[3].components[0].fields.Levels[0].LevelPrefab: path '../Levels/L' refused" },
    };

    [Theory]
    [MemberData(nameof(CheckerCases))]
    public void The_checker_reports_each_broken_file_on_one_line_naming_it(string file, string text, string line)
    {
        using var content = new LevelContent()
            .Write("Levels/L", Level)
            .Write("Settings/S", """{ "kind": "settings", "type": "DataGameMain", "fields": { } }""")
            .Write("Scenes/Main", Scene.Replace("LEVEL", "Levels/L", StringComparison.Ordinal));
        var clean = new ContentChecker(content.Root, [typeof(GameManager).Assembly]);
        clean.Run();
        Assert.True(clean.Errors.Count == 0, string.Join('\n', clean.Errors));

        File.WriteAllText(Path.Combine(content.Root, file), text);
        var checker = new ContentChecker(content.Root, [typeof(GameManager).Assembly]);
        checker.Run();

        Assert.Single(checker.Errors, e => e.Contains(line, StringComparison.Ordinal));
        Assert.Single(checker.Errors, e => e.StartsWith(file, StringComparison.Ordinal) && !e.Contains("LevelManagement", StringComparison.Ordinal));
        Assert.All(checker.Errors, e => Assert.Matches(@"^(Levels|Settings|Scenes)/\w+\.json: ", e));
    }

    [Fact]
    public void A_huge_number_of_tries_is_held_at_twenty_icons_with_one_warning_and_the_level_plays()
    {
        using var content = new LevelContent().Level("Levels/Many", "\"_triesAvailable\": 2147483647, \"_showTriesLeft\": true");
        using var s = content.Scene(["Levels/Many"]);
        s.Controller.StartGame();
        s.Step();

        Assert.Equal("Many", s.PlacedLevel);
        Assert.Equal(20, s.Controller.LevelSettings!.TriesCount);
        Assert.Equal(20, s.Controller.TriesCounter!.DisplayedPlaces);
        var warning = Assert.Single(s.Host.LogLines, l => l.Level >= LogLevel.Warning && l.Text.StartsWith("Levels/", StringComparison.Ordinal));
        Assert.Equal(
            "Levels/Many.json: $.root.components[0].fields._triesAvailable: 2147483647 is out of range -2147483648..20; 20 is used",
            warning.Text);
    }

    [Fact]
    public void A_large_scale_on_a_large_collider_is_held_to_a_size_the_physics_steps_with()
    {
        // Each figure keeps the content rule; their product (100,000 km) is past what the engine's tree takes.
        using var content = new LevelContent().Level("Levels/Huge", children: """
            { "name": "Wall", "scale": [10000, 10000, 10000], "position": [0, 0, 20],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [10000, 10000, 10000] } } ] }
            """);
        using var s = content.Scene(["Levels/Huge"]);

        s.Step(20);

        // Faults are thrown in this scene: a failing physics step would have ended the test above.
        Assert.Equal("Huge", s.PlacedLevel);
        Assert.DoesNotContain(s.Host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Broken_copies_of_the_shipped_content_crash_nothing_hang_nothing_and_slip_past_neither_the_checker_nor_the_game()
    {
        // A couple of hundred cases here; the tool runs thousands (tools/KickPath.ContentMutate).
        using var run = new MutationRun(HostOptions.FindContentRoot(AppContext.BaseDirectory)!);
        run.Run(firstSeed: 0, count: 200);

        Assert.True(run.Findings.Count == 0, string.Join('\n', run.Findings));
        Assert.Equal(200, run.Cases);
        // Both outcomes occur: most changes are reported, some are harmless (a position moved a little).
        Assert.True(run.Reported > 100 && run.Harmless > 5, $"{run.Reported} reported, {run.Harmless} harmless");
    }
}
