/*
 * Writes JSON settings, scenes and levels through LevelContent, opens them in a HeadlessHost or a
 * scene, and compares the values the game ends up with against literals. One test loads the assets
 * directly, one goes through the controller that GameBootstrap builds, and one changes level to
 * see which settings apply. The expected defaults are written out here, so changing a default in
 * the game means changing these numbers too.
 */
using GameSettingsNamespace;
using KickPath.Game.GameFlow;
using KickPath.Platform.Hosting;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The tuning assets read from content: what a file sets, what it leaves out, and a file that is not there.</summary>
public sealed class TuningContentTests
{
    [Fact]
    public void A_tuning_file_sets_what_it_names_and_leaves_the_other_defaults()
    {
        using var content = new LevelContent()
            .Write("Settings/Quick", """{ "kind": "settings", "type": "DataGameMain", "fields": { "_roundTime": 4 } }""")
            .Write("Settings/Aim", """{ "kind": "settings", "type": "PlayerSettings", "fields": { "_backCamPosition": [0, 3, -2] } }""");
        using var host = new HeadlessHost(content.Options());

        var main = host.Scene.Assets.Load<DataGameMain>("Settings/Quick")!;
        var player = host.Scene.Assets.Load<PlayerSettings>("Settings/Aim")!;

        // Only the 4 is in the file; 0.5 and 3 come from DataGameMain itself.
        Assert.Equal((4f, 0.5f, 3f), (main.RoundTime, main.BallLoseTime, main.WowLabelTime));
        Assert.Equal(new System.Numerics.Vector3(0f, 3f, -2f), player.BackCamPos);
        Assert.Equal(0.3f, player.ReturnToKickPositionTime);
        Assert.Equal(new System.Numerics.Vector3(-0.3f, -0.9f, 0f), player.KickPosition);
    }

    [Fact]
    public void A_controller_naming_missing_tuning_files_plays_on_the_defaults()
    {
        // All three references name a path that no Write call creates, so each settings type has
        // to fall back on its own defaults.
        using var content = new LevelContent().Write("Scenes/Main", """
            { "kind": "template", "root": { "name": "Main", "children": [
              { "name": "GameManager", "components": [ { "type": "GameManager", "fields": {
                "_mainGameData": "Settings/Gone", "_ballSettings": "Settings/Gone", "_playerSettings": "Settings/Gone" } } ] } ] } }
            """);
        using var host = new HeadlessHost(content.Options());

        Assert.NotNull(GameBootstrap.BuildMainScene(host.Scene));
        var gm = GameManager.Current!;

        Assert.Contains(host.LogLines, l => l.Text == "game data not set. Switching to default");
        Assert.Equal(7f, gm.DataGameMain.RoundTime);
        Assert.Equal(25f, gm.BallSettings.StartSpeed);
        Assert.Equal(new System.Numerics.Vector3(0f, 2.4f, -1.6f), gm.PlayerSettings.BackCamPos);
    }

    [Fact]
    public void A_level_brings_its_own_ball_settings_from_a_file_and_the_global_ones_stay()
    {
        using var content = new LevelContent()
            .Write("Settings/SlowBall", """{ "kind": "settings", "type": "BallSettings", "fields": { "_startSpeed": 12 } }""")
            .Level("Levels/Slow", "\"_customBallSettings\": \"Settings/SlowBall\"")
            .Level("Levels/Plain");
        using var s = content.Scene(["Levels/Slow", "Levels/Plain"]);
        var own = s.Controller.BallSettings;

        Assert.Equal((12f, 5f), (own.StartSpeed, own.NormalSpeed));

        s.Controller.NextLevel();
        s.Step();

        // Levels/Plain names no custom settings, so a different object with start speed 25 must be
        // in use; a 12 here would mean the level's file had leaked into the shared settings.
        Assert.NotSame(own, s.Controller.BallSettings);
        Assert.Equal(25f, s.Controller.BallSettings.StartSpeed);
    }
}
