using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// Practice: tries are unlimited and every goal starts the next attempt, so the level never ends by goals.
/// </summary>
public class EndlessTest : RiddleMaster
{
    /// <summary>Wait before the next attempt after a goal, seconds.</summary>
    private const float GOAL_WAIT = 0.3f;

    private GameManager? _gm;

    /// <summary>Unlimited tries and every goal handed to this puzzle, then the usual subscriptions.</summary>
    public override void AwakeFunc()
    {
        _limitedTriesCount = false;
        _specialWinCondition = true;
        base.AwakeFunc();
        _gm = GameManager.Instance;
    }

    /// <summary>A goal: the next attempt.</summary>
    public override void BallInGateZone()
    {
        if (_gm.IsAlive())
        {
            _gm!.NextStage(GOAL_WAIT, false);
        }
    }
}
