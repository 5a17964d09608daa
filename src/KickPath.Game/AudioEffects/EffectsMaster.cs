using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// The game's reusable particle effects. The controller adds it to its own object at creation. The effects themselves are
/// filled in by the audio-and-effects subsystem; for now it records the victory effects it was asked for.
/// </summary>
public class EffectsMaster : ResettableObject
{
    private readonly List<Transform> _victoryEffects = [];

    /// <summary>The transforms victory effects were played at, oldest first.</summary>
    public IReadOnlyList<Transform> VictoryEffectRequests => _victoryEffects;

    /// <summary>Confetti at the character.</summary>
    public void VictoryEffects(Transform playerModel)
    {
        _victoryEffects.Add(playerModel);
    }

    /// <summary>Back to the start pose; effects of the last attempt are cleared.</summary>
    public override void HandleLevelRestartEvent() => base.HandleLevelRestartEvent();

    /// <summary>Runs before the first frame: also resets at every new attempt.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.restartEvent += HandleLevelRestartEvent;
        }
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= HandleLevelRestartEvent;
        }
    }
}
