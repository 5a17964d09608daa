/*
 * Checks what happens when content files are wrong: the loader returns null or leaves a field
 * empty, and says once which file, which place in it and what is the matter. A table of broken
 * files drives the main test, and the others cover the milder cases, where a value is clamped or
 * one reference is dropped but the copy is still made. Three outcomes are kept apart: an error
 * that rejects the asset, an error or warning that leaves the rest usable, and a fault thrown by a
 * component. Each test writes its files first and then makes a scene over them.
 */
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Content;

public sealed class BadContentTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private static string Holder(string fields) =>
        $$"""{ "kind": "template", "root": { "children": [ { "name": "Spawn" } ], "components": [ { "type": "Holder", "fields": {{fields}} } ] } }""";

    /// <summary>File under content/, its text, the place the error names, and what it says.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "Prefs/bad.json", """{ "kind": "template", "root": { "name": "x", """, "line 1, column", "malformed JSON" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "components": [ { "type": "Nope" } ] } }""", "$.root.components[0].type", "unknown component 'Nope'" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "components": [ { "type": "System.Diagnostics.Process" } ] } }""", "$.root.components[0].type", "unknown component 'System.Diagnostics.Process'" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "components": [ { "type": "TestSettings" } ] } }""", "$.root.components[0].type", "unknown component 'TestSettings'" },
        { "Prefs/bad.json", Holder("""{ "_nope": 1 }"""), "$.root.components[0].fields._nope", "unknown field '_nope' on Holder" },
        { "Prefs/bad.json", Holder("""{ "Owner": "Spawn" }"""), "$.root.components[0].fields.Owner", "unknown field 'Owner'" },
        { "Prefs/bad.json", Holder("""{ "_triesAvailable": "three" }"""), "$.root.components[0].fields._triesAvailable", "wrong type: expected a number" },
        { "Prefs/bad.json", Holder("""{ "_triesAvailable": 1e12 }"""), "$.root.components[0].fields._triesAvailable", "does not fit a Int32" },
        { "Prefs/bad.json", Holder("""{ "_mode": "Sprinting" }"""), "$.root.components[0].fields._mode", "'Sprinting' is not a TestMode" },
        { "Prefs/bad.json", Holder("""{ "_offset": [1, 2] }"""), "$.root.components[0].fields._offset", "wrong type: expected an array of 3 numbers" },
        { "Prefs/bad.json", Holder("""{ "_tint": "#12" }"""), "$.root.components[0].fields._tint", "wrong type: expected a colour" },
        { "Prefs/bad.json", Holder("""{ "_numbers": [1, "x"] }"""), "$.root.components[0].fields._numbers[1]", "wrong type" },
        { "Prefs/bad.json", Holder("""{ "_letters": ["A", "BC"] }"""), "$.root.components[0].fields._letters[1]", "wrong type: expected a one-character string" },
        { "Prefs/bad.json", Holder("""{ "_spawnPoint": "Nowhere" }"""), "$.root.components[0].fields._spawnPoint", "dangling reference: no object 'Nowhere'" },
        { "Prefs/bad.json", Holder("""{ "_other": "Spawn" }"""), "$.root.components[0].fields._other", "dangling reference: object 'Spawn' has no Holder" },
        { "Prefs/bad.json", Holder("""{ "_target": { "id": "ghost" } }"""), "$.root.components[0].fields._target", "dangling reference: no object id 'ghost'" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "children": [ { "template": "Prefs/loop" } ] } }""", "$.root.children[0].template", "cycle of nested templates" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "template": "Prefs/absent" } }""", "$.root.template", "nested template 'Prefs/absent' is missing" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "template": "Prefs/good", "overrides": { "Nope": { "active": false } } } }""", "$.root.overrides['Nope']", "dangling reference" },
        { "Prefs/bad.json", """{ "kind": "settings", "type": "TestSettings" }""", "$.kind", "not a template" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "layer": "Sky" } }""", "$.root.layer", "a layer is a layer name" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "colour": "red" } }""", "$.root.colour", "unknown key 'colour'" },
        { "Settings/bad.json", """{ "kind": "settings", "type": "TestSettings", "fields": { "_speed": true } }""", "$.fields._speed", "wrong type" },
        { "Settings/bad.json", """{ "kind": "settings", "type": "TestSettings", "fields": { "_speeed": 3 } }""", "$.fields._speeed", "unknown field '_speeed' on TestSettings" },
        { "Settings/bad.json", """{ "kind": "settings", "type": "Holder" }""", "$.type", "unknown settings record" },
        { "Settings/bad.json", """{ "kind": "settings", "fields": { } }""", "$", "a settings file needs a \"type\"" },
        // A file that lost its marker is refused, not read as whatever it looks like.
        { "Prefs/bad.json", """{ "root": { "components": [ { "type": "Holder" } ] } }""", "$", "no \"kind\" marker" },
        { "Settings/bad.json", """{ "type": "TestSettings", "fields": { "_speed": 3 } }""", "$", "no \"kind\" marker" },
        // Numbers no pitch has never reach the physics: sizes, poses and fields alike.
        { "Prefs/bad.json", """{ "kind": "template", "root": { "scale": 1e30 } }""", "$.root.scale", "1e30 is out of range" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "position": [0, 3.4e38, 0] } }""", "$.root.position", "3.4e38 is out of range" },
        { "Prefs/bad.json", Holder("""{ "_speed": -1e30 }"""), "$.root.components[0].fields._speed", "-1e30 is out of range" },
        { "Prefs/bad.json", Holder("""{ "_offset": [0, 1e39, 0] }"""), "$.root.components[0].fields._offset", "1e39 is out of range" },
        { "Settings/bad.json", """{ "kind": "settings", "type": "TestSettings", "fields": { "_speed": 20000 } }""", "$.fields._speed", "out of range" },
        { "Prefs/bad.json", """{ "kind": "template", "root": { "scale": NaN } }""", "line 1, column", "malformed JSON" },
        { "Prefs/bad.json", Deep(65), "line 1, column", "maximum configured depth of 64" },
    };

    /// <summary>A template whose root carries a value nested <paramref name="depth"/> levels down.</summary>
    private static string Deep(int depth) =>
        $$"""{ "kind": "template", "root": { "components": [ { "type": "Holder", "fields": { "_numbers": {{new string('[', depth - 5)}}1{{new string(']', depth - 5)}} } } ] } }""";

    /// <summary>
    /// Each row is a broken file with the start of the place and a part of the message to expect.
    /// The depth row comes from Deep(65): five levels enclose the value and 60 arrays follow, which
    /// makes 65, one more than the parser's limit of 64.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BadContentGivesOneClearErrorAndNone(string file, string json, string place, string message)
    {
        _content.Write(file, json);
        // This file nests Prefs/bad. When the row's own file nests Prefs/loop, the two form a
        // ring, which is the cycle case; other rows don't use it.
        _content.Write("Prefs/loop.json", """{ "kind": "template", "root": { "template": "Prefs/bad" } }""");
        // This valid template is the base for the row with a wrong override, and it shows that a
        // broken file does not stop others from loading.
        _content.Write("Prefs/good.json", """{ "kind": "template", "root": { "components": [ { "type": "Holder" } ] } }""");
        var scene = _content.NewScene();
        // Cuts the five characters of ".json", so "Prefs/bad.json" is asked for as "Prefs/bad".
        string path = file[..^5];
        // The folder decides which type is asked for: templates under Prefs, TestSettings
        // otherwise.
        bool isTemplate = file.StartsWith("Prefs/", StringComparison.Ordinal);

        object? asset = isTemplate ? scene.Assets.Load<ObjectTemplate>(path) : scene.Assets.Load<TestSettings>(path);
        // For a template this is a second request for the same broken file, made before the errors
        // are counted, so a repeated report would fail the test. Settings cannot be instantiated,
        // so those rows copy the good template instead.
        var copy = scene.Assets.Instantiate(isTemplate ? path : "Prefs/good");

        Assert.Null(asset);
        // Only errors that name the row's own file are counted, so an error about another file,
        // such as the other half of the ring, would not break the check.
        var error = Assert.Single(scene.Assets.Errors, e => e.File == file);
        // Only the start is compared, because malformed JSON is placed by line and column and the
        // rows leave the column open.
        Assert.StartsWith(place, error.Place, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The log must hold the error in exactly its own text form, so the list and the log cannot
        // drift apart.
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text == error.ToString());

        // Asking again neither rereads nor logs again; other content goes on loading.
        int lines = scene.Log.Lines.Count;
        Assert.Null(isTemplate ? scene.Assets.Load<ObjectTemplate>(path) : scene.Assets.Load<TestSettings>(path));
        Assert.Equal(lines, scene.Log.Lines.Count);
        // Only template rows have a copy that must be null; in settings rows the copy came from
        // the good template.
        if (isTemplate)
        {
            Assert.Null(copy);
        }

        // The scene can still build a valid template after the failure.
        Assert.NotNull(scene.Assets.Instantiate("Prefs/good"));
    }

    /// <summary>
    /// A number outside the range of its own field is clamped with a warning and the asset is kept.
    /// That differs from the table's out-of-range rows, such as a speed of 20000, where the asset
    /// is rejected.
    /// </summary>
    [Fact]
    public void AFigureOutOfItsFieldsBoundsIsHeldAtTheNearestEndWithOneWarningNamingTheFile()
    {
        // The value is the largest Int32, so it fits the type and only the field's range of -1 to
        // 20 is broken; 20 is the nearer end.
        _content.Write("Prefs/many.json", Holder("""{ "_triesAvailable": 2147483647 }"""));
        _content.Write("Settings/slow.json", """{ "kind": "settings", "type": "TestSettings", "fields": { "_lifetime": -3 } }""");
        var scene = _content.NewScene();

        Assert.Equal(20, scene.Assets.Instantiate("Prefs/many")!.Get<Holder>()!.TriesAvailable);
        Assert.Equal(0f, scene.Assets.Load<TestSettings>("Settings/slow")!.Lifetime);
        // The second load of the same record must not repeat the warning, and Speed, which the
        // file does not mention, keeps its default of 5.
        Assert.Equal(5f, scene.Assets.Load<TestSettings>("Settings/slow")!.Speed);

        // The lines stand in the order of the loads, and each gives the value found, the allowed
        // range and the value used.
        Assert.Equal(
            ["Prefs/many.json: $.root.components[0].fields._triesAvailable: 2147483647 is out of range -1..20; 20 is used",
             "Settings/slow.json: $.fields._lifetime: -3 is out of range 0..60; 0 is used"],
            scene.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A forbidden path inside a field costs only that field: the copy is made and its icon stays
    /// null.
    /// </summary>
    [Fact]
    public void APathOutOfContentNamedByATemplateIsRefusedOnALineNamingTheFile()
    {
        _content.Write("Prefs/escape.json", Holder("""{ "_icon": "../Textures/x" }"""));
        var scene = _content.NewScene();

        var copy = scene.Assets.Instantiate("Prefs/escape")!;

        Assert.Null(copy.Get<Holder>()!.Icon);
        // Warnings and errors are counted together, so the refusal must give one line in all, with
        // no second one that names the path but not the template.
        var line = Assert.Single(scene.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("Prefs/escape.json: $.root.components[0].fields._icon: path '../Textures/x' refused: '..' leaves content/; the field stays empty", line.Text);
    }

    [Fact]
    public void AMissingAssetIsNoneWithOneLineLoggedOnce()
    {
        // No file is written, so both paths are missing from the start.
        var scene = _content.NewScene();

        Assert.Null(scene.Assets.Load<Texture>("Textures/none"));
        Assert.Null(scene.Assets.Load<Texture>("Textures/none"));
        Assert.Null(scene.Assets.Instantiate("Prefs/none"));

        // The texture was asked for twice but is logged once. The line also names the requested
        // type, which for Instantiate is ObjectTemplate.
        Assert.Equal(1, scene.Log.Count("Asset 'Textures/none' (Texture) not found"));
        Assert.Equal(1, scene.Log.Count("Asset 'Prefs/none' (ObjectTemplate) not found"));
    }

    [Fact]
    public void AMissingAssetNamedByATemplateLeavesTheFieldEmptyAndIsReported()
    {
        // The second field is valid and lies within its range, so it shows whether binding goes on
        // after the missing texture.
        _content.Write("Prefs/icons.json", Holder("""{ "_icon": "Textures/none", "_triesAvailable": 2 }"""));
        var scene = _content.NewScene();

        var copy = scene.Assets.Instantiate("Prefs/icons")!;

        Assert.Null(copy.Get<Holder>()!.Icon);
        Assert.Equal(2, copy.Get<Holder>()!.TriesAvailable);
        var error = Assert.Single(scene.Assets.Errors);
        // The error names the template that holds the reference and the field's place in it, not
        // the path of the missing texture as its file.
        Assert.Equal(("Prefs/icons.json", "$.root.components[0].fields._icon"), (error.File, error.Place));
        Assert.Contains("missing asset 'Textures/none'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHookThatFailsInACopyIsReportedAndTheCopyStillStands()
    {
        // Marker stands after Faulty in the list, so the copy has another component to add once
        // the first one has failed.
        _content.Write("Prefs/faulty.json", """{ "kind": "template", "root": { "components": [ { "type": "Faulty" }, { "type": "Marker" } ] } }""");
        var scene = _content.NewScene();
        // Set before the copy is made, because the hook runs during Instantiate; the failure is
        // then logged instead of being thrown into the test.
        scene.RethrowFaults = false;

        var copy = scene.Assets.Instantiate("Prefs/faulty");

        Assert.NotNull(copy);
        Assert.True(copy.ActiveInHierarchy);
        // The log line names both the hook and the component type, which is what a reader needs to
        // find the failing code.
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("created of Faulty", StringComparison.Ordinal));
    }
}
