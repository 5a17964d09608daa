/*
 * Checks how JSON templates become scene objects. Each test writes files into a temporary content
 * folder, opens a scene on it, instantiates templates and compares the resulting tree with the
 * JSON. Two rules run through the assertions: references between objects resolve inside each copy,
 * while loaded assets such as textures, settings and templates are shared by all copies. xUnit
 * creates a new instance of the class for each test case, so each case has its own folder, which
 * Dispose deletes.
 */
using System.Numerics;
using KickPath.Platform.Content;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Mixes the ways to write a reference: a path from the template root, an object with a path
    /// and a component type, an id, and "." for the root itself. The comma after the last field is
    /// deliberate and exercises the lenient parsing.
    /// </summary>
    private const string Level = """
        {
          "kind": "template",
          // Comments and trailing commas are allowed in content files.
          "root": {
            "name": "Level",
            "tag": "Finish",
            "layer": "Terrain",
            "position": [1, 2, 3],
            "rotation": [0, 90, 0],
            "scale": 2,
            "components": [
              { "type": "Holder", "fields": {
                  "_triesAvailable": 3,
                  "_spawnPoint": "Spawn",
                  "_other": { "ref": "Spawn/Inner", "component": "Holder" },
                  "_target": { "id": "goal" },
                  "_points": ["Spawn", "Spawn/Inner", "."],
                  "_numbers": [1, 2, 3],
                  "_letters": ["G", "O"],
              } }
            ],
            "children": [
              { "name": "Spawn", "position": [0, 0, 5],
                "children": [ { "name": "Inner", "layer": 12, "components": [ { "type": "Holder", "fields": { "_other": "" } } ] } ] },
              { "name": "Goal", "id": "goal", "active": false }
            ]
          }
        }
        """;

    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void TwoCopiesAreIndependentAndTheirReferencesPointInsideEachCopy()
    {
        _content.Write("Prefs/level.json", Level);
        var scene = _content.NewScene();
        var parent = scene.CreateObject("Holder");

        // One copy gets a parent and the other none, yet both go through the same checks below;
        // that works because position, rotation and scale are compared as local values.
        var a = scene.Assets.Instantiate("Prefs/level", parent.Transform)!;
        var b = scene.Assets.Instantiate("Prefs/level")!;

        Assert.NotSame(a, b);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        foreach (var copy in new[] { a, b })
        {
            var holder = copy.Get<Holder>()!;
            var spawn = copy.FindByPath("Spawn")!;
            var inner = copy.FindByPath("Spawn/Inner")!;
            Assert.Equal(3, holder.TriesAvailable);
            Assert.Same(spawn.Transform, holder.SpawnPoint);
            // Paths count from the template root, so "Spawn/Inner" reaches the grandchild, and the
            // reference yields the Holder on it rather than the object.
            Assert.Same(inner.Get<Holder>(), holder.Other);
            // Found by its id, although the object is inactive.
            Assert.Same(copy.FindByPath("Goal"), holder.Target);
            // The list keeps the order of the JSON; the third entry is the "." that stands for the
            // copy's root.
            Assert.Equal([spawn.Transform, inner.Transform, copy.Transform], holder.Points);
            Assert.Same(holder, inner.Get<Holder>()!.Other);
            Assert.Equal("Finish", copy.Tag);
            Assert.Equal(Layers.Terrain, copy.Layer);
            // The JSON gives this layer as the number 12 and the root's as a name; both forms must
            // work.
            Assert.Equal(Layers.Player, inner.Layer);
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
            // A single number in "scale" applies to all three axes, so 2 becomes (2, 2, 2).
            Assert.Equal(new Vector3(2), copy.Transform.LocalScale);
            // Angles in content are Euler degrees; the conversion to a quaternion is floating
            // point, so the comparison needs a tolerance.
            Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(0, 90, 0), copy.Transform.LocalRotation));
            Assert.False(copy.FindByPath("Goal")!.ActiveSelf);
            Assert.True(copy.ActiveInHierarchy);
        }

        // Collections are made per copy: changing one copy's list leaves the other alone.
        a.Get<Holder>()!.Numbers[0] = 99;
        a.Get<Holder>()!.Points.Clear();
        Assert.Equal([1, 2, 3], b.Get<Holder>()!.Numbers);
        Assert.Equal(['G', 'O'], b.Get<Holder>()!.Letters);
        Assert.Equal(3, b.Get<Holder>()!.Points.Count);
    }

    [Fact]
    public void CreationHooksSeeTheBoundValuesAndRunOnceWhenTheCopyBecomesActive()
    {
        _content.Write("Prefs/level.json", Level);
        _content.Write("Prefs/sleeping.json", """
            { "kind": "template", "root": { "active": false,
              "components": [ { "type": "Holder", "fields": { "_triesAvailable": 7 } } ] } }
            """);
        var scene = _content.NewScene();

        var copy = scene.Assets.Instantiate("Prefs/level")!;
        var holder = copy.Get<Holder>()!;
        // The root is active, so the hook runs during Instantiate. That it saw 3 and the Spawn
        // transform proves that values and references are both set before hooks run.
        Assert.Equal(1, holder.CreatedCount);
        Assert.Equal(3, holder.TriesSeenAtCreation);
        Assert.Same(copy.FindByPath("Spawn")!.Transform, holder.SpawnSeenAtCreation);

        var sleeping = scene.Assets.Instantiate("Prefs/sleeping")!;
        // The template gives no name, so the object takes that of its file, sleeping.json.
        Assert.Equal("sleeping", sleeping.Name);
        Assert.False(sleeping.ActiveSelf);
        // An inactive root holds the hook back; SetActive(true) below releases it, and it then
        // sees the bound 7.
        Assert.Equal(0, sleeping.Get<Holder>()!.CreatedCount);
        sleeping.SetActive(true);
        Assert.Equal(7, sleeping.Get<Holder>()!.TriesSeenAtCreation);
    }

    [Fact]
    public void NestedTemplatesBuildInsideEachCopyWithTheirOverrides()
    {
        _content.Write("Prefs/gate.json", """
            { "kind": "template", "root": { "name": "Gate",
              "components": [ { "type": "Holder", "fields": { "_triesAvailable": 1, "_spawnPoint": "Post" } } ],
              "children": [ { "name": "Post", "components": [ { "type": "Marker", "fields": { "Value": 4 } } ] },
                            { "name": "Light" } ] } }
            """);
        // First uses the gate as it is, Second changes it in three ways: "components" patches or
        // adds on the gate's root, "children" adds objects, and "overrides" reaches objects inside
        // the gate by their path. "First/Post" shows that a path of the outer template can lead
        // into a nested one.
        _content.Write("Prefs/track.json", """
            { "kind": "template", "root": { "name": "Track",
              "components": [ { "type": "Holder", "fields": { "_other": "Second", "_target": "First/Post" } } ],
              "children": [
                { "template": "Prefs/gate", "name": "First", "position": [0, 0, 1] },
                { "template": "Prefs/gate", "name": "Second", "position": [0, 0, 2],
                  "components": [ { "type": "Holder", "fields": { "_triesAvailable": 5 } }, { "type": "Marker" } ],
                  "children": [ { "name": "Extra" } ],
                  "overrides": { "Light": { "active": false }, "Post": { "components": [ { "type": "Marker", "fields": { "Value": 9 } } ] } } }
              ] } }
            """);
        var scene = _content.NewScene();

        var track = scene.Assets.Instantiate("Prefs/track")!;
        var first = track.FindByPath("First")!;
        var second = track.FindByPath("Second")!;
        var root = track.Get<Holder>()!;

        // The JSON names only the object "Second"; because the field's type is Holder, the loader
        // picks that component from it.
        Assert.Same(second.Get<Holder>(), root.Other);
        Assert.Same(first.FindByPath("Post"), root.Target);
        Assert.Equal(1, first.Get<Holder>()!.TriesAvailable);
        Assert.Equal(5, second.Get<Holder>()!.TriesAvailable);
        // The hook saw 5 and not the gate's own 1, so overrides are applied before creation hooks
        // run.
        Assert.Equal(5, second.Get<Holder>()!.TriesSeenAtCreation);
        // Each nested copy's own references point inside that copy.
        Assert.Same(first.FindByPath("Post")!.Transform, first.Get<Holder>()!.SpawnPoint);
        Assert.Same(second.FindByPath("Post")!.Transform, second.Get<Holder>()!.SpawnPoint);
        Assert.Equal(new Vector3(0, 0, 2), second.Transform.LocalPosition);
        // The gate's Holder was patched in place and the Marker added, which makes two; a patch
        // that added a second Holder would give three.
        Assert.Equal(2, second.Components.Count);
        Assert.NotNull(second.FindByPath("Extra"));
        Assert.True(first.FindByPath("Light")!.ActiveSelf);
        Assert.False(second.FindByPath("Light")!.ActiveSelf);
        Assert.Equal(4, first.FindByPath("Post")!.Get<Marker>()!.Value);
        Assert.Equal(9, second.FindByPath("Post")!.Get<Marker>()!.Value);
        // The same holds for an object deep in the gate: the override changed Value from 4 to 9 on
        // the existing Marker.
        Assert.Single(second.FindByPath("Post")!.Components);
    }

    [Fact]
    public void FieldsOfEveryKindBindByTheirNames()
    {
        _content.WritePng("Textures/icon.png", 64, 32);
        // Leaves out _lifetime on purpose, to show that a missing field keeps its initial value of
        // 2.
        _content.Write("Settings/tuning.json", """
            { "kind": "settings", "type": "TestSettings", "fields": { "_speed": 25, "_words": ["Amazing!", "Great!"] } }
            """);
        _content.Write("Prefs/other.json", """{ "kind": "template", "root": { } }""");
        // Here the type is given by its full name, elsewhere by its short one. "_baseSecret" is a
        // private field of the base class, and "Speed" goes through the property and not its
        // backing field.
        _content.Write("Prefs/kinds.json", """
            { "kind": "template", "root": { "components": [ { "type": "KickPath.Platform.Tests.Content.Holder", "enabled": false, "fields": {
                "_baseSecret": 42,
                "Speed": -3,
                "_tint": "#FF800080",
                "_offset": [0.5, -1, 2],
                "_turn": [0, 0, 90],
                "_mode": "Running",
                "_icon": "Textures/icon",
                "_spawnTemplate": "Prefs/other",
                "_settings": "Settings/tuning",
                "_route": [ { "Point": [1, 2, 3], "Wait": 0.5 } ],
                "_label": "hello"
            } }, { "type": "SpriteRenderer", "fields": { "SortingOrder": 3, "Size": [2, 1] } } ] } }
            """);
        var scene = _content.NewScene();

        var a = scene.Assets.Instantiate("Prefs/kinds")!;
        var b = scene.Assets.Instantiate("Prefs/kinds")!;
        var h = a.Get<Holder>()!;

        Assert.False(h.Enabled);
        Assert.Equal(42, h.BaseSecret);
        Assert.Equal(1f, h.Speed); // refused by the property's own guard
        // The hex pairs are read as red, green, blue, alpha: FF is 255/255, 80 is 128/255, 00 is 0
        // and the last 80 is 128/255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), h.Tint);
        Assert.Equal(new Vector3(0.5f, -1, 2), h.Offset);
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(0, 0, 90), h.Turn));
        Assert.Equal(TestMode.Running, h.Mode);
        Assert.Equal((64, 32), (h.Icon!.Width, h.Icon.Height));
        // Content names the texture without its extension; the loader finds the file and records
        // the full relative name.
        Assert.Equal("Textures/icon.png", h.Icon.SourceFile);
        Assert.Equal("Prefs/other", h.SpawnTemplate!.Path);
        Assert.Equal(25f, h.Settings!.Speed);
        Assert.Equal(2f, h.Settings.Lifetime);
        Assert.Equal(["Amazing!", "Great!"], h.Settings.Words);
        Assert.Equal(new Vector3(1, 2, 3), h.Route[0].Point);
        Assert.Equal("hello", h.Label);
        Assert.Equal(3, a.Get<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(new Vector2(2, 1), a.Get<SpriteRenderer>()!.Size);

        // Shared assets are one object for every copy; data objects are made per copy.
        var hb = b.Get<Holder>()!;
        Assert.Same(h.Icon, hb.Icon);
        Assert.Same(h.Settings, hb.Settings);
        Assert.Same(h.Settings, scene.Assets.Load<TestSettings>("Settings/tuning"));
        Assert.NotSame(h.Route[0], hb.Route[0]);
        // The refused Speed of -3 does not count as a content error.
        Assert.Empty(scene.Assets.Errors);
    }

    [Fact]
    public void ACopyCanBePlacedAtAWorldPoseAndATemplateCanNameItself()
    {
        _content.Write("Prefs/self.json", """
            { "kind": "template", "root": { "components": [ { "type": "Holder", "fields": { "_spawnTemplate": "Prefs/self" } } ] } }
            """);
        var scene = _content.NewScene();
        var parent = scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = scene.Assets.Load<ObjectTemplate>("Prefs/self")!;

        // The pose is in world space even with a parent: under a parent at x = 10, a world x of 1
        // means a local x of -9.
        var copy = template.Instantiate(new Vector3(1, 2, 3), Rotations.FromEuler(0, 45, 0), parent.Transform)!;

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(0, 45, 0), copy.Transform.Rotation));
        // A template that names itself gets the very object already loaded, so the reference
        // neither loads a second one nor builds copies without end.
        Assert.Same(template, copy.Get<Holder>()!.SpawnTemplate);
    }

    /// <summary>
    /// The first number is how many times the stop check answers no, the second how many templates
    /// are then read. With 1, the first answer is 0 &gt;= 1, false, so b is read; the next is 1
    /// &gt;= 1, true, and c is not. With 99 the chain ends by itself after b and c, since a is
    /// already loaded.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void NamedTemplatesAreReadAheadUntilTheReadingIsStopped(int files, int read)
    {
        // The reference sits on a child object, so reading ahead must look through the whole
        // template and not just its root.
        static string Naming(string other) =>
            $$"""{ "kind": "template", "root": { "children": [ { "name": "Spawn", "components": [ { "type": "Holder", "fields": { "_spawnTemplate": "{{other}}" } } ] } ] } }""";
        // a names b, b names c, c names a again: each is read once.
        _content.Write("Prefs/a.json", Naming("Prefs/b")).Write("Prefs/b.json", Naming("Prefs/c")).Write("Prefs/c.json", Naming("Prefs/a"));
        var scene = _content.NewScene();
        var a = scene.Assets.Load<ObjectTemplate>("Prefs/a")!;
        int asked = 0;

        // The callback returns true to stop. It counts its own calls, so the stopping point is
        // exact and does not depend on timing.
        Assert.Equal(read, scene.Assets.ReadNamedTemplates(a, () => asked++ >= files));

        // What was read ahead is kept: the files are not needed again.
        File.Delete(Path.Combine(_content.Root, "Prefs", "b.json"));
        File.Delete(Path.Combine(_content.Root, "Prefs", "c.json"));
        // With the files gone, a load can succeed only from what was kept. For a count of 1, b is
        // still available and c is not.
        Assert.Equal(read >= 1, scene.Assets.Load<ObjectTemplate>("Prefs/b") is not null);
        Assert.Equal(read >= 2, scene.Assets.Load<ObjectTemplate>("Prefs/c") is not null);
    }

    [Fact]
    public void ABrokenTemplateReadAheadIsReportedOnceAndStaysEmptyWhenBuilt()
    {
        // The text of bad.json breaks off after a comma, so it cannot be parsed.
        _content.Write("Prefs/holder.json", """
            { "kind": "template", "root": { "components": [ { "type": "Holder", "fields": { "_spawnTemplate": "Prefs/bad" } } ] } }
            """).Write("Prefs/bad.json", "{ \"kind\": \"template\", ");
        var scene = _content.NewScene();
        var holder = scene.Assets.Load<ObjectTemplate>("Prefs/holder")!;

        // A template that fails to parse is not counted as read, and the failure does not throw.
        Assert.Equal(0, scene.Assets.ReadNamedTemplates(holder, () => false));
        var copy = holder.Instantiate()!;

        Assert.Null(copy.Get<Holder>()!.SpawnTemplate);
        // Building the copy meets the broken reference a second time, yet exactly one error may
        // name the file.
        Assert.Single(scene.Assets.Errors, e => e.ToString().Contains("bad.json", StringComparison.Ordinal));
    }
}
