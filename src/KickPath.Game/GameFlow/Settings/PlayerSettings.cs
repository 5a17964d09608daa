using System.Numerics;
using KickPath.Platform.Content;

namespace GameSettingsNamespace;

/// <summary>Offsets of the kicking character and of the camera rig.</summary>
public class PlayerSettings : SettingsRecord
{
    private Vector3 _positionCorrection;
    private Vector3 _fastKickPositionCorrection;
    private Vector3 _kickPosition;
    private Vector3 _lookingCamPos;
    private Vector3 _lookingCamDir;
    private Vector3 _backCamPosition;
    private Vector3 _backCamRotation;
    private Vector3 _flyCamPosition;
    private Vector3 _kickAnimationShiftVector;
    [ContentBounds(0, 10)]
    private float _returnToKickPositionTime;

    /// <summary>A fresh asset with the defaults.</summary>
    public PlayerSettings()
    {
        _positionCorrection = new(-1f, 0f, -1f);
        _fastKickPositionCorrection = new(-1f, 0f, -1f);
        _kickPosition = new(-0.3f, -0.9f, 0f);
        _lookingCamPos = new(0.6f, 1f, 2.2f);
        _lookingCamDir = new(-0.2f, 0f, -1f);
        _backCamPosition = new(0f, 2.4f, -1.6f);
        _backCamRotation = new(2f, 0f, 0f);
        _flyCamPosition = new(0f, 0f, -3.2f);
        _kickAnimationShiftVector = new(0.852f, 0.763f, 0.8702f);
        _returnToKickPositionTime = 0.3f;
    }

    /// <summary>Start spot of the kicker for a normal kick, from the spawn point in its rotation's frame.</summary>
    public Vector3 PositionCorrection => _positionCorrection;

    /// <summary>Start spot of the kicker on levels that use the fast kick.</summary>
    public Vector3 FastKickPositionCorrection => _fastKickPositionCorrection;

    /// <summary>Kick point, from the spawn point in its rotation's frame.</summary>
    public Vector3 KickPosition => _kickPosition;

    /// <summary>Camera position for a cinematic pose, in the kicker's local space.</summary>
    public Vector3 LookingCamPos => _lookingCamPos;

    /// <summary>Camera view direction for a cinematic pose, in the kicker's local space.</summary>
    public Vector3 LookingCamDir => _lookingCamDir;

    /// <summary>Back-view camera position relative to the spawn point, world axes.</summary>
    public Vector3 BackCamPos => _backCamPosition;

    /// <summary>Back-view camera Euler angles, degrees.</summary>
    public Vector3 BackCamRot => _backCamRotation;

    /// <summary>Camera offset from the flying ball, world axes.</summary>
    public Vector3 FlyCamPosition => _flyCamPosition;

    /// <summary>From the kicker's root to where its kick animation meets the ball, in the kicker's rotation frame.</summary>
    public Vector3 KickAnimationShiftVector => _kickAnimationShiftVector;

    /// <summary>Seconds the kicker takes to jog back to its start spot after a kick.</summary>
    public float ReturnToKickPositionTime => _returnToKickPositionTime;
}
