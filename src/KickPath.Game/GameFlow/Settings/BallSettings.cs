using KickPath.Platform.Content;

namespace GameSettingsNamespace;

/// <summary>Ball tuning: its speeds along the drawn path and the look and motion of its copies.</summary>
public class BallSettings : SettingsRecord
{
    // Bounds that keep the ball on a pitch of tens of metres and its copies a size the physics can hold.
    [ContentBounds(0, 200)]
    private float _startSpeed;
    [ContentBounds(0, 200)]
    private float _normalSpeed;
    [ContentBounds(0, 1000)]
    private float _speedDeceleration;
    [ContentBounds(0, 60)]
    private float _copiedBallLifetime;
    [ContentBounds(0.01, 10)]
    private float _copiedBallScale;
    [ContentBounds(0, 100)]
    private float _copiedBallEnlargeSpeed;
    [ContentBounds(0, 10)]
    private float _copiedBallDispersion;
    [ContentBounds(0, 100)]
    private float _copiedBallTargetingSpeed;

    /// <summary>A fresh asset with the defaults.</summary>
    public BallSettings()
    {
        _startSpeed = 25f;
        _normalSpeed = 5f;
        _speedDeceleration = 20f;
        _copiedBallLifetime = 2f;
        _copiedBallScale = 0.1f;
        _copiedBallEnlargeSpeed = 1.5f;
        _copiedBallDispersion = 0.3f;
        _copiedBallTargetingSpeed = 1f;
    }

    /// <summary>Speed given at the kick, m/s.</summary>
    public float StartSpeed => _startSpeed;

    /// <summary>Speed the ball settles to along the path, m/s.</summary>
    public float NormalSpeed => _normalSpeed;

    /// <summary>Rate at which the speed falls from the start speed to the normal speed, m/s².</summary>
    public float SpeedDeceleration => _speedDeceleration;

    /// <summary>Life of a ball copy, seconds.</summary>
    public float CopiedBallLifetime => _copiedBallLifetime;

    /// <summary>Scale of a ball copy when it appears.</summary>
    public float CopiedBallStartScale => _copiedBallScale;

    /// <summary>Rate at which a copy grows back to full size, scale per second.</summary>
    public float CopiedBallEnlargeSpeed => _copiedBallEnlargeSpeed;

    /// <summary>Extra gap between new copies, as a fraction of a copy's diameter.</summary>
    public float CopiedBallDispersion => _copiedBallDispersion;

    /// <summary>Rate at which a copy corrects its course, per second.</summary>
    public float CopiedBallTargetingSpeed => _copiedBallTargetingSpeed;
}
