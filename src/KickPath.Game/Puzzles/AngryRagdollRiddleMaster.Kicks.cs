using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Game.Puzzles;

/// <summary>The fast-kick loop: each kicked ball flies on as a copy while the kicker gets the next ball at its foot.</summary>
public partial class AngryRagdollRiddleMaster
{
    /// <summary>The ball left the foot: the kicker is ready again at once, no jog back.</summary>
    public override void OnPlayerKick()
    {
        var player = GameManager.Current?.PlayerController;
        if (player.IsAlive())
        {
            player!.ReturnToPosition();
        }
    }

    /// <summary>The kicker is back in position: the next kick comes after the cooldown.</summary>
    public override void OnPlayerReturnedToPosition() => StartSequence(KickRestart());

    /// <summary>The kicked ball goes on as a copy with the ball's motion, aimed at the ball's target, for three seconds.</summary>
    public override void RestartAction()
    {
        if (_gameOver)
        {
            return;
        }

        var ball = GameManager.Current?.ball;
        if (ball.IsNullOrDestroyed())
        {
            return;
        }

        var g = TakeBallCopy();
        var copy = g?.Get<BallCopy>();
        if (copy is null)
        {
            return;
        }

        g!.Transform.SetPositionAndRotation(ball!.Transform.Position, ball.Transform.Rotation);
        copy.Prepare(this, ball.EndPos);
        copy.CopyData(ball);
        copy.SetLifeTimer(COPY_LIFETIME);
    }

    /// <summary>
    /// After the cooldown: the kicked ball becomes a copy, the kicker stands ready, the ball is back at its foot and
    /// the panel takes the next stroke. Dropped once an enemy is kicking, or once the puzzle stopped (won or lost).
    /// </summary>
    public IEnumerator<Wait> KickRestart()
    {
        if (_kicksCooldown > 0f)
        {
            yield return Wait.Seconds(_kicksCooldown);
        }

        if (_gameOver || !_gameStarted)
        {
            yield break;
        }

        ReleaseFormation();
        RestartAction();
        var gm = GameManager.Current;
        if (gm is null)
        {
            yield break;
        }

        if (gm.PlayerController.IsAlive())
        {
            gm.PlayerController!.HandleRestartEvent();
        }

        if (gm.ball.IsAlive())
        {
            gm.ball!.HandleLevelRestartEvent();
        }

        if (gm.DrawPanel.IsAlive())
        {
            gm.DrawPanel!.Reactivate();
        }
    }

    /// <summary>
    /// Copies a gate made that still ride in formation with the ball fly on freely: the ball is about to go back to the
    /// foot, and they would go back with it.
    /// </summary>
    private static void ReleaseFormation()
    {
        var host = Multiplier.Current;
        if (host is null)
        {
            return;
        }

        var copies = host.AddedBalls;
        for (int i = 0; i < copies.Count; i++)
        {
            var copy = copies[i].IsAlive() ? copies[i].Get<BallCopy>() : null;
            if (copy is not null && copy.Following)
            {
                copy.TrajectoryStopped();
            }
        }
    }

    /// <summary>
    /// A copy for the next kick: a pooled one first; with ten in flight the oldest is taken (it then counts as the
    /// newest); else a new one from the template.
    /// </summary>
    private SceneObject? TakeBallCopy()
    {
        while (_ballsCopiesPool.Count > 0)
        {
            var pooled = _ballsCopiesPool[0];
            _ballsCopiesPool.RemoveAt(0);
            if (pooled.IsAlive())
            {
                pooled.SetActive(true);
                _activeBallCopies.Add(pooled);
                return pooled;
            }
        }

        _activeBallCopies.RemoveAll(c => c.IsNullOrDestroyed());
        if (_activeBallCopies.Count >= ACTIVE_BALL_COPIES_LIMIT)
        {
            var oldest = _activeBallCopies[0];
            oldest.Get<BallCopy>()?.ClearPhysicsData();
            _activeBallCopies.RemoveAt(0);
            _activeBallCopies.Add(oldest);
            return oldest;
        }

        var made = Scene.Assets.Instantiate(_ballCopyPref, Transform);
        if (made is not null)
        {
            _activeBallCopies.Add(made);
        }

        return made;
    }
}
