using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// A level won by scoring a number of goals. Each goal is counted on the puzzle's own counter; the goal that reaches
/// the target wins, any other starts the next attempt (at once, or once the last ball in play is done). The goalkeeper
/// puzzle uses one as its goal counter and counts its goals through <see cref="CountGoals"/>.
/// It decides every goal itself, so its level sets the special win condition.
/// </summary>
public class BallsCounter : RiddleMaster
{
    /// <summary>Wait before the next attempt after a goal that does not win, when every goal ends the attempt, seconds.</summary>
    private const float STOP_AFTER_HIT_WAIT = 0.3f;

    /// <summary>Wait before the next attempt once the last ball of a goal that does not win is done, seconds.</summary>
    private const float LAST_BALL_WAIT = 0.1f;

    // Set by the level designer.
    // The counter shows one place per goal needed.
    [ContentBounds(1, 50)]
    internal int _hitsCountNeeded = 5;
    internal bool _stopAfterHit = true;
    internal BallCounterVisualiserType _visType = BallCounterVisualiserType.SimpleText;

    private ICounterVisualizer? _uiCounter;
    private int _hitsMade;

    /// <summary>Goals needed to win.</summary>
    public int HitsCountNeeded => _hitsCountNeeded;

    /// <summary>Goals counted so far in this level run.</summary>
    public int HitsMade => _hitsMade;

    /// <summary>The counter the goals are shown on, made at creation.</summary>
    public ICounterVisualizer? UiCounter => _uiCounter;

    /// <summary>Subscribes like every puzzle, then makes the counter of the chosen kind with the target as its maximum.</summary>
    public override void AwakeFunc()
    {
        base.AwakeFunc();
        switch (_visType)
        {
            case BallCounterVisualiserType.Icons:
                var icons = BallCounterUI.GetInstance(Transform);
                icons.SetCaption(BallCounterUI.GOALS_CAPTION);
                _uiCounter = icons;
                break;
            case BallCounterVisualiserType.AdvancedText:
                var advanced = AdvancedTextCounter.GetInstance(Transform);
                advanced.UseIcon(true);
                _uiCounter = advanced;
                break;
            default:
                var text = TextCounter.GetInstance(Transform);
                text.UseIcon(true);
                _uiCounter = text;
                break;
        }

        _uiCounter.SetMaxVal(_hitsCountNeeded);
    }

    /// <summary>Every level start: no goals yet.</summary>
    public override void RestartRiddle()
    {
        base.RestartRiddle();
        _hitsMade = 0;
        _uiCounter?.SetCount(0, false);
    }

    /// <summary>
    /// A goal: counted with a sound and the counter's flourish. The target wins; otherwise the attempt ends at once when
    /// every goal stops it, or when no ball is left in play (copies still rolling may score too).
    /// </summary>
    public override void BallInGateZone()
    {
        _hitsMade++;
        AudioMaster.PlayEffect(AudioEffectType.GoalCounted);
        _uiCounter?.SetCount(_hitsMade, true);

        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        if (_hitsMade >= _hitsCountNeeded)
        {
            gm.RiddleVictory();
            return;
        }

        if (_stopAfterHit)
        {
            gm.NextStage(STOP_AFTER_HIT_WAIT, false);
            return;
        }

        var host = Multiplier.Current;
        if (host is not null && host.unstoppedBallsCount != 0)
        {
            // A later goal or the miss of the last copy ends the attempt.
            return;
        }

        var ball = gm.ball;
        if (ball.IsNullOrDestroyed() || !ball!.InMotion || ball.ReachedGates)
        {
            gm.NextStage(LAST_BALL_WAIT, false);
        }
    }

    /// <summary>Goals scored for another puzzle (the goalkeeper's): counted and shown, and the target wins. No sound, no new attempt.</summary>
    public void CountGoals(int x)
    {
        _hitsMade += x;
        _uiCounter?.SetCount(_hitsMade, true);
        if (_hitsMade >= _hitsCountNeeded)
        {
            GameManager.Instance?.RiddleVictory();
        }
    }

    /// <summary>Shows or hides the goal counter.</summary>
    public override void SetUIElementsVisibility(bool x) => _uiCounter?.SetActivity(x);
}
