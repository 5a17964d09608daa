/*
 * Places a UIManager over four recorded panels and checks which show and hide events follow when
 * CurState is assigned. The constructor wires the panels, runs their first frame and clears the
 * log, so every test starts with the menu open and the other three closed. Moves feeds the
 * table-driven test with state sequences and their expected events; the other tests add handlers
 * through StatesMap, drop the panels or use the highlight call.
 */
using KickPath.Game.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The screen states: which panels close and open, in which order, and what is ignored.</summary>
public sealed class UIManagerTests : IDisposable
{
    private readonly PanelScene _s = new();
    private readonly UIManager _ui;

    public UIManagerTests()
    {
        _ui = _s.World.Object("UI").Add<UIManager>();
        // The menu opens by its own start setting and not through a state. A first move to Play
        // therefore leaves it open, and "hide Menu" comes only after the manager has been in
        // MainMenu.
        _ui.panelMainMenu = _s.Panel("Menu", hideOnStart: false);
        _ui.panelProgress = _s.Panel("Play");
        _ui.panelLevelWin = _s.Panel("Win");
        _ui.panelLevelFailed = _s.Panel("Fail");
        _s.Step();
        _s.Events.Clear();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Each row pairs the states assigned in turn with all the events they cause. Entering MainMenu
    /// adds no "show Menu", because that panel is already open.
    /// </summary>
    public static TheoryData<UIManager.State[], string[]> Moves => new()
    {
        // The first level placed: the play screen opens beside the main menu.
        { [UIManager.State.Play], ["show Play"] },
        { [UIManager.State.Play, UIManager.State.Win], ["show Play", "hide Play", "show Win"] },
        { [UIManager.State.Play, UIManager.State.Win, UIManager.State.Play], ["show Play", "hide Play", "show Win", "hide Win", "show Play"] },
        // The old screen always closes before the new one opens.
        { [UIManager.State.Play, UIManager.State.Failed, UIManager.State.Play], ["show Play", "hide Play", "show Fail", "hide Fail", "show Play"] },
        { [UIManager.State.MainMenu, UIManager.State.Play], ["hide Menu", "show Play"] },
        // The current state again does nothing; neither do values that are no state.
        { [UIManager.State.Play, UIManager.State.Play], ["show Play"] },
        { [(UIManager.State)5, (UIManager.State)(-1), UIManager.State.Win], ["show Win"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_state_closes_the_screen_left_before_opening_its_own(UIManager.State[] moves, string[] expected)
    {
        foreach (var state in moves)
        {
            _ui.CurState = state;
        }

        Assert.Equal(expected, _s.Events);
        // The expected end state is the last assigned value within the range None to Win, so 5 and
        // -1 are passed over just as the manager ignores them.
        Assert.Equal(moves.Last(m => m is >= UIManager.State.None and <= UIManager.State.Win), _ui.CurState);
    }

    [Fact]
    public void The_states_run_their_handlers_in_the_machine_order_and_others_can_listen()
    {
        var calls = new List<string>();
        _ui.StatesMap[(int)UIManager.State.Play].OnStart += () => calls.Add("play start");
        _ui.StatesMap[(int)UIManager.State.Play].OnEnd += to => calls.Add($"play end -> {(UIManager.State)to}");
        _ui.StatesMap[(int)UIManager.State.Win].OnStart += () => calls.Add("win start");
        // Win may now be entered from Play only, so the first assignment below is refused: it runs
        // no handler, moves no panel and leaves no entry in History.
        _ui.StatesMap[(int)UIManager.State.Win].Condition = from => from == (int)UIManager.State.Play;

        _ui.CurState = UIManager.State.Win;
        _ui.CurState = UIManager.State.Play;
        _ui.CurState = UIManager.State.Win;

        Assert.Equal(["play start", "play end -> Win", "win start"], calls);
        Assert.Equal(["show Play", "hide Play", "show Win"], _s.Events);
        Assert.Equal([UIManager.State.Play, UIManager.State.Win], _ui.History);
    }

    [Fact]
    public void A_manager_without_panels_only_keeps_the_state()
    {
        using var s = new PanelScene();
        // The constructor has already made a manager in another scene, so the check on Default
        // also shows that the later one takes its place.
        var ui = s.World.Object("UI").Add<UIManager>();
        s.Step();

        ui.CurState = UIManager.State.Play;
        ui.CurState = UIManager.State.Failed;

        Assert.Equal(UIManager.State.Failed, ui.CurState);
        Assert.Same(ui, UIManager.Default);
    }

    [Fact]
    public void A_highlighted_element_draws_as_a_layer_of_its_own_until_it_is_let_go()
    {
        var element = _s.World.Object("Hint");

        _ui.SetHighlightUIElement(element, true);
        var canvas = element.Get<KickPath.Platform.UI.Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(1, canvas.SortingOrder);

        _ui.SetHighlightUIElement(element, false);
        // The canvas is looked for only after a frame, which gives its removal time to take
        // effect.
        _s.Step();
        Assert.Null(element.Get<KickPath.Platform.UI.Canvas>());
        // A null element must be accepted without an exception.
        _ui.SetHighlightUIElement(null, true);
    }
}
