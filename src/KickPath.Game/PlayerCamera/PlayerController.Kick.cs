using KickPath.Game.GameFlow;

namespace KickPath.Game.PlayerCamera;

/// <summary>The kick: the run-up, the strike or fast kick, the jog back and the fall.</summary>
public partial class PlayerController
{
    /// <summary>
    /// The drawing panel recorded the first point of a stroke: the run-up starts. Refused during a cinematic, away from
    /// the ready stance and on fast-kick levels (nothing moves while their path is drawn).
    /// </summary>
    public void StartKickAnimation()
    {
        if (_inCinematic || _status != CharacterStatus.StandReady || _useFastKick)
        {
            return;
        }

        Play(RUN_UP_STATE);
        _status = CharacterStatus.PrepareForKicking;
    }

    /// <summary>
    /// The controller accepted the path: a fast-kick level kicks at once; otherwise the run-up is told to go on into the
    /// strike once the character reaches the ball (or the strike starts now when the run-up ended exactly).
    /// </summary>
    public void ContinueKickAnimation()
    {
        ContinueKickCount++;
        if (_inCinematic)
        {
            return;
        }

        if (_status == CharacterStatus.StandReady && _useFastKick)
        {
            // A fresh pass even while the last fast kick is still playing out: kicks may follow each other faster
            // than the clip ends, and each pass releases its own ball.
            Animator?.PlayFrom(FAST_KICK_STATE, 0, 0f);
            _status = CharacterStatus.FastKick;
        }
        else if (_status == CharacterStatus.PrepareForKicking)
        {
            _status = CharacterStatus.Kicked;
            var a = Animator;
            if (a is null)
            {
                return;
            }

            if (a.NormalisedTime(0) == 1f)
            {
                a.Play(STRIKE_STATE);
            }
            else
            {
                a.SetBool(KICK_KEY, true);
            }
        }
    }

    /// <summary>
    /// Back to the ready stance: a run-up or fast kick simply stops counting; after a kick the character jogs back to its
    /// start spot. Refused during a cinematic; other statuses are left alone.
    /// </summary>
    public void ReturnToPosition()
    {
        if (_inCinematic)
        {
            return;
        }

        switch (_status)
        {
            case CharacterStatus.PrepareForKicking:
            case CharacterStatus.FastKick:
                _status = CharacterStatus.StandReady;
                break;
            case CharacterStatus.Kicked:
                _status = CharacterStatus.Returning;
                Play(JOGGING_STATE);
                break;
            default:
                break;
        }
    }

    /// <summary>The character falls over. Refused during a cinematic and while already falling.</summary>
    public void FallDown()
    {
        if (_inCinematic || _status == CharacterStatus.FallingDown)
        {
            return;
        }

        _status = CharacterStatus.FallingDown;
        Play(FALL_STATE);
    }

    /// <summary>The fast kick released the ball: the level's riddle hears that the character is back in position.</summary>
    public void OnReturnedToPosition()
    {
        var ls = GameManager.Current?.LevelSettings;
        if (ls is not null && ls.riddleMasterSet)
        {
            ls.RiddleMaster!.OnPlayerReturnedToPosition();
        }
    }
}
