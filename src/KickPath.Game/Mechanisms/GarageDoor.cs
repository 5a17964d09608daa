using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A sectional door that rolls up when switched on and down when switched off. As it travels its panels go into the
/// housing one by one, every tenth of a metre. Opening it ends the attempt that opened it and grants the next.
/// </summary>
public class GarageDoor : Component, IActivable
{
    /// <summary>Travel per panel, metres.</summary>
    public const float DOOR_SECTION_HEIGHT = 0.1f;

    /// <summary>Travel speed, metres per second.</summary>
    public const float LIFT_SPEED = 1f;

    /// <summary>Wait before the next attempt once the door starts opening, seconds.</summary>
    private const float NEXT_ATTEMPT_WAIT = 0.5f;

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    private Transform? _doorHost;
#pragma warning restore CS0649
    private SceneObject[] _doorSections = [];
    private float _liftedHeight = 0f;
    private int _lastHidedSection = 0;
    private bool _ignoreActivator = false;
    private MechanismStatus _doorStatus = MechanismStatus.Closed;

    private readonly ActivatorSubscription _subscription = new();

    public MechanismStatus Status => _doorStatus;

    /// <summary>The panels still shown.</summary>
    public int ShownSections => _doorSections.Count(s => s.IsAlive() && s.ActiveSelf);

    public int SectionCount => _doorSections.Length;

    /// <summary>Starts opening a closed door; ends the attempt and grants the next after half a second.</summary>
    public void Activate()
    {
        if (_ignoreActivator || _doorStatus != MechanismStatus.Closed)
        {
            return;
        }

        _doorStatus = MechanismStatus.Opening;
        AudioMaster.PlayEffect(AudioEffectType.GarageDoorsMoves);
        GameManager.Current?.NextStage(NEXT_ATTEMPT_WAIT, false);
    }

    /// <summary>Starts closing the door, from open or on its way up; a shut door stays as it is.</summary>
    public void Deactivate()
    {
        if (_ignoreActivator || _doorStatus is MechanismStatus.Closing or MechanismStatus.Closed)
        {
            return;
        }

        if (_doorStatus == MechanismStatus.Opening)
        {
            // The next panel to show is the last one hidden.
            _lastHidedSection--;
        }

        // The travel back to where that panel went in, so the door comes down to where it started.
        _liftedHeight = MathF.Max(DOOR_SECTION_HEIGHT - _liftedHeight, 0f);
        _doorStatus = MechanismStatus.Closing;
        AudioMaster.PlayEffect(AudioEffectType.GarageDoorsMoves);
    }

    /// <summary>True exactly when the door is fully open.</summary>
    public bool IsActivated() => _doorStatus == MechanismStatus.Opened;

    public void SetIgnoreActivatorStatus(bool x) => _ignoreActivator = x;

    /// <summary>Each level start: shut, every panel shown.</summary>
    public void LevelResetHandler()
    {
        if (_doorHost is not null && !_doorHost.Object.IsDestroyed)
        {
            _doorHost.LocalPosition = System.Numerics.Vector3.Zero;
        }

        _liftedHeight = 0f;
        _lastHidedSection = 0;
        _doorStatus = MechanismStatus.Closed;
        foreach (var section in _doorSections)
        {
            if (section.IsAlive())
            {
                section.SetActive(true);
            }
        }

        _ignoreActivator = false;
    }

    protected override void OnFirstFrame() => _subscription.Take(null, LevelResetHandler);

    protected override void OnFrame()
    {
        if (_doorStatus is not (MechanismStatus.Opening or MechanismStatus.Closing))
        {
            return;
        }

        float dt = Scene.Clock.DeltaTime;
        bool opening = _doorStatus == MechanismStatus.Opening;
        if (_doorHost is not null && !_doorHost.Object.IsDestroyed)
        {
            _doorHost.Position += _doorHost.Up * (opening ? dt : -dt) * LIFT_SPEED;
        }

        _liftedHeight += dt * LIFT_SPEED;
        // A long frame may cover more than one panel.
        while (_liftedHeight >= DOOR_SECTION_HEIGHT && _doorStatus is MechanismStatus.Opening or MechanismStatus.Closing)
        {
            if (_doorStatus == MechanismStatus.Opening)
            {
                SetShown(_lastHidedSection, false);
                _lastHidedSection++;
                if (_lastHidedSection >= _doorSections.Length)
                {
                    _doorStatus = MechanismStatus.Opened;
                    _lastHidedSection = _doorSections.Length - 1;
                }
            }
            else
            {
                SetShown(_lastHidedSection, true);
                _lastHidedSection--;
                if (_lastHidedSection < 0)
                {
                    _doorStatus = MechanismStatus.Closed;
                    _lastHidedSection = 0;
                    if (_doorHost is not null && !_doorHost.Object.IsDestroyed)
                    {
                        _doorHost.LocalPosition = System.Numerics.Vector3.Zero;
                    }
                }
            }

            _liftedHeight -= DOOR_SECTION_HEIGHT;
        }

        if (_doorStatus == MechanismStatus.Closed)
        {
            _liftedHeight = 0f;
        }
    }

    protected override void OnDestroyed() => _subscription.Release();

    private void SetShown(int index, bool shown)
    {
        if ((uint)index < (uint)_doorSections.Length && _doorSections[index].IsAlive())
        {
            _doorSections[index].SetActive(shown);
        }
    }
}
