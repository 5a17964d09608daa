using KickPath.Game.Puzzles;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>A riddle that asks for the fast kick and counts the character's reports of being back in position.</summary>
public sealed class KickHooksFastKickRiddle : RiddleMaster
{
    public int ReturnedReports { get; private set; }

    public override bool UseFastKick() => true;

    public override void OnPlayerReturnedToPosition() => ReturnedReports++;
}
