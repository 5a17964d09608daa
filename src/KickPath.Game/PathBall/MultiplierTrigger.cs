using System.Globalization;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Mechanisms;
using KickPath.Platform.Content;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A multiplier gate: a glass pane with a sign ("x2", "+3", ":2", "-1"). The ball (or a copy, when the gate allows)
/// that flies through it against its facing changes the number of balls in play once per attempt; the pane breaks and
/// comes back on the next attempt.
/// </summary>
public class MultiplierTrigger : Component, IContentCheck
{
    private MultiplierMode _mode = MultiplierMode.Multiply;
    // A gate never makes more than the pool of copies holds, and its label stays a short number.
    [ContentBounds(-300, 300)]
    private float _val = 2f;
    private bool _activateByCopy = false;
    private TextRenderer? _textField = null;
    private SceneObject? _glass = null;
    private bool _disabled;
    private GameManager? _subscribedTo;

    /// <summary>The operation.</summary>
    public MultiplierMode Mode => _mode;

    /// <summary>The operand.</summary>
    public float Value => _val;

    /// <summary>The gate has been used in this attempt.</summary>
    public bool Used => _disabled;

    /// <summary>The sign the gate shows for its operation.</summary>
    public static string Label(MultiplierMode mode, float val) => mode switch
    {
        MultiplierMode.Multiply => "x" + val.ToString(CultureInfo.InvariantCulture),
        MultiplierMode.Add => "+" + ((int)MathF.Truncate(val)).ToString(CultureInfo.InvariantCulture),
        MultiplierMode.Divide => ":" + val.ToString(CultureInfo.InvariantCulture),
        MultiplierMode.Substract => "-" + ((int)MathF.Truncate(val)).ToString(CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>Each new attempt: the label shows again and a used gate is whole and armed again.</summary>
    public void RestartHandler()
    {
        if (_textField.IsAlive())
        {
            _textField!.Enabled = true;
        }

        if (_disabled)
        {
            SetMoverEnabled(true);
            if (_glass.IsAlive())
            {
                _glass!.SetActive(true);
            }

            _disabled = false;
        }
    }

    /// <summary>Runs at creation: writes the sign and subscribes to new attempts.</summary>
    protected override void OnCreated()
    {
        if (_textField.IsAlive())
        {
            _textField!.Text = Label(_mode, _val);
        }

        _subscribedTo = GameManager.Instance;
        if (_subscribedTo is not null)
        {
            _subscribedTo.restartEvent += RestartHandler;
        }
    }

    /// <summary>Whenever the gate becomes active its trigger takes part again.</summary>
    protected override void OnEnabled()
    {
        var trigger = Owner.Get<Collider>();
        if (trigger is not null)
        {
            trigger.Enabled = true;
        }
    }

    /// <summary>A ball (or an allowed copy) flying against the gate's facing applies the gate once.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (_disabled)
        {
            return;
        }

        var entering = other.Owner;
        bool isBall = entering.CompareTag(Ball.TAG_NAME);
        if (!isBall && !(_activateByCopy && entering.CompareTag(BallCopy.TAG_NAME)))
        {
            return;
        }

        if (System.Numerics.Vector3.Dot(entering.Transform.Forward, Transform.Forward) > 0f)
        {
            return;
        }

        var host = Multiplier.Current;
        if (host is null)
        {
            Scene.Log.Warning($"{Owner.Name}: a gate without a Multiplier in the level does nothing.");
        }
        else
        {
            host.ApplyModifier(_val, _mode);
        }

        if (_textField.IsAlive())
        {
            _textField!.Enabled = false;
        }

        GameManager.Current?.EffectsMaster?.MultiplierHitEffect(Transform);
        AudioMaster.PlayEffect(AudioEffectType.MultiplierBroken);
        SetMoverEnabled(false);
        if (_glass.IsAlive())
        {
            _glass!.SetActive(false);
        }

        _disabled = true;
    }

    /// <summary>A gate that slides stops where it was used and slides on once it is whole again.</summary>
    private void SetMoverEnabled(bool enabled)
    {
        var mover = Owner.Get<ObstaclesMover>();
        if (mover is not null)
        {
            mover.Enabled = enabled;
        }
    }

    /// <summary>Runs at destruction: leaves the new-attempt event while its controller is still registered.</summary>
    protected override void OnDestroyed()
    {
        if (_subscribedTo is not null && GameManager.Current == _subscribedTo)
        {
            _subscribedTo.restartEvent -= RestartHandler;
        }

        _subscribedTo = null;
    }

    /// <summary>A gate placed in a level needs the level's Multiplier, else it does nothing when the ball passes.</summary>
    public IEnumerable<string> FindContentProblems()
    {
        if (Owner.FindInParents<LevelSettings>(includeInactive: true) is { } level &&
            level.Owner.FindInChildren<Multiplier>(includeInactive: true) is null)
        {
            yield return "a gate in a level without a Multiplier does nothing";
        }
    }
}
