using KickPath.Game.GameFlow;
using KickPath.Game.Utilities;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// Owner of the screen state (main menu, play, win, fail). Each state opens its panel when entered and closes it when
/// left; the controller and the menu buttons move between states by setting <see cref="CurState"/>. The main menu is
/// open from the start by its own panel settings and closed by the start button, never through this state.
/// </summary>
public class UIManager : Component
{
    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static UIManager? _default;

    /// <summary>The play screen.</summary>
    internal Panel? panelProgress;

    /// <summary>The fail screen.</summary>
    internal Panel? panelLevelFailed;

    /// <summary>The win screen.</summary>
    internal Panel? panelLevelWin;

    /// <summary>The main menu.</summary>
    internal Panel? panelMainMenu;

    /// <summary>The UI's main canvas, for whoever needs it.</summary>
    internal Canvas? mainCanvas;

    /// <summary>A text element kept for designers; nothing reads it.</summary>
    internal TextLabel? counter;

    private readonly Dictionary<int, StateDefault> statesMap = [];
    private readonly List<State> _history = [];

    // The current state's id; the state machine moves it (and moves it before the new state's start runs).
    private int curState = (int)State.None;

    /// <summary>Becomes the instance as soon as it is built and registers one state per screen.</summary>
    public UIManager()
    {
        _default = this;
        Functions.AddState(statesMap, (int)State.None, static () => { }, static _ => { });
        SetupStateMainMenu();
        SetupStatePlay();
        SetupStateFailed();
        SetupStateWin();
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

    /// <summary>The instance built last (none once it is destroyed). Never creates one.</summary>
    public static UIManager? Default => _default;

    /// <summary>
    /// The current screen state. Setting another registered state leaves the current one (its panel closes) and enters
    /// the new one (its panel opens); the current state and unknown values are ignored.
    /// </summary>
    public State CurState
    {
        get => (State)curState;
        set
        {
            if (StateDefault.TryEnter(statesMap, ref curState, (int)value))
            {
                _history.Add(value);
            }
        }
    }

    /// <summary>Every state entered, oldest first.</summary>
    public IReadOnlyList<State> History => _history;

    /// <summary>The play screen's panel, if set.</summary>
    public Panel? ProgressPanel => panelProgress;

    /// <summary>The fail screen's panel, if set.</summary>
    public Panel? FailedPanel => panelLevelFailed;

    /// <summary>The win screen's panel, if set.</summary>
    public Panel? WinPanel => panelLevelWin;

    /// <summary>The main menu's panel, if set.</summary>
    public Panel? MainMenuPanel => panelMainMenu;

    /// <summary>The state machine: one record per screen state id.</summary>
    public IReadOnlyDictionary<int, StateDefault> StatesMap => statesMap;

    /// <summary>Quits the application (for a quit button).</summary>
    public void ExitGame() => Scene.App.Quit();

    /// <summary>
    /// With <paramref name="arg"/> set, gives <paramref name="go"/> a canvas layer of its own drawn just above the rest
    /// of its canvas; without it, takes that canvas away again.
    /// </summary>
    public void SetHighlightUIElement(SceneObject? go, bool arg)
    {
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        var canvas = go.Get<Canvas>();
        if (arg)
        {
            canvas ??= go.Add<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 1;
        }
        else
        {
            canvas?.Destroy();
        }
    }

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

    private static void Open(Panel? panel)
    {
        if (panel.IsAlive())
        {
            panel!.OpenPanel();
        }
    }

    private static void Close(Panel? panel)
    {
        if (panel.IsAlive())
        {
            panel!.ClosePanel();
        }
    }

    private void SetupStateMainMenu() =>
        Functions.AddState(statesMap, (int)State.MainMenu, StateMainMenuOnStart, StateMainMenuOnEnd);

    private void SetupStatePlay() => Functions.AddState(statesMap, (int)State.Play, StatePlayOnStart, StatePlayOnEnd);

    private void SetupStateFailed() =>
        Functions.AddState(statesMap, (int)State.Failed, StateFailedOnStart, StateFailedOnEnd);

    private void SetupStateWin() => Functions.AddState(statesMap, (int)State.Win, StateWinOnStart, StateWinOnEnd);

    private void StateMainMenuOnStart() => Open(panelMainMenu);

    private void StateMainMenuOnEnd(int stateTo) => Close(panelMainMenu);

    private void StatePlayOnStart() => Open(panelProgress);

    private void StatePlayOnEnd(int stateTo) => Close(panelProgress);

    private void StateFailedOnStart() => Open(panelLevelFailed);

    private void StateFailedOnEnd(int stateTo) => Close(panelLevelFailed);

    private void StateWinOnStart() => Open(panelLevelWin);

    private void StateWinOnEnd(int stateTo) => Close(panelLevelWin);
}
