using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// Owner of the screen state (main menu, play, win, fail). The controller sets <see cref="CurState"/>. The panels and
/// the state machine behind them are filled in by the UI subsystem; for now the manager keeps the state and its history.
/// </summary>
public class UIManager : Component
{
    private static UIManager? _default;

    private readonly List<State> _history = [];
    private State curState = State.None;

    /// <summary>Becomes the instance as soon as it is built.</summary>
    public UIManager()
    {
        _default = this;
    }

    /// <summary>Screen states.</summary>
    public enum State
    {
        None = 0,
        MainMenu = 1,
        Play = 2,
        Failed = 3,
        Win = 4,
    }

    /// <summary>The instance built last. Never creates one.</summary>
    public static UIManager? Default => _default;

    /// <summary>The current screen state; setting another registered state moves to it.</summary>
    public State CurState
    {
        get => curState;
        set
        {
            if (value == curState || value < State.None || value > State.Win)
            {
                return;
            }

            curState = value;
            _history.Add(value);
        }
    }

    /// <summary>Every state entered, oldest first.</summary>
    public IReadOnlyList<State> History => _history;

    /// <summary>Runs at creation: registers with the controller.</summary>
    protected override void OnCreated() => GameManager.Instance?.AssignUIManager(this);

    /// <summary>Runs at destruction: stops being the instance.</summary>
    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }
    }
}
