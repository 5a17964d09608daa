/*
 * Checks how the level manager turns a list of template paths and a stored progress number into
 * the one level in the scene. LevelContent writes the templates and builds the scene, whose first
 * frame places a level; after that NextLevel raises the stored progress, and a Step ends the frame
 * so that the old level is gone. Progress and placed index are separate values: they agree inside
 * the list, but past its end progress keeps growing while the index is drawn at random from the
 * earlier levels. The remaining tests cover what comes and goes with a level, such as merged
 * buildings, sky and sun, and entries that cannot be placed.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The level catalogue: which level is placed, the stored progress, buildings, sky and sun, bad entries.</summary>
public sealed class LevelManagementTests
{
    private const string Key = LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX;

    [Fact]
    public void A_fresh_start_places_level_0_and_hands_its_settings_to_the_controller()
    {
        using var content = new LevelContent().Plain(3);
        using var s = content.Scene(LevelContent.PlainPaths(3));

        Assert.Equal("L0", s.PlacedLevel);
        Assert.Equal(0, s.LevelManager.CurrentLevelIndex);
        Assert.Same(s.LevelManager.Transform.GetChild(0).Object.Get<LevelSettings>(), s.Controller.LevelSettings);
        // Just the first two events are compared, because the opening of a first level raises more
        // after them.
        Assert.Equal(["levelChange", "levelRestart"], s.EventNames.Take(2));
        // Placing a level does not write progress by itself; the key appears once NextLevel has
        // been called.
        Assert.False(s.Scene.Store.HasKey(Key));
    }

    [Fact]
    public void Walking_through_the_list_places_each_level_in_order_and_stores_one_more_each_time()
    {
        using var content = new LevelContent().Plain(3);
        using var s = content.Scene(LevelContent.PlainPaths(3));

        s.Controller.NextLevel();
        s.Step();
        // The tuple ties together what is in the scene, what the manager believes is there and
        // what is stored, so a drift between them fails in one assertion.
        Assert.Equal(("L1", 1, 1), (s.PlacedLevel, s.LevelManager.CurrentLevelIndex, s.Scene.Store.GetInt(Key)));
        // Only one level is ever in the scene: the previous one went at the end of the frame.
        Assert.Equal(1, s.LevelManager.Transform.ChildCount);

        s.Controller.NextLevel();
        s.Step();
        Assert.Equal(("L2", 2, 2), (s.PlacedLevel, s.LevelManager.CurrentLevelIndex, s.Scene.Store.GetInt(Key)));
    }

    /// <summary>
    /// The last level is missing from each allowed set, except for a one-level list, where level 0
    /// is also the last and there is nothing else to draw.
    /// </summary>
    public static TheoryData<int, int, int[]> PastTheEndCases => new()
    {
        // Levels in the list, stored progress (the last level is in the scene), levels the next one may be.
        { 5, 4, [0, 1, 2, 3] },
        { 3, 2, [0, 1] },
        { 2, 1, [0] },
        { 1, 0, [0] },
    };

    [Theory]
    [MemberData(nameof(PastTheEndCases))]
    public void After_the_last_level_the_next_is_drawn_from_all_but_the_last_and_the_progress_keeps_growing(
        int count, int stored, int[] allowed)
    {
        using var content = new LevelContent().Plain(count);
        var seen = new HashSet<int>();
        // Each seed gets a fresh scene over the same content files, so the outcomes differ just
        // through the random draw and a failure can be repeated.
        for (int seed = 0; seed < 24; seed++)
        {
            using var s = content.Scene(LevelContent.PlainPaths(count), stored, seed);
            Assert.Equal(stored, s.LevelManager.CurrentLevelIndex);

            s.Controller.NextLevel();
            s.Step();

            Assert.Equal(stored + 1, s.Scene.Store.GetInt(Key));
            // Here index and progress part: with 5 levels and 4 stored, progress becomes 5 while
            // the placed index lies between 0 and 3.
            int placed = s.LevelManager.CurrentLevelIndex;
            Assert.Contains(placed, allowed);
            Assert.Equal($"L{placed}", s.PlacedLevel);
            seen.Add(placed);

            // And on: the progress still grows by one, the draw still avoids the last level.
            s.Controller.NextLevel();
            s.Step();
            Assert.Equal(stored + 2, s.Scene.Store.GetInt(Key));
            Assert.Contains(s.LevelManager.CurrentLevelIndex, allowed);
        }

        // The draw is random: every allowed level came up over the seeds.
        Assert.Equal(allowed, seen.Order());
    }

    [Fact]
    public void Past_the_end_the_draw_avoids_the_level_in_the_scene_when_it_can()
    {
        using var content = new LevelContent().Plain(3);
        for (int seed = 0; seed < 24; seed++)
        {
            // Stored 5 of 3 levels: the first frame draws one of 0 and 1, the next level must be the other one
            // (unless three draws in a row hit the current one, which then gives level 0).
            using var s = content.Scene(LevelContent.PlainPaths(3), stored: 5, seed: seed);
            int first = s.LevelManager.CurrentLevelIndex;
            s.Controller.NextLevel();
            s.Step();
            int second = s.LevelManager.CurrentLevelIndex;

            Assert.Contains(first, new[] { 0, 1 });
            // With two candidates, 0 then 1, 1 then 0 and 0 then 0 pass; 1 then 1 fails, since
            // giving up after repeated draws leads to level 0.
            Assert.True(second != first || second == 0, $"seed {seed}: {first} then {second}");
        }
    }

    [Fact]
    public void PrevLevel_in_play_places_the_stored_level_again_and_design_mode_places_what_is_asked()
    {
        using var content = new LevelContent().Plain(3);
        using var s = content.Scene(LevelContent.PlainPaths(3), stored: 2);
        var first = s.LevelManager.Transform.GetChild(0).Object;

        // In play PrevLevel does not step back: stored progress stays 2 and L2 is built anew,
        // which the destroyed first object proves.
        s.LevelManager.PrevLevel();
        s.Step();

        Assert.Equal(("L2", 2), (s.PlacedLevel, s.LevelManager.CurrentLevelIndex));
        Assert.True(first.IsDestroyed);

        // Design mode counts down from the current index, 2 to 1, and keeps its choice under a key
        // of its own, so the player's progress of 2 is left alone. No Step is made before the
        // checks, so the swap has to be complete when the call returns.
        s.LevelManager.editorMode = true;
        s.LevelManager.PrevLevel();
        Assert.Equal(("L1", 1), (s.PlacedLevel, s.LevelManager.CurrentLevelIndex));
        // The fallback of -1 makes a missing key fail instead of passing for some valid index.
        Assert.Equal(1, s.Scene.Store.GetInt(LevelManagement.PREFS_KEY_EDITOR_SELECTED_SCENE_INDEX, -1));
        Assert.Equal(2, s.Scene.Store.GetInt(Key));

        // Outside the list, design mode falls back to level 0.
        s.LevelManager.SelectLevel(7);
        Assert.Equal(("L0", 0), (s.PlacedLevel, s.LevelManager.CurrentLevelIndex));
    }

    /// <summary>
    /// Covers a renderer on the tagged object itself, one on an untagged child of a tagged object,
    /// and an inactive building that must be left out.
    /// </summary>
    [Fact]
    public void Buildings_merge_into_one_world_space_mesh_and_a_level_without_them_removes_the_holder()
    {
        using var content = new LevelContent()
            .Write("Materials/Brick", """{ "kind": "material", "fields": { "Color": [0.8, 0.4, 0.3] } }""")
            .Write("Materials/Stone", """{ "kind": "material", "fields": { "Color": [0.5, 0.5, 0.5] } }""")
            .Level("Levels/Town", children: """
                { "name": "Block", "tag": "Building", "position": [10, 0, 0], "scale": 2,
                  "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/Box", "Material": "Materials/Brick" } } ] },
                { "name": "Tower", "tag": "Building", "position": [0, 0, 20],
                  "children": [ { "name": "Top", "position": [0, 5, 0],
                    "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/Box", "Material": "Materials/Stone" } } ] } ] },
                { "name": "Hidden", "tag": "Building", "active": false,
                  "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/Box" } } ] }
                """)
            .Level("Levels/Field");
        using var s = content.Scene(["Levels/Town", "Levels/Field"]);

        var holder = s.Scene.FindByName("buildingsHolder");
        Assert.NotNull(holder);
        // The holder stands at the scene root and not under the level, so destroying the level
        // does not take it along; the manager has to remove it, as the end of the test checks.
        Assert.Null(holder.Transform.Parent);
        var merged = holder.Get<MeshRenderer>()!;
        var box = s.Scene.Assets.Load<Mesh>("Meshes/Box")!;
        // Two boxes' worth of vertices: Block and Top, without Hidden.
        Assert.Equal(2 * box.Vertices.Length, merged.Mesh!.Vertices.Length);
        Assert.Equal(1, merged.Mesh.SubMeshCount);
        // One submesh carries one material, and Brick from the first building wins over Stone.
        Assert.Equal("Materials/Brick", merged.Material!.Name);
        // World space: the 2 m block around (10, 0, 0) and the 1 m top of the tower around (0, 5, 20).
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(-0.5f, -1f, -1f), merged.Mesh.Bounds.Min), $"{merged.Mesh.Bounds.Min}");
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(11f, 5.5f, 20.5f), merged.Mesh.Bounds.Max), $"{merged.Mesh.Bounds.Max}");
        Assert.Null(s.Scene.FindByName("Block"));
        Assert.Null(s.Scene.FindByName("Tower"));
        // Only active buildings are merged; an inactive one stays as it is.
        Assert.NotNull(s.Scene.FindByName("Hidden", includeInactive: true));

        s.Controller.NextLevel();
        s.Step();

        Assert.Equal("Field", s.PlacedLevel);
        Assert.True(holder.IsDestroyed);
        Assert.Null(s.Scene.FindByName("buildingsHolder"));
    }

    [Fact]
    public void A_level_sky_replaces_the_scene_sky_a_default_one_keeps_it_and_a_local_sun_turns_the_global_sun_off()
    {
        using var content = new LevelContent()
            .Write("Materials/Dusk", """{ "kind": "material", "fields": { "Color": [0.9, 0.5, 0.3] } }""")
            .Level("Levels/Dusk", "\"_skyboxMaterial\": \"Materials/Dusk\", \"_localSun\": \"LocalSun\"",
                """{ "name": "LocalSun", "components": [ { "type": "Light" } ] }""")
            .Level("Levels/Plain");
        using var s = content.Scene(["Levels/Dusk", "Levels/Plain"], withSun: true);
        var sky = RenderSettings.Find(s.Scene)!;
        // The dusk level has already switched the sun off at this point, so the search must
        // include inactive objects.
        var sun = s.Scene.FindByName("Sun", includeInactive: true)!;

        Assert.Equal("Materials/Dusk", sky.SkyMaterial?.Name);
        Assert.False(sun.ActiveSelf);

        s.Controller.NextLevel();
        s.Step();

        Assert.Equal("Plain", s.PlacedLevel);
        // Sky and sun behave differently when a level brings neither: the sky stays as the level
        // before left it, while the global sun is switched on again.
        Assert.Equal("Materials/Dusk", sky.SkyMaterial?.Name);
        Assert.True(sun.ActiveSelf);
    }

    /// <summary>
    /// Skipping moves the stored progress too. In the first case NEXT stores 1, entry 1 has no
    /// template, and the manager goes on to 2; with just two entries the same step leads past the
    /// end, where the draw leaves L0.
    /// </summary>
    public static TheoryData<string?[], int?, bool, string, int> BrokenLevelCases => new()
    {
        // The catalogue (none: no template, "Levels/Bad": a file that does not load), the stored progress, whether NEXT
        // is pressed after the first frame, then the level in the scene and the stored progress.
        { ["Levels/L0", null, "Levels/L2"], null, true, "L2", 2 },
        { ["Levels/L0", "Levels/Bad", "Levels/L2"], null, true, "L2", 2 },
        { ["Levels/L0", null, "Levels/L2"], 1, false, "L2", 2 },
        // Every later level broken: an earlier one is played and the progress lies past the end.
        { ["Levels/L0", null], null, true, "L0", 2 },
        { ["Levels/L0", "Levels/L1", null], 2, false, "L0", 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenLevelCases))]
    public void A_level_that_cannot_be_placed_is_skipped_for_the_next_that_can_with_one_plain_error_line(
        string?[] paths, int? stored, bool pressNext, string placed, int progress)
    {
        // Bad exists as a file but names an unknown component type, so it fails while loading,
        // whereas a null path has no template at all.
        using var content = new LevelContent().Plain(3)
            .Write("Levels/Bad", """{ "kind": "template", "root": { "components": [ { "type": "NoSuchThing" } ] } }""");
        using var s = content.Scene(paths, stored);
        if (pressNext)
        {
            s.Controller.NextLevel();
            s.Step();
        }

        Assert.Equal(placed, s.PlacedLevel);
        Assert.Equal(1, s.LevelManager.Transform.ChildCount);
        Assert.Same(s.LevelManager.Transform.GetChild(0).Object.Get<LevelSettings>(), s.Controller.LevelSettings);
        Assert.Equal(progress, s.Scene.Store.GetInt(Key));
        Assert.Equal(1, s.Host.Log.Count("There is no prefab attached!"));
        // The log must hold plain text, so no line may contain an angle bracket from rich text
        // tags.
        Assert.DoesNotContain(s.Host.LogLines, l => l.Text.Contains('<', StringComparison.Ordinal));
        Assert.StartsWith("no prefab for level ", s.Controller.debug_string, StringComparison.Ordinal);

        // Play goes on from there: the next level follows the one placed.
        s.Controller.NextLevel();
        s.Step();
        // The name is left open because the next level may come from the random draw; only the
        // progress is certain.
        Assert.NotNull(s.PlacedLevel);
        Assert.Equal(progress + 1, s.Scene.Store.GetInt(Key));
    }

    [Fact]
    public void A_catalogue_where_no_level_can_be_placed_says_so_once_and_does_not_hang()
    {
        using var content = new LevelContent();
        using var s = content.Scene([null, null, null]);

        s.Controller.NextLevel();
        s.Step();

        Assert.Null(s.PlacedLevel);
        // Two lines, one for the first frame's attempt and one for NextLevel: each attempt goes
        // through the list, reports once and stops.
        Assert.Equal(2, s.Host.Log.Count("LevelManagement: no level in the list could be placed"));
    }

    [Fact]
    public void A_template_without_settings_gets_default_settings_with_the_three_flags_and_a_log_line()
    {
        using var content = new LevelContent().Level("Levels/Bare", settingsFields: null);
        using var s = content.Scene(["Levels/Bare"]);

        // The log text, Russian for "error - the level prefab does not contain a settings
        // component", is compared in full, so rewording it breaks this test.
        Assert.Contains(s.Host.LogLines, l => l.Text == "ошибка - префаб уровня не содержит компонента настроек");
        var settings = s.LevelManager.Transform.GetChild(0).Object.Get<LevelSettings>();
        Assert.NotNull(settings);
        Assert.True(settings.useDefaultSkybox && settings.useDefaultSun && settings.useDefaultCinematicPoint);
        Assert.Equal(1, settings.TriesCount);
        Assert.Same(settings, s.Controller.LevelSettings);
    }

    /// <summary>
    /// The empty list is tried with and without stored progress, since a stored 3 points past its
    /// end just as 0 does.
    /// </summary>
    public static TheoryData<string?[], int?> BadCatalogueCases => new()
    {
        // An empty list, and stored progress that no code writes (negative) on a one-level list.
        { [], null },
        { [], 3 },
        { ["Levels/L0"], -4 },
    };

    [Theory]
    [MemberData(nameof(BadCatalogueCases))]
    public void An_empty_list_or_a_negative_progress_never_crashes(string?[] paths, int? stored)
    {
        using var content = new LevelContent().Plain(1);
        using var s = content.Scene(paths, stored);

        s.Controller.NextLevel();
        s.Step();

        if (paths.Length == 0)
        {
            Assert.Null(s.PlacedLevel);
            Assert.Contains(s.Host.LogLines, l => l.Text.StartsWith("LevelManagement: there is no level", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("L0", s.PlacedLevel);
        }
    }

    [Fact]
    public void The_destruction_kits_leftovers_go_with_the_level_and_its_pools_stay()
    {
        using var content = new LevelContent().Plain(2);
        using var s = content.Scene(LevelContent.PlainPaths(2));
        var kit = s.Scene.CreateObject("ShardfallMan");
        // The kit is an object of its own outside the level, so its children would outlive the
        // level unless the manager clears them. Of the four, the two whose names begin with Pool_
        // must remain, in their old order.
        foreach (var name in new[] { "Pool_Fragments", "Fragment 3", "Pool_Particles", "Dust" })
        {
            s.Scene.CreateObject(name, kit.Transform);
        }

        s.Controller.NextLevel();
        s.Step();

        Assert.Equal(["Pool_Fragments", "Pool_Particles"], kit.Transform.Children.Select(c => c.Object.Name));
    }
}
