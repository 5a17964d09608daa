/*
 * Drives panels through a headless PanelScene, stepping frames by hand and reading back the panel
 * state, the group's alpha and pointer flag, the owner's active flag and the recorded events.
 * xUnit makes a new instance of the class for each test case, so every case starts with an empty
 * scene and Dispose tears it down. A panel from the scene has not had its first frame yet: a test
 * either steps once so that the start settings act, or calls OpenPanel first to get ahead of them.
 * Timed checks run in frames of 1/60 s, so they leave a margin around each limit.
 */
using System.Numerics;
using KickPath.Game.UI;
using KickPath.Platform.Animation;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>Opening, closing, switching off after closing, blockers and the list of open panels.</summary>
public sealed class PanelTests : IDisposable
{
    private readonly PanelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(false, Panel.State.Opened, "show Menu", true)]
    [InlineData(true, Panel.State.Closed, "hide Menu", false)]
    public void Before_the_first_frame_a_panel_opens_or_hides_by_its_settings(bool hideOnStart, Panel.State state, string evt, bool active)
    {
        var panel = _s.Panel("Menu", hideOnStart);
        Assert.Equal(Panel.State.None, panel.CurState);

        _s.Step();

        Assert.Equal(state, panel.CurState);
        Assert.Equal([evt], _s.Events);
        Assert.Equal(active, panel.Owner.ActiveSelf);
        Assert.Equal(active ? [panel] : [], panel.CurShowedPanels);
    }

    [Fact]
    public void A_panel_closed_twice_says_so_once_fades_out_and_is_switched_off_about_a_second_later()
    {
        // The panel is set to hide on start, but OpenPanel comes before its first frame and wins:
        // half a second later it is fully faded in.
        var panel = _s.Panel("Win");
        panel.OpenPanel();
        _s.RunFor(0.5f);
        var group = panel.Owner.Get<UiGroup>()!;
        Assert.Equal(1f, group.Alpha);
        _s.Events.Clear();
        // The later check compares with this baseline, so it does not depend on what opening the
        // panel left queued in the runner.
        int pending = _s.Runner!.Items.Count;

        // Three requests follow, two closes and a direct fade out a frame later, and they must add
        // up to one event and one queued switch-off.
        panel.ClosePanel();
        panel.ClosePanel();
        _s.Step();
        panel.PanelFade(Panel.FadeMode.Out);

        Assert.Equal(["hide Win"], _s.Events);
        Assert.Equal("Panel Out", panel.animator!.CurrentStateName());
        // One deferred switch-off, not one per request.
        Assert.Equal(pending + 1, _s.Runner.Items.Count);
        // Measured from the close, the checks fall at roughly 0.42 s (faded out, still active),
        // 0.92 s (still active) and 1.12 s (off), which brackets the switch-off at one second from
        // both sides.
        _s.RunFor(0.4f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(panel.Owner.ActiveSelf, "still there while its way out may show");
        _s.RunFor(0.5f);
        Assert.True(panel.Owner.ActiveSelf);
        _s.RunFor(0.2f);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(Panel.State.Closed, panel.CurState);
        Assert.Empty(_s.Runner.Items);
    }

    [Fact]
    public void A_panel_opened_again_within_the_second_stays_on_and_fades_back_in()
    {
        var panel = _s.Panel("Play");
        panel.OpenPanel();
        _s.RunFor(0.5f);

        panel.ClosePanel();
        // Reopening at about 0.6 s comes before the switch-off is due at about 1 s. The 2 s run
        // then carries well past that moment, so a switch-off that still acted would leave the
        // panel inactive.
        _s.RunFor(0.6f);
        panel.OpenPanel();
        _s.RunFor(2f);

        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(Panel.State.Opened, panel.CurState);
        Assert.Equal(1f, panel.Owner.Get<UiGroup>()!.Alpha);
        Assert.Equal(["show Play", "hide Play", "show Play"], _s.Events);
    }

    [Fact]
    public void Opening_an_open_panel_changes_nothing()
    {
        var panel = _s.Panel("Play", hideOnStart: false);
        _s.Step();
        _s.RunFor(0.5f);
        int pending = _s.Runner!.Items.Count;

        // No frame runs between these calls and the checks, so an animation restarted by either of
        // them would read a normalised time near 0 instead of above 1.
        panel.OpenPanel();
        panel.TogglePanel(true);

        Assert.Equal(["show Play"], _s.Events);
        Assert.Equal(pending, _s.Runner.Items.Count);
        // "Panel In" was not played again from its start.
        Assert.True(panel.animator!.NormalisedTime() > 1f);
    }

    [Fact]
    public void A_blocker_holds_the_panel_back_until_the_last_one_is_taken_away()
    {
        var panel = _s.Panel("Win");
        _s.Step();
        _s.Events.Clear();
        object cinematic = new();
        object banner = new();
        // The same blocker is set twice but taken away once further down, which shows that
        // blockers count by object and not by number of calls.
        panel.SetBlock(cinematic, true);
        panel.SetBlock(cinematic, true);
        panel.SetBlock(banner, true);

        panel.OpenPanel();
        _s.Step(5);

        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(Panel.State.Closed, panel.CurState);
        Assert.Empty(_s.Events);
        // On, but neither seen nor in the pointer's way while it waits.
        var group = panel.Owner.Get<UiGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksPointer);

        panel.SetBlock(cinematic, false);
        _s.Step(3);
        Assert.Equal(Panel.State.Closed, panel.CurState);
        // An object that never blocked is taken away while the banner still holds the panel; this
        // must pass without an error.
        panel.SetBlock(new object(), false);

        // Removing the last blocker does not open the panel inside the call: the state is still
        // Closed here and changes on the next frame.
        panel.SetBlock(banner, false);
        Assert.Equal(Panel.State.Closed, panel.CurState);
        _s.Step();
        Assert.Equal(Panel.State.Opened, panel.CurState);
        Assert.Equal(["show Win"], _s.Events);
        Assert.Equal([panel], panel.CurShowedPanels);
        Assert.True(group.BlocksPointer);
        _s.RunFor(0.3f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_close_while_an_open_waits_for_its_blocker_wins()
    {
        var panel = _s.Panel("Fail");
        _s.Step();
        object blocker = new();
        panel.SetBlock(blocker, true);
        panel.OpenPanel();
        _s.Step();

        // The close has to come before the blocker is lifted, since it is the waiting open that it
        // cancels. The single "hide Fail" stems from the first frame; closing a panel that never
        // showed adds no second one.
        panel.ClosePanel();
        panel.SetBlock(blocker, false);
        _s.Step(3);

        Assert.Equal(Panel.State.Closed, panel.CurState);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(["hide Fail"], _s.Events);
    }

    [Fact]
    public void Open_panels_are_kept_in_opening_order_and_the_last_shading_one_is_on_top()
    {
        var play = _s.Panel("Play");
        var fail = _s.Panel("Fail", fading: true);
        var win = _s.Panel("Win", fading: true);
        _s.Step();
        Assert.Null(Panel.UpperShaded);

        // This panel was made without fading, so it joins the open list but never counts as the
        // upper shaded one.
        play.OpenPanel();
        Assert.Null(Panel.UpperShaded);
        fail.OpenPanel();
        win.OpenPanel();
        Assert.Equal([play, fail, win], play.CurShowedPanels);
        Assert.Same(win, Panel.UpperShaded);

        win.ClosePanel();
        Assert.Same(fail, Panel.UpperShaded);
        fail.ClosePanel();
        play.ClosePanel();
        // Made first, this panel would sit below its siblings if opening did not move it. The list
        // must also hold it once, not twice, after the close and reopening.
        play.OpenPanel();
        Assert.Equal([play], play.CurShowedPanels);
        Assert.Null(Panel.UpperShaded);

        // An opening panel is drawn over its siblings.
        Assert.True(play.Transform.SiblingIndex > win.Transform.SiblingIndex && play.Transform.SiblingIndex > fail.Transform.SiblingIndex);
    }

    [Fact]
    public void A_closing_panel_lets_the_pointer_through_and_an_open_one_stops_it_again()
    {
        var panel = _s.Panel("Menu", hideOnStart: false);
        var group = panel.Owner.Get<UiGroup>()!;
        _s.Step();
        Assert.True(group.BlocksPointer);

        // The pointer flag is read with no frame in between, so it has to change within the call
        // itself and not follow the fade.
        panel.ClosePanel();
        Assert.False(group.BlocksPointer);
        panel.OpenPanel();
        Assert.True(group.BlocksPointer);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 120f)]
    public void Before_the_first_frame_a_panel_is_centred_unless_it_keeps_its_place(bool keep, float expectedY)
    {
        var panel = _s.Panel("Menu");
        panel.saveInitialPosition = keep;
        var rect = panel.Owner.Get<RectTransform>()!;
        // The offset is set before the first frame because that is when the panel is centred: 120
        // becomes 0, or stays 120 when the place is kept.
        rect.AnchoredPosition = new Vector2(0f, 120f);

        _s.Step();

        Assert.Equal(new Vector2(0f, expectedY), rect.AnchoredPosition);
    }

    [Fact]
    public void Without_a_deferred_runner_a_closed_panel_still_goes_off_with_one_warning()
    {
        using var s = new PanelScene(withRunner: false);
        var a = s.Panel("A", hideOnStart: false);
        var b = s.Panel("B", hideOnStart: false);
        s.Step();

        a.ClosePanel();
        b.ClosePanel();
        // The wait of 1.2 s passes the one-second switch-off, which must happen even with no
        // runner to queue it. Two panels close, yet the log may hold one warning only.
        s.RunFor(1.2f);

        Assert.False(a.Owner.ActiveSelf);
        Assert.False(b.Owner.ActiveSelf);
        Assert.Single(s.World.Host.LogLines, l => l.Text.Contains("deferred-operation runner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_list_opens_and_closes_its_panels_in_order_passing_over_missing_ones()
    {
        var a = _s.Panel("A");
        var b = _s.Panel("B");
        _s.Step();
        _s.Events.Clear();
        // The list runs against the order of creation and has a gap, so the events prove that list
        // order decides. Closing follows the same order, not the reverse.
        var group = new Panel.PanelList { list = [b, null, a] };

        group.OpenPanels();
        group.ClosePanels();

        Assert.Equal(["show B", "show A", "hide B", "hide A"], _s.Events);
        Assert.IsType<AnimationController>(a.animator);
    }
}
