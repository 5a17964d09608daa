/*
 * Checks how a level's baked light joins the lightmap list shared by the scene. BakedLevel writes
 * a small level and its texture files into a LevelContent folder, content.Scene places the first
 * level, and the tests then read the scene's entries, its lightmap mode and the index held by each
 * renderer. A level stores indices into its own list, so the merge has to translate them into
 * positions in the scene's list, which keeps growing as levels are placed. Level files must
 * therefore be written before the scene is created.
 */
using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Levels carrying baked light: their lightmaps merge into the scene's list and their renderers point into it.</summary>
public sealed class PrefabLightmapDataTests
{
    // A 2x2 white picture: the loader reads only its size, which is all these levels need of a lightmap.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAADklEQVR4nGP4DwUMMAYAj4IP8TylVlEAAAAASUVORK5CYII=");

    /// <summary>
    /// A level with a floor and a block baked into the lightmaps named, a baked light, and the given directional and
    /// shadow-mask lists (JSON arrays of paths).
    /// </summary>
    private static void BakedLevel(
        LevelContent content, string path, string[] lightmaps, string directional = "[]", string masks = "[]",
        bool withRenderers = true)
    {
        // Every texture named in any of the three lists gets a file, so a missing entry in a test
        // comes only from a null in the list and never from a path that fails to load. Distinct
        // avoids writing a shared texture twice.
        foreach (string texture in lightmaps.Concat(Paths(directional)).Concat(Paths(masks)).Distinct())
        {
            string file = Path.Combine(content.Root, texture + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Png);
        }

        // The block uses the level's last lightmap: index 1 when there are two, and 0, the same as
        // the floor, when there is one. The invariant culture keeps the number valid JSON on any
        // machine.
        string last = (lightmaps.Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string renderers = withRenderers
            ? $$"""
              [ { "renderer": "Floor", "lightmapIndex": 0, "lightmapOffsetScale": [0.5, 0.5, 0, 0] },
                { "renderer": "Block", "lightmapIndex": {{last}}, "lightmapOffsetScale": [0.25, 0.25, 0.5, 0.75] } ]
              """
            : "[]";
        // The root object is named after the last part of the path, so "Levels/L0" gives "L0".
        string name = path[(path.LastIndexOf('/') + 1)..];
        string list = string.Join(", ", lightmaps.Select(l => $"\"{l}\""));
        // The renderer and light entries refer to the children by name, so the names Floor, Block
        // and Lamp must match between the component fields and the child list, and the lookups in
        // the tests rely on them too.
        content.Write(path, $$"""
            { "kind": "template", "root": { "name": "{{name}}", "components": [
                { "type": "LevelSettings", "fields": { "_spawnPoint": "SpawnPoint" } },
                { "type": "PrefabLightmapData", "fields": {
                    "m_RendererInfo": {{renderers}},
                    "m_Lightmaps": [{{list}}], "m_LightmapsDir": {{directional}}, "m_ShadowMasks": {{masks}},
                    "m_LightInfo": [ { "light": "Lamp", "lightmapBaketype": 1, "mixedLightingMode": 0 } ] } } ],
              "children": [ { "name": "SpawnPoint" },
                { "name": "Floor", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/Plane" } } ] },
                { "name": "Block", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/Box" } } ] },
                { "name": "Lamp", "components": [ { "type": "Light" } ] } ] } }
            """);
    }

    /// <summary>
    /// Nulls are dropped here only because there is no file to write for them; the JSON put into
    /// the level keeps them, and with them the positions of the other entries.
    /// </summary>
    private static IEnumerable<string> Paths(string jsonArray) =>
        System.Text.Json.JsonSerializer.Deserialize<string?[]>(jsonArray)!.OfType<string>();

    private static (int Floor, int Block) Indices(SpineScene s)
    {
        // The last child is read so that an earlier level still ahead of it under the manager
        // would not be measured instead.
        var level = s.LevelManager.Transform.GetChild(s.LevelManager.Transform.ChildCount - 1).Object;
        return (level.FindChild("Floor")!.Get<MeshRenderer>()!.LightmapIndex,
            level.FindChild("Block")!.Get<MeshRenderer>()!.LightmapIndex);
    }

    /// <summary>
    /// The names come in list order, so comparing them also checks the positions that the renderer
    /// indices refer to.
    /// </summary>
    private static string[] ColourNames(SpineScene s) => [.. s.Scene.Lightmaps.Entries.Select(e => e.Color!.Name)];

    [Fact]
    public void Placing_the_same_level_again_adds_its_lightmaps_once_and_points_its_renderers_at_the_first_entries()
    {
        using var content = new LevelContent();
        BakedLevel(content, "Levels/L0", ["Lightmaps/L0/a", "Lightmaps/L0/b"]);
        BakedLevel(content, "Levels/L1", ["Lightmaps/L1/a"]);
        using var s = content.Scene(["Levels/L0", "Levels/L1"]);

        Assert.Equal(["Lightmaps/L0/a", "Lightmaps/L0/b"], ColourNames(s));
        Assert.Equal((0, 1), Indices(s));
        var floor = s.LevelManager.Transform.GetChild(0).Object.FindChild("Floor")!.Get<MeshRenderer>()!;
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0f), floor.LightmapScaleOffset);
        var lamp = s.LevelManager.Transform.GetChild(0).Object.FindChild("Lamp")!.Get<Light>()!;
        Assert.Equal(new LightBakingOutput(true, 1, 0, 0, 0), lamp.Baking);

        s.Controller.NextLevel();
        s.Step();
        Assert.Equal(["Lightmaps/L0/a", "Lightmaps/L0/b", "Lightmaps/L1/a"], ColourNames(s));
        // L1 has a single lightmap, so both of its renderers store index 0. Its texture was
        // appended after the two of L0, which turns that 0 into 2 for both.
        Assert.Equal((2, 2), Indices(s));

        s.LevelManager.editorMode = true;
        s.LevelManager.SelectLevel(0, false);
        s.Step();
        // L0 is back and its textures are found at their old places, so its renderers return to 0
        // and 1. Appending them again would have given five entries and the indices 3 and 4.
        Assert.Equal(["Lightmaps/L0/a", "Lightmaps/L0/b", "Lightmaps/L1/a"], ColourNames(s));
        Assert.Equal((0, 1), Indices(s));

        // The notice that loading finished runs the merge again: nothing new is added.
        s.Scene.NotifyLoadFinished();
        Assert.Equal(3, s.Scene.Lightmaps.Entries.Count);
        // A repeated merge must start from the level's stored indices; shifting the renderers'
        // current ones a second time would move them off their textures.
        Assert.Equal((0, 1), Indices(s));
    }

    /// <summary>
    /// The lists are JSON text and not arrays, so a row can hold a null entry and be pasted into
    /// the level as it stands.
    /// </summary>
    public static TheoryData<int, string, string, LightmapMode, bool, bool> ModeCases => new()
    {
        // Colour textures, directional list, shadow masks, mode, first entry has a directional texture, and a shadow mask.
        { 1, "[]", "[]", LightmapMode.NonDirectional, false, false },
        { 1, """["Lightmaps/D/a"]""", """["Lightmaps/D/m"]""", LightmapMode.CombinedDirectional, true, true },
        // A missing directional texture makes the whole scene non-directional, though the others are still kept.
        { 2, """["Lightmaps/D/a", null]""", "[]", LightmapMode.NonDirectional, true, false },
        // A list of another length than the colour list is not used at all.
        { 2, """["Lightmaps/D/a"]""", """["Lightmaps/D/m", "Lightmaps/D/n"]""", LightmapMode.NonDirectional, false, true },
    };

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void The_directional_list_decides_the_scenes_lightmap_mode(
        int colours, string directional, string masks, LightmapMode mode, bool hasDirectional, bool hasMask)
    {
        using var content = new LevelContent();
        // Only the value 2 gives two textures; any other number gives one, so a row with three
        // would need this line changed.
        string[] lightmaps = colours == 2 ? ["Lightmaps/L0/a", "Lightmaps/L0/b"] : ["Lightmaps/L0/a"];
        BakedLevel(content, "Levels/L0", lightmaps, directional, masks);
        // The mode starts as CombinedDirectional, so the rows that expect NonDirectional prove
        // that placing the level wrote the mode and did not just leave a default.
        using var s = content.Scene(["Levels/L0"], beforePlacing: scene => scene.Lightmaps.Mode = LightmapMode.CombinedDirectional);

        Assert.Equal(mode, s.Scene.Lightmaps.Mode);
        var first = s.Scene.Lightmaps.Entries[0];
        // Only the first entry is examined. In the row whose second directional texture is null,
        // that gap shows up through the mode alone.
        Assert.Equal((hasDirectional, hasMask), (first.Directional is not null, first.ShadowMask is not null));
    }

    [Fact]
    public void A_level_without_baked_renderers_changes_nothing_in_the_scene()
    {
        using var content = new LevelContent();
        // The level still names a colour and a directional texture, so a merge that ignored the
        // empty renderer list would add an entry and switch the mode, and both would be seen
        // below.
        BakedLevel(content, "Levels/L0", ["Lightmaps/L0/a"], """["Lightmaps/L0/d"]""", withRenderers: false);
        var kept = new LightmapEntry(new Texture { Name = "kept" });
        using var s = content.Scene(["Levels/L0"], beforePlacing: scene =>
        {
            // The scene is given a known entry and mode before the level arrives, since "changes
            // nothing" can only be checked against something that is already there.
            scene.Lightmaps.SetEntries([kept]);
            scene.Lightmaps.Mode = LightmapMode.NonDirectional;
        });

        Assert.Equal([kept], s.Scene.Lightmaps.Entries);
        Assert.Equal(LightmapMode.NonDirectional, s.Scene.Lightmaps.Mode);
        var lamp = s.LevelManager.Transform.GetChild(0).Object.FindChild("Lamp")!.Get<Light>()!;
        // The level lists Lamp in its light info, yet without renderers that part is not applied
        // either. The renderers keep -1, the index of one that has no lightmap.
        Assert.False(lamp.Baking.IsBaked);
        Assert.Equal((-1, -1), Indices(s));
    }
}
