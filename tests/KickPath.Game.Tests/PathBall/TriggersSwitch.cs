using KickPath.Game.PathBall;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PathBall;

/// <summary>
/// Switches the shipped levels' outcome triggers off for tests that watch something else (a flight, a camera chase, a
/// kick loop) and would otherwise see the attempt end at the goal, a miss zone or the edge of the play zone.
/// </summary>
public static class TriggersSwitch
{
    public static void GoalOff(GameScene scene)
    {
        foreach (var z in scene.FindComponents<GateTriggerZone>())
        {
            z.Enabled = false;
        }
    }

    public static void MissZonesOff(GameScene scene)
    {
        foreach (var z in scene.FindComponents<MissZone>())
        {
            z.Enabled = false;
        }
    }

    public static void AllOff(GameScene scene)
    {
        GoalOff(scene);
        MissZonesOff(scene);
        foreach (var z in scene.FindComponents<ActiveGameZoneTrigger>())
        {
            z.Enabled = false;
        }
    }
}
