using System.Reflection;
using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

// The game runs from its main scene, which must hold the controller and the level catalogue.
[assembly: ContentEntry(GameBootstrap.MainScenePath, typeof(GameManager), typeof(LevelManagement))]

namespace KickPath.Game.GameFlow;

/// <summary>
/// How the game starts on any host: content learns the game's component classes and settings records, then the main
/// scene is built from its template. The desktop window and the game tests start the same way.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The main scene's template: the controller, ball, camera, kicker, UI, sun, sky and the level manager.</summary>
    public const string MainScenePath = "Scenes/Main";

    /// <summary>Adds the game's assembly to the options, so the scene they build lets content name the game's types.</summary>
    public static HostOptions AddGameContent(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var game = typeof(GameManager).Assembly;
        if (!options.ContentAssemblies.Contains(game))
        {
            options.ContentAssemblies.Add(game);
        }

        return options;
    }

    /// <summary>Lets the content of an already built scene name the game's types (registering twice does nothing).</summary>
    public static void RegisterGameContent(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Assets.Types.RegisterAssembly(typeof(GameManager).Assembly);
    }

    /// <summary>
    /// Reads the main scene's template into the scene's loader without building anything, so a later
    /// <see cref="BuildMainScene"/> finds it read (a window host does this on a worker while its window opens). Problems
    /// in the file are logged here, once, as the build would log them. Returns the template, or none.
    /// </summary>
    public static ObjectTemplate? ReadMainScene(GameScene scene)
    {
        RegisterGameContent(scene);
        return scene.Assets.Load<ObjectTemplate>(MainScenePath);
    }

    /// <summary>
    /// Builds the main scene into <paramref name="scene"/> (the game's types are registered first). The controller is
    /// created first; the level manager, created last, places the stored level on its first frame. Returns the scene's
    /// root object, or none (with the content error in the log) when the template cannot be built.
    /// </summary>
    public static SceneObject? BuildMainScene(GameScene scene)
    {
        var template = ReadMainScene(scene);
        var root = scene.Assets.Instantiate(template);
        if (root is null)
        {
            scene.Log.Error($"The main scene '{MainScenePath}' could not be built");
        }
        else
        {
            if (typeof(GameBootstrap).Assembly.GetCustomAttributes<ContentEntryAttribute>()
                .FirstOrDefault(e => e.Path == MainScenePath)?.FindProblem(template!) is { } problem)
            {
                // Nothing would run on it: say so instead of showing an empty screen.
                scene.Log.Error($"{template!.File}: {problem}");
            }

            scene.NotifyLoadFinished();
        }

        return root;
    }
}
