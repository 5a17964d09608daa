/*
 * Checks how the asset loader turns a content path into an object: which paths it refuses, which
 * results it shares between calls, and how generated assets and kinds registered by other services
 * join in. Each test fills a temporary content folder, then makes a scene over it and loads
 * through that scene's Assets. Failures come back as null or an empty list, and the reason is read
 * from the scene's log or the loader's error list. The last test goes through a full host instead,
 * to check that it sets up the same loader from its options.
 */
using System.Text.Json.Nodes;
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Content;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// The smallest useful template: one root object with one Marker, whose presence proves that
    /// the file was read and its component type found.
    /// </summary>
    private const string Template = """{ "kind": "template", "root": { "components": [ { "type": "Marker" } ] } }""";

    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The cases cover parent steps, absolute paths, network and drive paths, a home path,
    /// backslashes and the empty path, so the rules hold whatever system the test runs on.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Prefs/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("C:/Windows/win")]
    [InlineData("~/secret")]
    [InlineData("Prefs\\..\\..\\outside")]
    [InlineData("")]
    public void PathsThatLeaveTheContentRootAreRefused(string path)
    {
        // A valid template really exists one level above the content root, so null for
        // '../outside' means that the path was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(_content.Base, "outside.json"), Template);
        var scene = _content.NewScene();

        // The path is asked for both as JSON and as plain text, since the refusal must not depend
        // on the kind of asset.
        Assert.Null(scene.Assets.Load<ObjectTemplate>(path));
        Assert.Null(scene.Assets.Load<string>(path));

        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"Asset path '{path}' refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkThatLeadsOutsideTheContentRootIsRefusedAndOneInsideIsFollowed()
    {
        string outside = Path.Combine(_content.Base, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "t.json"), Template);
        _content.Write("Prefs/real.json", Template);
        try
        {
            // Three links are made: a folder that leads outside, a file that leads outside, and a
            // file that leads to its neighbour. The last target is relative, so it resolves from
            // the link's own folder, Prefs.
            Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Linked"), outside);
            File.CreateSymbolicLink(Path.Combine(_content.Root, "Prefs", "escape.json"), Path.Combine(outside, "t.json"));
            File.CreateSymbolicLink(Path.Combine(_content.Root, "Prefs", "alias.json"), "real.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return; // No links on this file system.
        }

        var scene = _content.NewScene();

        Assert.Null(scene.Assets.Load<ObjectTemplate>("Linked/t"));
        Assert.Null(scene.Assets.Load<ObjectTemplate>("Prefs/escape"));
        // Links as such are allowed; what counts is where the target lies.
        Assert.NotNull(scene.Assets.Load<ObjectTemplate>("Prefs/alias"));
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Linked/t.json' leads outside content/", StringComparison.Ordinal));
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Prefs/escape.json' leads outside content/", StringComparison.Ordinal));
    }

    [Fact]
    public void SharedKindsAreReadOnceAndPlainJsonIsFreshEachTime()
    {
        _content.Write("Prefs/t.json", Template).Write("Data/list.json", """{ "levels": [1, 2] }""").Write("Notes/readme.txt", "hi");
        _content.Write("Settings/words.json", """{ "kind": "settings", "type": "TestSettings", "fields": { "_words": ["Wow!"] } }""");
        var scene = _content.NewScene();

        var words = scene.Assets.Load<TestSettings>("Settings/words")!;
        Assert.Equal(["Wow!"], words.Words);
        // The file sets only _words, so Speed keeps the default of its class.
        Assert.Equal(5f, words.Speed);
        // Asking by the base type gives the same instance as asking by the exact type.
        Assert.Same(words, scene.Assets.Load<SettingsRecord>("Settings/words"));
        Assert.Equal("Settings/words", words.AssetPath);

        // The extension is optional, and both spellings must lead to one shared template.
        Assert.Same(scene.Assets.Load<ObjectTemplate>("Prefs/t"), scene.Assets.Load<ObjectTemplate>("Prefs/t.json"));
        Assert.Same(scene.Assets.Load<string>("Notes/readme"), scene.Assets.Load<string>("Notes/readme"));
        var first = scene.Assets.Load<JsonNode>("Data/list")!;
        // The first tree is emptied on purpose; the second load still has both levels because JSON
        // nodes are parsed anew for each caller.
        first["levels"]!.AsArray().Clear();
        Assert.Equal(2, scene.Assets.Load<JsonNode>("Data/list")!["levels"]!.AsArray().Count);
        Assert.Equal("hi"u8.ToArray(), scene.Assets.Load<byte[]>("Notes/readme.txt"));
    }

    [Fact]
    public void GeneratedAssetsLoadByPathAndWinOverFiles()
    {
        // The file is 4 by 4 and the generated texture 1 by 1, so the size tells which of the two
        // was loaded.
        _content.WritePng("Textures/dot.png", 4, 4);
        var scene = _content.NewScene();
        int made = 0;
        var mesh = new Mesh { Name = "ball" };
        scene.Assets.RegisterGenerated("Meshes/ball", mesh);
        // This asset is registered as a function rather than an object; the counter shows that two
        // loads run it only once.
        scene.Assets.RegisterGenerated("Textures/dot", () =>
        {
            made++;
            var t = new Texture { Name = "dot" };
            t.SetPixels(1, 1, [255, 255, 255, 255]);
            return t;
        });

        Assert.Same(mesh, scene.Assets.Load<Mesh>("Meshes/ball"));
        var dot = scene.Assets.Load<Texture>("Textures/dot")!;
        Assert.Same(dot, scene.Assets.Load<Texture>("Textures/dot"));
        Assert.Equal((1, 1), (dot.Width, dot.Height));
        Assert.Equal(1, made);
        // The path exists but holds a Mesh, so asking for a Texture gives null and not a failed
        // cast.
        Assert.Null(scene.Assets.Load<Texture>("Meshes/ball"));
    }

    [Fact]
    public void KindsRegisteredByOtherServicesLoadThroughTheLoader()
    {
        _content.Write("Audio/victory.clip", "beep").Write("Audio/broken.clip", "");
        var scene = _content.NewScene();
        // The reader gets the file, not a path, and reports trouble through file.Error before it
        // returns null.
        scene.Assets.RegisterKind<Texture>([".clip"], file =>
        {
            string text = file.ReadAllText();
            if (text.Length == 0)
            {
                file.Error("$", "empty clip");
                return null;
            }

            return new Texture { Name = file.AssetPath, SourceFile = file.RelativePath };
        });

        Assert.Equal("Audio/victory.clip", scene.Assets.Load<Texture>("Audio/victory")!.SourceFile);
        Assert.Null(scene.Assets.Load<Texture>("Audio/broken"));
        // The reader's own error is the only one listed; the loader adds none for the null result.
        Assert.Equal(new ContentError("Audio/broken.clip", "$", "empty clip"), Assert.Single(scene.Assets.Errors));
    }

    [Fact]
    public void JsonKindsOfOtherServicesGetParsingFieldBindingAndErrorsFromTheLoader()
    {
        _content.WritePng("Textures/grass.png", 8, 8);
        _content.Write("Materials/grass.json", """{ "kind": "paint", "fields": { "Color": [0, 1, 0], "Texture": "Textures/grass" } }""");
        _content.Write("Materials/wrong.json", """{ "kind": "template", "root": { } }""");
        _content.Write("Materials/typo.json", """{ "kind": "paint", "fields": { "Colour": [0, 1, 0] } }""");
        var scene = _content.NewScene();
        scene.Assets.RegisterJsonKind("paint", (file, root) =>
        {
            var paint = new Paint();
            // A file without "fields" gives a default Paint. If fields are there and one cannot be
            // bound, ReadFields returns false and the whole asset becomes null.
            return root.TryGetProperty("fields", out var fields) && !file.Loader.ReadFields(file, fields, paint, "$.fields") ? null : paint;
        });

        var grass = scene.Assets.Load<Paint>("Materials/grass")!;
        Assert.Equal(Color.Green, grass.Color);
        // A texture named in a field comes from the same shared store as a direct load.
        Assert.Same(scene.Assets.Load<Texture>("Textures/grass"), grass.Texture);
        Assert.Null(scene.Assets.Load<Paint>("Materials/wrong"));
        Assert.Null(scene.Assets.Load<Paint>("Materials/typo"));
        Assert.Equal(typeof(Paint), scene.Assets.KindForJsonMarker("paint"));
        // The wrong marker is reported at $.kind, and the misspelt field with its full place and
        // the type it was looked for on. The errors stand in the order of the loads.
        Assert.Equal(
            ["Materials/wrong.json: $.kind: not a paint file: \"kind\" must be \"paint\"", "Materials/typo.json: $.fields.Colour: unknown field 'Colour' on Paint"],
            scene.Assets.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void LoadAllGivesEveryAssetOfAFolderInNameOrder()
    {
        // The file b is written before a, so the expected order can't come from creation, and the
        // text file must be left out.
        _content.WritePng("Textures/losers/b.png", 2, 2).WritePng("Textures/losers/a.png", 1, 1).Write("Textures/losers/notes.txt", "x");
        var scene = _content.NewScene();

        var all = scene.Assets.LoadAll<Texture>("Textures/losers");

        Assert.Equal(["Textures/losers/a", "Textures/losers/b"], all.Select(t => t.Name));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(scene.Assets.LoadAll<Texture>("Textures/none"));
    }

    [Fact]
    public void TheHostInstallsTheLoaderAtTheContentRootAndRegistersTheGivenAssemblies()
    {
        _content.Write("Prefs/t.json", Template);
        var options = new HostOptions { ContentRoot = _content.Root };
        // Component names in content are looked up in the given assemblies, so Marker's has to be
        // added before the host is made.
        options.ContentAssemblies.Add(typeof(Marker).Assembly);
        using var host = new HeadlessHost(options);

        Assert.NotNull(host.Scene.Assets.Instantiate("Prefs/t")!.Get<Marker>());
        Assert.IsType<KickPath.Platform.Storage.MemoryStore>(host.Scene.Store);
        // The content root can also be found by searching from the test's output folder, and new
        // options find one by default, checked by a font that must be in it.
        Assert.NotNull(HostOptions.FindContentRoot(AppContext.BaseDirectory));
        Assert.True(File.Exists(Path.Combine(new HostOptions().ContentRoot!, "Fonts", "DejaVuSans-Bold.ttf")));
    }
}
