using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.Puzzles;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The settings at the root of every level template: spawn and cinematic points, sky and sun choices, the riddle, the
/// tries, the camera options and the level's own ball settings. References and flags only; others read them.
/// </summary>
public sealed class LevelSettings : Component
{
    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal Material? _skyboxMaterial;
    internal Transform? _spawnPoint;
    internal Transform? _cinematicPoint;
    internal Light? _localSun;
    internal RiddleMaster? _riddleMaster;
    internal SceneObject? _hidedForCinematicsHoster;
    // One icon is drawn per try: a level gives up to 20; any negative number means unlimited.
    [ContentBounds(int.MinValue, 20)]
    internal int _triesAvailable = 1;
    internal bool _showTriesLeft;
    internal bool _fixedCamera;
    internal BallSettings? _customBallSettings;
    internal Vector3 _startCameraShift;
#pragma warning restore CS0649

    /// <summary>Keep the scene's current sky.</summary>
    public bool useDefaultSkybox { get; set; }

    /// <summary>Keep the global sun on.</summary>
    public bool useDefaultSun { get; set; }

    /// <summary>Pose at the controller's finish position facing (0, 0, −1) instead of at the cinematic point.</summary>
    public bool useDefaultCinematicPoint { get; set; }

    public bool ShowTriesLeft => _showTriesLeft;

    public bool FixedCamera => _fixedCamera;

    public bool UseCustomBallSettings => _customBallSettings is not null;

    /// <summary>True when the camera starts the level with a shift (a non-zero offset).</summary>
    public bool UseStartCameraShift => _startCameraShift != Vector3.Zero;

    /// <summary>The level's own sky.</summary>
    public Material? SkyboxMaterial => _skyboxMaterial;

    public RiddleMaster? RiddleMaster => _riddleMaster;

    public Transform? CinematicPointTransform => _cinematicPoint;

    public BallSettings? CustomBallSettings => _customBallSettings;

    /// <summary>Tries on this level; negative means unlimited on a level without a riddle.</summary>
    public int TriesCount => _triesAvailable;

    /// <summary>True when the riddle is assigned and still alive.</summary>
    public bool riddleMasterSet => _riddleMaster.IsAlive();

    /// <summary>True when there is no riddle or the riddle keeps the tries limit.</summary>
    public bool triesCountIsLimited => !riddleMasterSet || _riddleMaster!.LimitedTriesCount;

    /// <summary>True when there is a riddle and a goal alone does not win.</summary>
    public bool specialVictoryCondition => riddleMasterSet && _riddleMaster!.SpecialWinCondition;

    /// <summary>World position of the spawn point; the origin when there is none.</summary>
    public Vector3 GetSpawnPosition() => HasPoint(_spawnPoint) ? _spawnPoint!.Position : Vector3.Zero;

    /// <summary>World rotation of the spawn point; the identity when there is none.</summary>
    public Quaternion GetSpawnRotation() => HasPoint(_spawnPoint) ? _spawnPoint!.Rotation : Quaternion.Identity;

    public Vector3 GetStartCameraShift() => _startCameraShift;

    /// <summary>Keep the scene's sky, the global sun and the default cinematic point.</summary>
    public void SetDefaultValues()
    {
        useDefaultSkybox = true;
        useDefaultSun = true;
        useDefaultCinematicPoint = true;
    }

    /// <summary>Falls back to the defaults for whatever the level does not bring; never clears a flag.</summary>
    public void CheckData()
    {
        if (_skyboxMaterial is null)
        {
            useDefaultSkybox = true;
        }

        if (_localSun.IsNullOrDestroyed())
        {
            useDefaultSun = true;
        }

        if (!HasPoint(_cinematicPoint))
        {
            useDefaultCinematicPoint = true;
        }
    }

    /// <summary>Shows (true) or hides (false) the level parts that a cinematic pose hides, when the level has them.</summary>
    public void SetHidedForCinematicHosterActivity(bool x)
    {
        if (_hidedForCinematicsHoster.IsAlive())
        {
            _hidedForCinematicsHoster!.SetActive(x);
        }
    }

    private static bool HasPoint(Transform? point) => point is not null && !point.Object.IsDestroyed;
}
