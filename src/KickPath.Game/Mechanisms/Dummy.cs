using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.PathBall;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A training dummy on a pivot at its foot. The ball striking it tips it back in proportion to its speed and the height
/// of the strike. A restoring dummy swings back and forth, each swing a tenth smaller, until it comes to rest, and stands
/// upright again at every new attempt; one that does not restore is knocked down by most strikes and lies until the
/// level starts again, stopping the mover it rides on.
/// </summary>
public class Dummy : Component
{
    /// <summary>Share of a swing's amplitude the next swing keeps.</summary>
    public const float DEFLECTION_DUMP = 0.9f;

    /// <summary>Turning speed, degrees per second.</summary>
    private const float SWING_SPEED = 450f;

    /// <summary>A swing smaller than this share of a quarter turn ends it.</summary>
    private const float REST_THRESHOLD = 0.01f;

    // Set by the level designer.
    private bool _deflection = true;
    private bool _restoreAfterHit = true;
    private bool _ignoreCollision = false;
    private float _resistance = 1f;
    private float _deflectionVal = 0f;
    private float _height = 0f;
    private Quaternion _startRotation = Quaternion.Identity;

    private readonly ActivatorSubscription _subscription = new();

    /// <summary>Knocked down: further strikes are ignored.</summary>
    public bool KnockedDown => _ignoreCollision;

    /// <summary>The swing's current target as a share of a quarter turn; 0 at rest.</summary>
    public float Deflection => _deflectionVal;

    public bool RestoresAfterHit => _restoreAfterHit;

    /// <summary>Each new attempt: a restoring dummy stands upright again.</summary>
    public void RestartHandler()
    {
        if (_restoreAfterHit)
        {
            Stand();
        }
    }

    /// <summary>Each level start: every dummy stands upright again.</summary>
    public void LevelRestartHandler() => Stand();

    protected override void OnFirstFrame()
    {
        var collider = Owner.Get<Collider>();
        if (collider is not null)
        {
            _height = collider.WorldBounds.Size.Y;
        }

        _subscription.Take(RestartHandler, LevelRestartHandler);
        _startRotation = Transform.LocalRotation;
    }

    protected override void OnContactBegan(Contact contact)
    {
        if (!_deflection || _ignoreCollision)
        {
            return;
        }

        var obj = TriggerContacts.ObjectOf(contact.Other);
        var ball = obj is not null && obj.CompareTag(Ball.TAG_NAME) ? TriggerContacts.BallOf(contact.Other) : null;
        if (ball is null)
        {
            return;
        }

        float s = TriggerPlate.IncomingMotion(ball).Length();
        var point = contact.PointCount > 0 ? contact.FirstPoint.Point : ball.Transform.Position;
        float y = Transform.InverseTransformPoint(point).Y;
        float d = _height > 0f && _resistance != 0f ? s * (y / _height) / _resistance : 0f;
        _deflectionVal = d;
        if (d > 1f)
        {
            _deflectionVal = 1f;
            if (_restoreAfterHit)
            {
                AudioMaster.PlayEffect(AudioEffectType.DummyFall);
            }
            else
            {
                KnockDown();
            }
        }
        else if (_restoreAfterHit)
        {
            AudioMaster.PlayEffect(AudioEffectType.DummyFall);
        }
        else if (d <= 0.5f)
        {
            // A low or slow strike topples a dummy that does not restore.
            _deflectionVal = 1f;
            KnockDown();
        }
        else if (d == 1f)
        {
            KnockDown();
        }
        else
        {
            AudioMaster.PlayEffect(AudioEffectType.DummyFall);
        }
    }

    protected override void OnFrame()
    {
        if (!_deflection || _deflectionVal == 0f)
        {
            return;
        }

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _deflectionVal * 90f * Rotations.Deg2Rad);
        Transform.Rotation = StepMath.RotateTowards(Transform.Rotation, target, SWING_SPEED * Scene.Clock.DeltaTime);
        if (!Rotations.ApproximatelyEqual(Transform.Rotation, target))
        {
            return;
        }

        if (_deflectionVal == 1f && !_restoreAfterHit)
        {
            // Lying on its back.
            _deflectionVal = 0f;
            AudioMaster.PlayEffect(AudioEffectType.DummyFall);
            return;
        }

        _deflectionVal *= -DEFLECTION_DUMP;
        if (MathF.Abs(_deflectionVal) < REST_THRESHOLD)
        {
            _deflectionVal = 0f;
        }
    }

    protected override void OnDestroyed() => _subscription.Release();

    private void KnockDown()
    {
        Owner.Get<ObstaclesMover>()?.Stop();
        _ignoreCollision = true;
        AudioMaster.PlayEffect(AudioEffectType.DummyFall);
    }

    private void Stand()
    {
        _deflectionVal = 0f;
        Transform.LocalRotation = _startRotation;
        _ignoreCollision = false;
    }
}
