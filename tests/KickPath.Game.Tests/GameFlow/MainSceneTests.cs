/*
 * Builds the real main scene in a headless host and checks what a player would meet at start-up.
 * The tests write a level index to the store, call GameBootstrap.BuildMainScene and then step
 * frames by hand, because the level is placed by the first frame and not by the build. Assertions
 * then go through GameManager.Current, so a host has to be alive and its scene built before they
 * run. The last test leaves the scene aside and runs ContentChecker over the content folder, then
 * over a deliberately damaged level.
 */
using System.Numerics;
using KickPath.ContentCheck;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The shipped main scene and levels, started the way the desktop host starts them.</summary>
public sealed class MainSceneTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_main_scene_starts_with_the_controller_first_and_places_the_stored_level_in_its_opening_pose()
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = null, RethrowFaults = true }));
        // The index counts from zero, so 1 must bring up "Level2". It has to be in the store
        // before the first frame, when the stored level is placed.
        host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, 1);

        var root = GameBootstrap.BuildMainScene(host.Scene);
        Assert.NotNull(root);
        var gm = GameManager.Current;
        Assert.NotNull(gm);
        var events = new List<string>();
        // Subscribing between the build and the first step catches both events of the opening
        // level; after host.Step they would already have been raised and the list would stay
        // empty.
        gm.levelChangeEvent += _ => events.Add("levelChange");
        gm.levelRestartEvent += () => events.Add("levelRestart");
        host.Step(Dt);

        // One controller, the scene's own: had anything registered before it, Instance would have made a second one.
        Assert.Single(host.Scene.FindComponents<GameManager>());
        Assert.Same(root.Transform, gm.Transform.Parent);
        Assert.Same(root.FindInChildren<Ball>(), gm.ball);
        Assert.Same(root.FindInChildren<CameraController>(), gm.CameraController);
        Assert.Same(root.FindInChildren<PlayerController>(), gm.PlayerController);
        Assert.Same(root.FindInChildren<UIManager>(), gm.UIManager);
        Assert.Same(root.FindInChildren<DrawPanel>(), gm.DrawPanel);
        Assert.Same(LevelManagement.Default, gm.LevelManager);

        // The tuning comes from its files.
        Assert.Equal("Settings/DataGameMain", gm.DataGameMain.AssetPath);
        Assert.Equal("Settings/BallSettings", gm.BallSettings.AssetPath);
        Assert.Equal("Settings/PlayerSettings", gm.PlayerSettings.AssetPath);
        Assert.Equal(7f, gm.DataGameMain.RoundTime);

        // The stored level, placed on the first frame, with the drawing panel and the UI already registered.
        var level = gm.LevelManager!.Transform.GetChild(0).Object;
        Assert.Equal("Level2", level.Name);
        Assert.Equal(1, gm.LevelManager.CurrentLevelIndex);
        // The order matters as well as the count: the change is announced before the restart, and
        // neither is raised twice during the first frame.
        Assert.Equal(["levelChange", "levelRestart"], events);
        Assert.Equal(GameStatus.Cutscene, gm.CurrentGameStatus);
        Assert.Contains(UIManager.State.Play, gm.UIManager!.History);
        Assert.True(gm.DrawPanel!.ReactivateCount > 0);
        Assert.Equal(3, gm.LevelSettings!.TriesCount);
        Assert.Equal(3, gm.TriesCounter!.Count);

        // Level 2's town is one merged mesh.
        Assert.NotNull(host.Scene.FindByName("buildingsHolder"));
        Assert.Empty(host.Scene.FindAllByTag("Building"));

        // The start button begins play on it, the tries counter showing.
        gm.StartGame();
        host.Step(Dt);
        Assert.Equal(GameStatus.WaitingForKick, gm.CurrentGameStatus);
        Assert.True(gm.TriesCounter.Owner.ActiveInHierarchy);
        // Checked last so that it covers the whole run, from building the scene through the first
        // frame to the start of play.
        Assert.DoesNotContain(host.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Each_shipped_level_has_ground_to_stand_on_and_a_goal_the_camera_shows_at_its_own_distance()
    {
        var distances = new List<float>();
        // A new host per index gives each level its own scene and store, so nothing placed for one
        // level can satisfy the checks of the next.
        for (int index = 0; index < 3; index++)
        {
            using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = null, RethrowFaults = true }));
            host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, index);
            GameBootstrap.BuildMainScene(host.Scene);
            host.Step(3, Dt);
            var gm = GameManager.Current!;
            // The start button ends the opening shot: the camera shows the view behind the kicker.
            gm.StartGame();
            host.Step(Dt);
            Assert.Equal($"Level{index + 1}", gm.LevelManager!.Transform.GetChild(0).Object.Name);

            var spawn = gm.LevelSettings!.GetSpawnPosition();
            // The ray starts 5 above the spawn point and 3 ahead of it along z, then goes straight
            // down for at most 20. The Terrain mask keeps props and the ball from counting as
            // ground, and the hit must lie at height 0 to three decimals.
            var ground = host.Scene.Physics.Raycast(spawn + new Vector3(0f, 5f, 3f), -Vector3.UnitY, 20f, Layers.Mask("Terrain"));
            Assert.True(ground.Hit, $"level {index + 1}: no ground");
            Assert.Equal(0f, ground.Point.Y, 3);

            var finish = host.Scene.FindByTag("Finish")!;
            Assert.Equal(finish.Transform.Position, gm.FinishPosition);
            // The goal point is on the ground: the kicker's opening pose stands there, not in the air.
            Assert.Equal(0f, gm.FinishPosition.Y, 4);
            Assert.Equal(0f, gm.PlayerController!.Transform.Position.Y, 4);
            distances.Add(Vector3.Distance(spawn, gm.FinishPosition));

            var camera = host.Scene.FindByTag(Camera.MainCameraTag)!.Get<Camera>()!;
            // Above the spawn and at a smaller z is behind the kicker, since play runs towards
            // positive z. This fails if the opening shot is still showing.
            Assert.True(camera.Transform.Position.Y > spawn.Y && camera.Transform.Position.Z < spawn.Z);
            foreach (var post in new[] { "Left Post", "Right Post" })
            {
                // The posts are looked up beneath the parent of the Finish object. A positive Z
                // means the point is in front of the camera; without that test, a post behind the
                // camera could still project to coordinates inside the screen.
                var p = camera.WorldToScreenPoint(finish.Transform.Parent!.Object.FindChild(post)!.Transform.Position);
                Assert.True(p.Z > 0f && p.X > 0f && p.X < host.Scene.Screen.Width && p.Y > 0f && p.Y < host.Scene.Screen.Height,
                    $"level {index + 1}: {post} is off screen at {p}");
            }
        }

        // Three distinct values from three levels means that no two share a spawn-to-goal
        // distance, so a level copied without moving its goal would be noticed.
        Assert.Equal(3, distances.Distinct().Count());
    }

    [Fact]
    public void The_content_checker_passes_on_all_shipped_content_and_catches_a_broken_level()
    {
        var checker = new ContentChecker(HostOptions.FindContentRoot(AppContext.BaseDirectory)!, [typeof(GameManager).Assembly]);
        checker.Run();
        Assert.Empty(checker.Errors);
        // An empty error list would also come from a run that found no files, so the count proves
        // that the content was really read.
        Assert.True(checker.FilesChecked > 20);

        // The level is broken in one place only, a mesh path with no shape behind it. The error
        // has to quote that path, which ties it to this fault and not to some other complaint
        // about the small content folder.
        using var content = new LevelContent().Level("Levels/Broken", children: """
            { "name": "Ground", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Meshes/NoSuchShape" } } ] }
            """);
        var broken = new ContentChecker(content.Root, [typeof(GameManager).Assembly]);
        broken.Run();
        Assert.Contains(broken.Errors, e => e.Contains("Meshes/NoSuchShape", StringComparison.Ordinal));
    }
}
