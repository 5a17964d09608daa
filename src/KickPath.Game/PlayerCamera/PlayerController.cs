using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Animation;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// The kicking character. It keeps the character's status, drives its animation controller by state name, stands it at
/// its start spot for every level start, poses it for the end cinematics and swaps it for a ragdoll when an enemy
/// reaches it. When the ball leaves the foot is not decided here: the animation-state hooks read the status and tell
/// the controller. The visible model is the first child of the character's object.
/// </summary>
public partial class PlayerController : ResettableObject
{
    /// <summary>The bool parameter that lets the run-up go on into the strike.</summary>
    public const string KICK_KEY = "kick";

    /// <summary>The standing state.</summary>
    public const string IDLE_POSE_NAME = "Idle";

    private const string RUN_UP_STATE = "KickA";

    /// <summary>Farther than this from its start spot at a new attempt, metres, the character is put back there.</summary>
    private const float START_SPOT_TOLERANCE = 0.01f;
    private const string STRIKE_STATE = "KickB";
    private const string FAST_KICK_STATE = "FastKick";
    private const string VICTORY_STATE = "Victory";
    private const string DEFEAT_STATE = "Defeat";
    private const string JOGGING_STATE = "JoggingBack";
    private const string FALL_STATE = "Fall";

    /// <summary>The character's animation controller; set in the editor (the one on this object when left empty).</summary>
    public AnimationController? animator = null;

    private CharacterStatus _status = CharacterStatus.StandReady;
    private bool _useFastKick;
    private bool _inCinematic;
    private SceneObject? _myRagdoll;

    /// <summary>What the character is doing; the animation-state hooks read it.</summary>
    public CharacterStatus status
    {
        get => _status;
        set => _status = value;
    }

    /// <summary>True while posed for a cinematic; most requests are refused then.</summary>
    public bool InCinematic => _inCinematic;

    /// <summary>True when the current level's riddle asks for the fast kick.</summary>
    public bool UseFastKick => _useFastKick;

    /// <summary>The ragdoll standing in for the character since an enemy reached it, or none.</summary>
    public SceneObject? Ragdoll => _myRagdoll.IsAlive() ? _myRagdoll : null;

    /// <summary>How many times the controller asked the kick to continue.</summary>
    public int ContinueKickCount { get; private set; }

    /// <summary>How many new attempts the character has seen.</summary>
    public int RestartCount { get; private set; }

    /// <summary>The visible model: the first child, or none.</summary>
    public SceneObject? Model => Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;

    /// <summary>The start spot: the spawn position plus the tuned correction in the spawn rotation's frame.</summary>
    public override Vector3 GetStartPos()
    {
        var gm = GameManager.Current;
        if (gm is null)
        {
            return base.GetStartPos();
        }

        var correction = _useFastKick ? gm.PlayerSettings.FastKickPositionCorrection : gm.PlayerSettings.PositionCorrection;
        return gm.SpawnPosition + _savedStartRot.Rotate(correction);
    }

    /// <summary>Runs on the level-change event: learns the new start pose and whether the level's riddle wants the fast kick.</summary>
    public override void HandleLevelChange(LevelSettings ls)
    {
        base.HandleLevelChange(ls);
        _useFastKick = ls is not null && ls.riddleMasterSet && ls.RiddleMaster!.UseFastKick();
    }

    /// <summary>Runs on the level-restart event: back to the start spot, standing ready.</summary>
    public override void HandleLevelRestartEvent()
    {
        base.HandleLevelRestartEvent();
        Transform.Position = GetStartPos();
        HandleRestartEvent();
    }

    /// <summary>
    /// Runs on the attempt-restart event (and from a level restart): out of any cinematic, standing ready at the start
    /// spot with the model shown and no ragdoll. A character still where its kick or run-up left it (behind the ball,
    /// hiding it from the camera) is put back at the start spot in the idle pose; otherwise the animation is left to
    /// the controller's own transitions unless an end pose was playing.
    /// </summary>
    public void HandleRestartEvent()
    {
        RestartCount++;
        var previous = _status;
        _inCinematic = false;
        if (!BackToStartSpot() && previous is CharacterStatus.Defeated or CharacterStatus.Winning)
        {
            Play(IDLE_POSE_NAME);
        }

        _status = CharacterStatus.StandReady;
        Animator?.SetBool(KICK_KEY, false);
        SetModelActive(true);
        if (_myRagdoll is not null)
        {
            if (_myRagdoll.IsAlive())
            {
                _myRagdoll.Destroy();
            }

            _myRagdoll = null;
        }
    }

    /// <summary>
    /// Puts a character that is away from its start spot back there, facing the spawn's way, in the idle pose. True when
    /// it had to be moved.
    /// </summary>
    private bool BackToStartSpot()
    {
        var start = GetStartPos();
        if (Vector3.DistanceSquared(Transform.Position, start) <= START_SPOT_TOLERANCE * START_SPOT_TOLERANCE)
        {
            return false;
        }

        Transform.SetPositionAndRotation(start, _savedStartRot);
        Play(IDLE_POSE_NAME);
        return true;
    }

    /// <summary>Hides the visible model (the ragdoll stands in for it). Works during cinematics too.</summary>
    public void HidePlayerModel()
    {
        SetModelActive(false);
        _status = CharacterStatus.ModelHided;
    }

    /// <summary>
    /// Stands at <paramref name="pos"/> facing <paramref name="dir"/> in the pose of <paramref name="i_stat"/> and enters the
    /// cinematic: "Idle" for the first look, "Victory" for a win, "Defeat" for a loss; any other status keeps the
    /// current animation. A hidden model is shown again (the ragdoll stays until the next restart).
    /// </summary>
    public void MoveToCinematicPose(Vector3 pos, Vector3 dir, CharacterStatus i_stat)
    {
        if (_status == CharacterStatus.ModelHided)
        {
            SetModelActive(true);
        }

        Animator?.EndRecordedPlayback();
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-12f && float.IsFinite(dir.LengthSquared()))
        {
            Transform.Rotation = Rotations.LookRotation(dir);
        }

        _status = i_stat;
        _inCinematic = true;
        switch (i_stat)
        {
            case CharacterStatus.FirstStartLook:
                Play(IDLE_POSE_NAME);
                break;
            case CharacterStatus.Winning:
                Play(VICTORY_STATE);
                break;
            case CharacterStatus.Defeated:
                Play(DEFEAT_STATE);
                break;
            default:
                break;
        }
    }

    /// <summary>Runs at creation: registers with the controller and subscribes to its level and attempt events.</summary>
    protected override void OnCreated()
    {
        if (animator.IsNullOrDestroyed())
        {
            animator = Owner.Get<AnimationController>();
        }

        _status = CharacterStatus.StandReady;
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.AssignPlayerController(this);
        }

        DoSubscriptions();
        if (gm is not null)
        {
            gm.restartEvent += HandleRestartEvent;
        }
    }

    /// <summary>Runs at destruction: removes its three subscriptions while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= HandleRestartEvent;
        }
    }

    private AnimationController? Animator => animator.IsAlive() ? animator : null;

    private void Play(string state) => Animator?.Play(state);

    private void SetModelActive(bool active)
    {
        var model = Model;
        if (model is not null && model.ActiveSelf != active)
        {
            model.SetActive(active);
        }
    }
}
