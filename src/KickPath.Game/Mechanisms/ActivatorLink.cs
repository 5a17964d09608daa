using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// Gives plates and volumes of a level their action: each press or entry switches a mechanism on. A level without a
/// riddle of its own wires its activators to a door this way.
/// </summary>
public class ActivatorLink : Component
{
    // Set by the level designer.
    private TriggerPlate[] _plates = [];
    private TriggerZone[] _zones = [];
#pragma warning disable CS0649 // Set from the level template.
    private Component? _target;
#pragma warning restore CS0649

    private IActivable? Target => _target.IsAlive() ? _target as IActivable : null;

    protected override void OnFirstFrame()
    {
        if (_target.IsAlive() && _target is not IActivable)
        {
            Scene.Log.Error($"{Owner.Name}: {_target!.GetType().Name} cannot be switched on by an activator.");
        }

        foreach (var plate in _plates)
        {
            plate?.AssignAction(Fire);
        }

        foreach (var zone in _zones)
        {
            zone?.AssignAction(Fire);
        }
    }

    private void Fire() => Target?.Activate();
}
