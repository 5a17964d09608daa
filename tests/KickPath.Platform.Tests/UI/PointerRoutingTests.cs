/*
 * Checks which element receives pointer events and in what order. UiFixture queues a pointer
 * action on the headless host and steps it, UiSystem finds the topmost element under the pointer,
 * and PointerRecorder components write what they receive into the fixture's Heard list. Most tests
 * compare that whole list, so an extra or missing event fails them as well as a wrong order. A
 * press goes to the nearest enabled handler from the hit element upwards, and that receiver also
 * gets the release.
 */
using System.Numerics;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Both points are in pixels of the fixture's default 540 by 960 screen, where one canvas unit
    /// is half a pixel.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Corner = new(10, 10);

    [Fact]
    public void FullScreenPanelHearsEnterPressReleaseAndExit()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        var panel = ui.Filling("panel", canvas.Owner);
        // Zero alpha makes the panel invisible, yet it must still catch the pointer.
        panel.Owner.Get<Image>()!.Color = new KickPath.Platform.Rendering.Color(0, 0, 0, 0);
        var recorder = ui.Record(panel.Owner);

        ui.Down(Centre);
        ui.Move(Centre + new Vector2(40, -60));
        ui.Up(Centre + new Vector2(80, -120));
        // Last has to be read before the next move, because the exit event overwrites it. The
        // release carries its own position as well as the place where the press began.
        Assert.Equal(Centre + new Vector2(80, -120), recorder.Last.Position);
        Assert.Equal(Centre, recorder.Last.PressPosition);
        // A negative x is off the screen, so even a panel that fills it is left.
        ui.Move(new Vector2(-5, 480));

        Assert.Equal(["enter panel", "press panel", "drag panel", "release panel", "exit panel"], ui.Heard);
    }

    [Fact]
    public void TopMostCanvasAndLastSiblingTakeThePress()
    {
        using var ui = new UiFixture();
        // Registered first but sorted above the play canvas.
        var top = ui.Canvas("top", sortingOrder: 5);
        var play = ui.Canvas("play");
        ui.Record(ui.Filling("panel", play.Owner).Owner);
        // The popup covers 200 by 200 pixels around the centre and its children 50 by 50. A point
        // 80 pixels to the right is therefore on the popup but beyond the children, whose half
        // width is 25.
        var popup = ui.Element("popup", top.Owner, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        ui.Record(popup.Owner);
        var first = ui.Element("first", popup.Owner, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var second = ui.Element("second", popup.Owner, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        ui.Record(first.Owner);
        ui.Record(second.Owner);

        ui.Tap(Centre);
        ui.Tap(Centre + new Vector2(80, 0)); // on the popup, off both children
        ui.Tap(Corner);
        // Both children cover the same area, so only sibling order decides between them; moving
        // first to the end puts it on top.
        first.Transform.SetAsLastSibling();
        ui.Tap(Centre);

        Assert.Equal(
            ["press second", "release second", "press popup", "release popup", "press panel", "release panel", "press first", "release first"],
            ui.Heard.FindAll(s => !s.StartsWith("enter", StringComparison.Ordinal) && !s.StartsWith("exit", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("label")]
    [InlineData("group")]
    public void ElementsThatLetThePointerThroughPassThePressBeneath(string how)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        ui.Record(ui.Filling("panel", canvas.Owner).Owner);
        var over = ui.Filling("over", canvas.Owner);
        ui.Record(over.Owner);
        // Either the image itself stops catching, with a text label added that must not catch in
        // its place, or a group lets the pointer through for the element it sits on.
        if (how == "label")
        {
            over.Owner.Get<Image>()!.CatchesPointer = false;
            over.Owner.Add<TextLabel>().Text = "Amazing!";
        }
        else
        {
            over.Owner.Add<UiGroup>().BlocksPointer = false;
        }

        ui.Tap(Centre);
        Assert.Contains("press panel", ui.Heard);
        Assert.DoesNotContain("press over", ui.Heard);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("graphic disabled")]
    [InlineData("canvas disabled")]
    [InlineData("canvas inactive")]
    public void HiddenElementsGetNothingAndDoNotBlock(string how)
    {
        using var ui = new UiFixture();
        var below = ui.Canvas("below");
        ui.Record(ui.Filling("panel", below.Owner).Owner);
        var above = ui.Canvas("above", 1);
        var holder = ui.Filling("holder", above.Owner);
        // The holder also fills the screen, so its own image would catch the tap whenever only the
        // button is hidden, and the panel below would hear nothing.
        holder.Owner.Get<Image>()!.Enabled = false;
        var button = ui.Filling("button", holder.Owner);
        ui.Record(button.Owner);
        var clicks = 0;
        button.Owner.Add<Button>().Clicked += () => clicks++;

        switch (how)
        {
            case "object inactive":
                button.Owner.SetActive(false);
                break;
            case "parent inactive":
                holder.Owner.SetActive(false);
                break;
            case "graphic disabled":
                button.Owner.Get<Image>()!.Enabled = false;
                break;
            case "canvas disabled":
                above.Enabled = false;
                break;
            default:
                above.Owner.SetActive(false);
                break;
        }

        ui.Tap(Centre);
        Assert.Equal(["enter panel", "press panel", "release panel"], ui.Heard);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DisabledHandlerIsSkippedAndThePressGoesToTheNextOneUp()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        var parent = ui.Filling("parent", canvas.Owner);
        ui.Record(parent.Owner);
        var child = ui.Filling("child", parent.Owner);
        // The child's image is still the topmost hit. Only its recorder is disabled, so the event
        // climbs to the parent and is not lost.
        ui.Record(child.Owner).Enabled = false;

        ui.Tap(Centre);
        Assert.Equal(["enter parent", "press parent", "release parent"], ui.Heard);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossElements()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        var left = ui.Element("left", canvas.Owner, new Vector2(0.25f, 0.5f), new Vector2(200, 200));
        var right = ui.Element("right", canvas.Owner, new Vector2(0.75f, 0.5f), new Vector2(200, 200));
        var inner = ui.Element("inner", right.Owner, new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        ui.Record(left.Owner);
        ui.Record(right.Owner);
        ui.Record(inner.Owner);

        // In pixels, left spans x 85 to 185 and right 355 to 455, both y 430 to 530, while inner
        // covers only about 12 pixels either side of (405, 480). Moving onto inner does not exit
        // right, since inner is its child. Leaving both exits the child first, then the parent.
        ui.Move(new Vector2(135, 480)); // left
        ui.Move(new Vector2(140, 480)); // still left: nothing new
        ui.Move(new Vector2(405, 440)); // right, off inner
        ui.Move(new Vector2(405, 480)); // inner, still inside right
        ui.Move(new Vector2(270, 100)); // nothing

        Assert.Equal(["enter left", "exit left", "enter right", "enter inner", "exit inner", "exit right"], ui.Heard);
    }

    [Fact]
    public void ElementAppearingUnderAStillPointerIsEntered()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        var popup = ui.Filling("popup", canvas.Owner);
        ui.Record(popup.Owner);
        popup.Owner.SetActive(false);
        ui.Move(Centre);
        Assert.Empty(ui.Heard);

        popup.Owner.SetActive(true);
        // The pointer has not moved since the popup became active, so the element under it must be
        // looked up again on a step without pointer input.
        ui.Host.Step();
        Assert.Equal(["enter popup"], ui.Heard);
    }

    [Fact]
    public void ReleaseGoesToThePressedElementWhereverThePointerIs()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        ui.Record(ui.Filling("panel", canvas.Owner).Owner);
        var button = ui.Element("button", canvas.Owner, new Vector2(0.5f, 0.1f), new Vector2(300, 120));
        var clicks = 0;
        button.Owner.Add<Button>().Clicked += () => clicks++;
        ui.Record(button.Owner);

        var onButton = button.ScreenPosition;
        ui.Down(Centre);
        ui.Up(onButton);

        // The button lies over the panel at the release point, so the panel gets its release
        // marked as away. The button gets neither press nor release, and a click does not come
        // from a release alone.
        Assert.Contains("release-away panel", ui.Heard);
        Assert.DoesNotContain("press button", ui.Heard);
        Assert.DoesNotContain("release button", ui.Heard);
        Assert.DoesNotContain("release-away button", ui.Heard);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DestroyedReceiverIsForgottenAndTheNextPressWorks()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        ui.Record(ui.Filling("panel", canvas.Owner).Owner);
        var popup = ui.Filling("popup", canvas.Owner);
        ui.Record(popup.Owner);

        ui.Down(Centre);
        // The receiver disappears between press and release. The popup hears no release or exit,
        // and the pending release is not handed to the panel, which hears only the one from the
        // later tap.
        popup.Owner.Destroy();
        ui.Host.Step();
        ui.Up(Centre);
        Assert.Null(ui.Ui.PressReceiver);
        ui.Tap(Centre);

        Assert.Equal(["enter popup", "press popup", "enter panel", "press panel", "release panel"], ui.Heard);
    }

    [Fact]
    public void HandlerFaultIsLoggedAndRoutingGoesOn()
    {
        using var ui = new UiFixture();
        // The fixture turns rethrowing on, which would let the exception end the test; off, the
        // fault goes to the log. The second tap shows that the first fault left no press stuck.
        ui.Scene.RethrowFaults = false;
        var canvas = ui.Canvas("play");
        var button = ui.Filling("button", canvas.Owner);
        button.Owner.Add<Button>().Clicked += () => throw new InvalidOperationException("boom");
        ui.Record(button.Owner);
        ui.Tap(Centre);
        ui.Tap(Centre);

        Assert.Contains(ui.Host.LogLines, l => l.ToString().Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["enter button", "press button", "release button", "press button", "release button"], ui.Heard);
    }
}
