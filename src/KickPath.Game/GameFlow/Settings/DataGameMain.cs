using KickPath.Platform.Content;

namespace GameSettingsNamespace;

/// <summary>
/// Main tuning asset: timings, forces and volumes a designer sets without touching code. Read-only at run time; a
/// fresh one carries the defaults.
/// </summary>
public class DataGameMain : SettingsRecord
{
    // Bounds a designer never needs to leave: waits of a minute at most, forces of a hundredfold, volumes 0 to 1.
    [ContentBounds(0.1, 60)]
    private float _wowLabelTime;
    [ContentBounds(0, 60)]
    private float _targetShowTime;
    [ContentBounds(0, 60)]
    private float _ballLoseTime;
    [ContentBounds(0, 60)]
    private float _goalDisableTime;
    [ContentBounds(0, 100)]
    private float _enemyHitForce;
    [ContentBounds(0, 100)]
    private float _playerHitForce;
    [ContentBounds(0.5, 120)]
    private float _roundTime;
    [ContentBounds(0, 1)]
    private float _soundVolume_Background;
    [ContentBounds(0, 1)]
    private float _soundVolume_Effects;

    /// <summary>A fresh asset with the defaults.</summary>
    public DataGameMain()
    {
        _wowLabelTime = 3f;
        _targetShowTime = 1f;
        _ballLoseTime = 0.5f;
        _goalDisableTime = 0.5f;
        _enemyHitForce = 1f;
        _playerHitForce = 1f;
        _roundTime = 7f;
        _soundVolume_Background = 1f;
        _soundVolume_Effects = 1f;
    }

    /// <summary>Seconds a praise label stays on screen.</summary>
    public float WowLabelTime => _wowLabelTime;

    /// <summary>Seconds the target marker takes to grow.</summary>
    public float TargetShowTime => _targetShowTime;

    /// <summary>Seconds before a new attempt after a miss; also the ball's stop timer and the attempt timer's miss wait.</summary>
    public float BallLoseTime => _ballLoseTime;

    /// <summary>Seconds before a new attempt after a goal that does not end the level.</summary>
    public float GoalDisableTime => _goalDisableTime;

    /// <summary>Strength with which the ball throws an enemy.</summary>
    public float EnemyHitForce => _enemyHitForce;

    /// <summary>Strength with which an enemy throws the kicker.</summary>
    public float PlayerHitForce => _playerHitForce;

    /// <summary>Seconds from the hand-over of a path after which the attempt counts as missed.</summary>
    public float RoundTime => _roundTime;

    /// <summary>Music volume, 0 to 1.</summary>
    public float SoundVolume_Background => _soundVolume_Background;

    /// <summary>Sound-effect volume, 0 to 1.</summary>
    public float SoundVolume_Effects => _soundVolume_Effects;
}
