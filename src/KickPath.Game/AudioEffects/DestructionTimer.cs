using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// Removes its object after a set time, randomised by up to ten per cent either way unless the designer asked for the
/// exact time; a level restart removes it at once. A fallen enemy's ragdoll carries one.
/// </summary>
public class DestructionTimer : Component
{
    /// <summary>Seconds left.</summary>
    private float _time;

    /// <summary>Counting down.</summary>
    private bool _launched;

    /// <summary>Ask the effects master for its disappear effect when the time is up.</summary>
    private bool _useDisappearEffect = true;

    /// <summary>Use the time as given, without the random spread. Set in content.</summary>
    private bool _exactTimeValue;

    private GameManager? _subscribedTo;

    /// <summary>Seconds left before the object goes.</summary>
    public float TimeLeft => _time;

    /// <summary>True while counting down.</summary>
    public bool Launched => _launched;

    /// <summary>True when the time is used as given.</summary>
    public bool ExactTimeValue
    {
        get => _exactTimeValue;
        set => _exactTimeValue = value;
    }

    /// <summary>Starts the countdown of <paramref name="t"/> seconds (within ±10 % unless exact), with or without the
    /// disappear effect at the end.</summary>
    public void SetTime(float t, bool i_effect)
    {
        if (!float.IsFinite(t))
        {
            t = 0f;
        }

        if (!_exactTimeValue)
        {
            t *= 0.9f + (0.2f * Scene.Random.Value());
        }

        _time = t;
        _launched = true;
        _useDisappearEffect = i_effect;
        if (_subscribedTo is null)
        {
            var gm = GameManager.Instance;
            if (gm is not null)
            {
                gm.levelRestartEvent += DestroyFunc;
                _subscribedTo = gm;
            }
        }
    }

    /// <summary>Removes the object now (a level restart clears every pending timer's object at once).</summary>
    public void DestroyFunc()
    {
        _launched = false;
        if (Owner is not null && !Owner.IsDestroyed)
        {
            Owner.Destroy();
        }
    }

    /// <summary>Runs every frame while counting down: when the time is up, the object goes.</summary>
    protected override void OnFrame()
    {
        if (!_launched)
        {
            return;
        }

        _time -= Scene.Clock.DeltaTime;
        if (_time > 0f)
        {
            return;
        }

        _launched = false;
        if (_useDisappearEffect && GameManager.Current is { } gm && gm.EffectsMaster.IsAlive())
        {
            gm.EffectsMaster!.DisappearEffect(Transform.Position);
        }

        Owner.Destroy();
    }

    /// <summary>Runs at destruction: leaves the level-restart event while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm == _subscribedTo)
        {
            gm.levelRestartEvent -= DestroyFunc;
        }

        _subscribedTo = null;
    }
}
