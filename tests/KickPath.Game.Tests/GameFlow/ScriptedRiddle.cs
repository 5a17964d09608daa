using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>A riddle whose answers a test sets and whose hook calls it records, in order.</summary>
public sealed class ScriptedRiddle : RiddleMaster
{
    public List<string> Calls { get; } = [];

    public bool AllowEndCinematic { get; set; } = true;

    public bool ShowsOwnWowLabels { get; set; }

    public bool SpecialRestart { get; set; }

    public bool Darkening { get; set; } = true;

    /// <summary>What the riddle does when a goal reaches it; nothing by default.</summary>
    public Action<GameManager>? OnGoal { get; set; }

    /// <summary>What the riddle does when the tries are used up; nothing by default.</summary>
    public Action<GameManager>? OnTriesUsedUp { get; set; }

    public override void RestartRiddle() => Calls.Add(nameof(RestartRiddle));

    public override void RestartHandler() => Calls.Add(nameof(RestartHandler));

    public override void BallInGateZone()
    {
        Calls.Add(nameof(BallInGateZone));
        OnGoal?.Invoke(GameManager.Current!);
    }

    public override void CheckFailCondition()
    {
        Calls.Add(nameof(CheckFailCondition));
        OnTriesUsedUp?.Invoke(GameManager.Current!);
    }

    public override void GameStarted() => Calls.Add(nameof(GameStarted));

    public override void RestartAction() => Calls.Add(nameof(RestartAction));

    public override void OnCinematicStart() => Calls.Add(nameof(OnCinematicStart));

    public override void OnPlayerKick() => Calls.Add(nameof(OnPlayerKick));

    public override void OnDefeated() => Calls.Add(nameof(OnDefeated));

    public override bool EndCinematicAllowed() => AllowEndCinematic;

    public override bool ControlWowLabels() => ShowsOwnWowLabels;

    public override bool UseSpecialRestartAction() => SpecialRestart;

    public override bool UseDarkeningBeforeEndCinematic() => Darkening;

    public override void ControlCinematicCamera(CameraController cc) => Calls.Add(nameof(ControlCinematicCamera));

    public override void SetUIElementsVisibility(bool x) => Calls.Add($"{nameof(SetUIElementsVisibility)}({x})");
}
