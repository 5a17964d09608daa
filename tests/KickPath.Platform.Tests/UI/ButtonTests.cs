/*
 * Checks how a button turns pointer presses into clicks and how it looks while held or switched
 * off. Build places a button with a text label over a recorded backdrop, and its click listener
 * collects the frame number of each click. Tests then move the pointer through the fixture and
 * look at the clicks, the button's state or the draw list. Since Build hands over the fixture
 * undisposed, each test wraps it in a using block.
 */
using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The centre of the button, and a point with the same x that lies well outside its height.
    /// </summary>
    private static readonly Vector2 OnButton = new(270, 480);
    private static readonly Vector2 OffButton = new(270, 900);

    private static (UiFixture Ui, Button Button, List<long> Clicks) Build()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("menu");
        // The backdrop is created before the button and so lies behind it. Recording what it hears
        // shows whether a press got through.
        ui.Record(ui.Filling("backdrop", canvas.Owner).Owner);
        var rt = ui.Element("start", canvas.Owner, new Vector2(0.5f, 0.5f), new Vector2(500, 200));
        var label = ui.Filling("label", rt.Owner);
        // The label is meant to draw text only, so the image that came with the filling element is
        // switched off.
        label.Owner.Get<Image>()!.Enabled = false;
        label.Owner.Add<TextLabel>().Text = "Start";
        var button = rt.Owner.Add<Button>();
        var clicks = new List<long>();
        button.Clicked += () => clicks.Add(ui.Scene.Clock.FrameCount);
        return (ui, button, clicks);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void ClickNeedsPressAndReleaseOnTheButton(bool pressOn, bool releaseOn, int expected)
    {
        var (ui, _, clicks) = Build();
        using (ui)
        {
            ui.Down(pressOn ? OnButton : OffButton);
            ui.Up(releaseOn ? OnButton : OffButton);
            Assert.Equal(expected, clicks.Count);
        }
    }

    [Fact]
    public void DraggingOffAndBackStillClicksOnceAndLooksPressedOnlyWhileOver()
    {
        var (ui, button, clicks) = Build();
        using (ui)
        {
            ui.Down(OnButton);
            Assert.True(button.LooksPressed);
            ui.Move(OffButton);
            Assert.False(button.LooksPressed);
            Assert.True(button.IsHeld);
            // Comes back to a different spot on the button: the press and the release need to
            // share the button, not the point.
            ui.Move(OnButton + new Vector2(100, 0));
            Assert.True(button.LooksPressed);
            ui.Up(OnButton + new Vector2(100, 0));
            // Runs a few frames after the release, so a click repeated later would be counted too.
            ui.Host.Step(3);

            Assert.Single(clicks);
            Assert.False(button.LooksPressed);
        }
    }

    [Fact]
    public void PressedButtonDrawsDarkerAndSmallerButTakesThePointerWhereItWas()
    {
        var (ui, button, _) = Build();
        using (ui)
        {
            var image = button.Owner.Get<Image>()!;
            // Red and blue are above zero, so darkening can be seen as a strictly smaller value in
            // both.
            image.Color = new Color(0.2f, 0.6f, 1f);
            var rest = Find(ui.Ui.BuildDrawList(), image);
            ui.Down(OnButton);
            var held = Find(ui.Ui.BuildDrawList(), image);

            Assert.True(held.Color.R < image.Color.R && held.Color.B < image.Color.B);
            // TransformNormal ignores the translation, so this is the horizontal scale from local
            // units to the screen, untouched by where the item sits.
            float restWidth = Vector2.TransformNormal(Vector2.UnitX, rest.LocalToScreen).X;
            float heldWidth = Vector2.TransformNormal(Vector2.UnitX, held.LocalToScreen).X;
            Assert.Equal(restWidth * button.PressedScale, heldWidth, 4);
            // The label inside shrinks with the button.
            var label = Find(ui.Ui.BuildDrawList(), button.Owner.FindChild("label")!.Get<TextLabel>()!);
            Assert.Equal(heldWidth, Vector2.TransformNormal(Vector2.UnitX, label.LocalToScreen).X, 4);
            // The very edge of the resting rectangle still counts as on the button.
            Assert.Equal(button.Owner, ui.Ui.ElementAt(new Vector2(270 - 124, 480)));
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void NonInteractableButtonGreysOutAndIgnoresClicks(string how)
    {
        var (ui, button, clicks) = Build();
        using (ui)
        {
            if (how == "button")
            {
                button.Interactable = false;
            }
            else
            {
                // The group goes on the button's parent, so the button has to take the setting
                // from above while its own Interactable stays true.
                button.Owner.Transform.Parent!.Object.Add<UiGroup>().Interactable = false;
            }

            ui.Tap(OnButton);
            // A click raised from code is refused just like one from the pointer.
            button.Click();
            var item = Find(ui.Ui.BuildDrawList(), button.Owner.Get<Image>()!);

            Assert.Empty(clicks);
            Assert.True(item.Color.A < 1f);
            // It still stops the pointer: the backdrop behind it hears nothing.
            Assert.DoesNotContain("press backdrop", ui.Heard);
        }
    }

    [Fact]
    public void ListenerRemovedIsNotCalledAndOthersRunInOrder()
    {
        var (ui, button, _) = Build();
        using (ui)
        {
            var order = new List<string>();
            // A named local function, because removing a listener needs an equal delegate, which a
            // second lambda with the same body would not be.
            void Second() => order.Add("second");
            button.Clicked += () => order.Add("first");
            button.Clicked += Second;
            button.Clicked += () => order.Add("third");
            ui.Tap(OnButton);
            button.Clicked -= Second;
            ui.Tap(OnButton);

            Assert.Equal(["first", "second", "third", "first", "third"], order);
        }
    }

    [Fact]
    public void DisablingAHeldButtonDropsThePress()
    {
        var (ui, button, clicks) = Build();
        using (ui)
        {
            ui.Down(OnButton);
            button.Enabled = false;
            // A frame passes while the button is disabled, and it is enabled again before the
            // release. The release must still not click, so the press was forgotten and not merely
            // paused.
            ui.Host.Step();
            button.Enabled = true;
            ui.Up(OnButton);
            Assert.Empty(clicks);
            // A complete new tap works, so the dropped press leaves no lasting state behind.
            ui.Tap(OnButton);
            Assert.Single(clicks);
        }
    }

    /// <summary>
    /// Returns the first item drawn for the graphic and throws if there is none, so a graphic
    /// missing from the draw list fails the test with a clear message.
    /// </summary>
    private static UiDrawItem Find(IReadOnlyList<UiDrawItem> items, UiGraphic graphic)
    {
        foreach (var item in items)
        {
            if (item.Graphic == graphic)
            {
                return item;
            }
        }

        throw new InvalidOperationException("not drawn");
    }
}
