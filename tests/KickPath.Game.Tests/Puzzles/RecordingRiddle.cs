/*
 * Serves as a level's puzzle that writes down the name of the hook being called, so a test can
 * compare `Calls` with an expected list and see order as well as presence. It also steers the
 * game: `BallInGateZone` either wins or asks for the next stage, and `RestartAction` asks for a
 * next stage itself. Tests clear `Calls` between phases, which leaves the goal count untouched.
 */
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>
/// A puzzle that records every hook the game calls, in order, and on a goal starts the next attempt until
/// <see cref="GoalsToWin"/> goals were scored.
/// </summary>
public sealed class RecordingRiddle : RiddleMaster
{
    public List<string> Calls { get; } = [];

    public int GoalsToWin { get; set; } = 2;

    public bool SpecialRestart { get; set; }

    private int _goals;

    public override void RestartRiddle() => Calls.Add(nameof(RestartRiddle));

    public override void RestartHandler() => Calls.Add(nameof(RestartHandler));

    public override void BallInGateZone()
    {
        Calls.Add(nameof(BallInGateZone));
        // Counts first, then compares: with `GoalsToWin` 2 the first goal gives 1 and asks for
        // another stage, the second gives 2 and wins. No hook resets the count, so goals carry
        // over restarts.
        if (++_goals >= GoalsToWin)
        {
            GameManager.Instance!.RiddleVictory();
        }
        else
        {
            GameManager.Instance!.NextStage(0.3f, false);
        }
    }

    public override void CheckFailCondition() => Calls.Add(nameof(CheckFailCondition));

    public override void GameStarted() => Calls.Add(nameof(GameStarted));

    public override void RestartAction()
    {
        Calls.Add(nameof(RestartAction));
        GameManager.Instance!.NextStage(0.2f, true);
    }

    public override void OnCinematicStart() => Calls.Add(nameof(OnCinematicStart));

    public override void OnPlayerReturnedToPosition() => Calls.Add(nameof(OnPlayerReturnedToPosition));

    public override void OnPlayerKick() => Calls.Add(nameof(OnPlayerKick));

    public override void OnDefeated() => Calls.Add(nameof(OnDefeated));

    /// <summary>
    /// Answers without adding to `Calls`, so expected lists do not show that the game asked.
    /// </summary>
    public override bool UseSpecialRestartAction() => SpecialRestart;

    public override void ControlCinematicCamera(CameraController cc) => Calls.Add(nameof(ControlCinematicCamera));

    public override void SetUIElementsVisibility(bool x) => Calls.Add($"{nameof(SetUIElementsVisibility)}({x})");
}
