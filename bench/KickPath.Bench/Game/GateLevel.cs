using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Game;

/// <summary>
/// The shipped level whose gates (x3, x10, x10) make the most balls a kick can have, played alone in the game's main
/// scene, and the kick straight through its gates that both the headless and the window benchmarks give it.
/// </summary>
public static class GateLevel
{
    /// <summary>The level under Levels/ with gates that make 300 balls.</summary>
    public const string Name = "TenfoldGates";

    /// <summary>Makes Levels/<paramref name="level"/> the only level of the main scene's catalogue; call before the first frame.</summary>
    public static void PlayOnly(GameScene scene, string level)
    {
        var template = scene.Assets.Load<ObjectTemplate>("Levels/" + level)
            ?? throw new InvalidOperationException($"Levels/{level} could not be loaded.");
        var levels = scene.FindComponents<LevelManagement>().FirstOrDefault()
            ?? throw new InvalidOperationException("The main scene has no level manager.");
        levels.Levels = [new Level { LevelPrefab = template }];
    }

    /// <summary>The game's main scene with Levels/<paramref name="level"/> its only level, the sun's shadows as asked.</summary>
    public static void BuildMainSceneOn(GameScene scene, string level, bool shadows)
    {
        if (GameBootstrap.BuildMainScene(scene) is null)
        {
            throw new InvalidOperationException("The main scene could not be built.");
        }

        PlayOnly(scene, level);
        if (scene.FindByTag(Light.SunTag)?.Get<Light>() is { } sun)
        {
            sun.Shadows &= shadows;
        }
    }

    /// <summary>
    /// Starts play as the player does: the start button closes the menu, the play screen shows and the level begins.
    /// Returns the game's controller.
    /// </summary>
    public static GameManager PressStart(GameScene scene)
    {
        var gm = GameManager.Current ?? throw new InvalidOperationException("The main scene has no game controller.");
        var start = scene.FindComponents<PanelStartMenu>().FirstOrDefault()
            ?? throw new InvalidOperationException("The main scene has no start menu.");
        start.HandleButtonStartClick();
        return gm;
    }

    /// <summary>A kick straight down the pitch through the gates, as a stroke hands it over: the path, then the strike.</summary>
    public static void Kick(GameManager gm)
    {
        var p = gm.ball!.Transform.Position;
        gm.StartKick([p, new Vector3(p.X, 0.6f, 7f), new Vector3(p.X, 1f, 14f)]);
        gm.BallHasKicked();
    }
}
