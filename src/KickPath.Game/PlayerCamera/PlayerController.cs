using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// The kicking character. Registers with the controller at creation and returns to its start spot at every level start.
/// Its animation-driven kick, ragdoll and statuses are filled in by the player-and-camera subsystem; for now it keeps
/// its status, takes cinematic poses and counts the controller's requests.
/// </summary>
public class PlayerController : ResettableObject
{
    private bool _useFastKick;
    private bool _inCinematic;

    /// <summary>What the character is doing.</summary>
    public CharacterStatus status { get; set; }

    /// <summary>True while posed for a cinematic.</summary>
    public bool InCinematic => _inCinematic;

    /// <summary>How many times the controller asked the kick to continue.</summary>
    public int ContinueKickCount { get; private set; }

    /// <summary>How many new attempts the character has seen.</summary>
    public int RestartCount { get; private set; }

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

    /// <summary>Learns the new start pose and whether the level's riddle wants the fast kick.</summary>
    public override void HandleLevelChange(LevelSettings ls)
    {
        base.HandleLevelChange(ls);
        _useFastKick = ls is not null && ls.riddleMasterSet && ls.RiddleMaster!.UseFastKick();
    }

    /// <summary>Back to the start spot, standing ready.</summary>
    public override void HandleLevelRestartEvent()
    {
        base.HandleLevelRestartEvent();
        Transform.Position = GetStartPos();
        HandleRestartEvent();
    }

    /// <summary>On every new attempt: standing ready again, out of any cinematic.</summary>
    public void HandleRestartEvent()
    {
        RestartCount++;
        _inCinematic = false;
        status = CharacterStatus.StandReady;
    }

    /// <summary>The path was accepted: the kick goes on.</summary>
    public void ContinueKickAnimation()
    {
        ContinueKickCount++;
        if (_inCinematic)
        {
            return;
        }

        if (status == CharacterStatus.StandReady && _useFastKick)
        {
            status = CharacterStatus.FastKick;
        }
        else if (status == CharacterStatus.PrepareForKicking)
        {
            status = CharacterStatus.Kicked;
        }
    }

    /// <summary>Stands at <paramref name="pos"/> facing <paramref name="dir"/> in the pose of <paramref name="i_stat"/>.</summary>
    public void MoveToCinematicPose(Vector3 pos, Vector3 dir, CharacterStatus i_stat)
    {
        Transform.Position = pos;
        if (dir != Vector3.Zero)
        {
            Transform.Rotation = Rotations.LookRotation(dir);
        }

        status = i_stat;
        _inCinematic = true;
    }

    /// <summary>Runs at creation: registers with the controller and subscribes to its level and attempt events.</summary>
    protected override void OnCreated()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.PlayerController = this;
        }

        DoSubscriptions();
        if (gm is not null)
        {
            gm.restartEvent += HandleRestartEvent;
        }
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= HandleRestartEvent;
        }
    }
}
