using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>
/// A play scene over a copy of the shipped sounds, effect templates and pictures, with tuning of the test's own
/// (the inside of a DataGameMain "fields" object) and clips left out on request. A main
/// camera stands behind the spawn point, as in the game.
/// </summary>
public sealed class FxScene : IDisposable
{
    private readonly LevelContent _content = new();

    public FxScene(string tuning = "", IReadOnlyList<string>? withoutClips = null, int seed = 0)
    {
        string shipped = HostOptions.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above the test binaries");
        foreach (string folder in new[] { "Audio", "Prefs", "Textures" })
        {
            Copy(Path.Combine(shipped, folder), Path.Combine(_content.Root, folder), withoutClips ?? []);
        }

        _content.Write("Settings/Tuning", $$"""{ "kind": "settings", "type": "DataGameMain", "fields": { {{tuning}} } }""");
        Spine = new SpineScene(options: _content.Options(seed), beforeFirstFrame: s =>
        {
            s.Controller._mainGameData = s.Scene.Assets.Load<DataGameMain>("Settings/Tuning");
            var eye = s.Scene.CreateObject("Eye");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = CameraPosition;
            eye.Add<Camera>();
        });
    }

    /// <summary>Where the main camera stands.</summary>
    public static Vector3 CameraPosition { get; } = new(0f, 3f, -6f);

    public SpineScene Spine { get; }

    public string ContentRoot => _content.Root;

    /// <summary>Swaps the tuning for one with these fields, as a designer's edit would.</summary>
    public void Retune(string tuning)
    {
        string name = "Settings/Tuning" + Guid.NewGuid().ToString("N");
        _content.Write(name, $$"""{ "kind": "settings", "type": "DataGameMain", "fields": { {{tuning}} } }""");
        Spine.Controller._mainGameData = Spine.Scene.Assets.Load<DataGameMain>(name);
    }

    public void Dispose()
    {
        Spine.Dispose();
        _content.Dispose();
    }

    private static void Copy(string from, string to, IReadOnlyList<string> leftOut)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (leftOut.Contains(Path.GetFileNameWithoutExtension(file)))
            {
                continue;
            }

            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
