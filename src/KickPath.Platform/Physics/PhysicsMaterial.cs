namespace KickPath.Platform.Physics;

/// <summary>
/// How a surface behaves on contact: friction (0 = ice, about 1 = rubber on concrete) and bounciness (0 = no bounce,
/// 1 = a perfect bounce). Out-of-range values are refused and the old value kept.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>What a collider without a material of its own uses.</summary>
    public const float DefaultFriction = 0.5f;

    private float _friction = DefaultFriction;
    private float _bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Raised when a value changes, so colliders using the material can pass it on.</summary>
    internal event Action? Changed;

    /// <summary>Friction coefficient, 0 or more (at most 10).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 10f || value == _friction)
            {
                return;
            }

            _friction = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Share of the approach speed kept after a bounce, 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f || value == _bounciness)
            {
                return;
            }

            _bounciness = value;
            Changed?.Invoke();
        }
    }
}
