/*
 * Checks the list UiSystem.BuildDrawList returns: which graphics it holds, in what order, where
 * and with what alpha. The tests build small hierarchies, mostly through UiFixture, and compare
 * owner names or item fields by index. Some also ask ElementAt for the element under a point, so
 * drawing and hit testing are checked on the same scene. The last test guards the per-frame path
 * against allocations.
 */
using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

public sealed class DrawListTests
{
    private static List<string> Names(IReadOnlyList<UiDrawItem> items)
    {
        var names = new List<string>();
        foreach (var item in items)
        {
            names.Add(item.Graphic.Owner.Name);
        }

        return names;
    }

    /// <summary>
    /// The canvas hud is made first yet drawn last because its order is 2. The two canvases at 0
    /// come out in the order they were made, and a parent precedes its child, which precedes the
    /// parent's next sibling: a, a1, b.
    /// </summary>
    [Fact]
    public void CanvasesDrawLowestOrderFirstAndHierarchyDepthFirst()
    {
        using var ui = new UiFixture();
        var hud = ui.Canvas("hud", 2);
        var play = ui.Canvas("play", 0);
        var also = ui.Canvas("alsoZero", 0);
        var a = ui.Filling("a", play.Owner);
        ui.Filling("a1", a.Owner);
        ui.Filling("b", play.Owner);
        ui.Filling("h", hud.Owner);
        ui.Filling("z", also.Owner);

        Assert.Equal(["a", "a1", "b", "z", "h"], Names(ui.Ui.BuildDrawList()));
    }

    [Fact]
    public void NestedCanvasWithItsOwnSortingIsALayerOfItsOwnLaidOutInPlace()
    {
        using var ui = new UiFixture();
        var play = ui.Canvas("play", 0);
        var top = ui.Canvas("top", 1);
        ui.Filling("cover", top.Owner);
        var icon = ui.Element("icon", play.Owner, new Vector2(0.25f, 0.75f), new Vector2(100, 100));
        ui.Filling("after", play.Owner);

        // Overriding the sorting moves the icon into a layer at order 5, above cover at 1, while
        // its place still comes from play: 0.25 * 540 = 135 across and (1 - 0.75) * 960 = 240
        // down.
        var highlight = icon.Owner.Add<Canvas>();
        highlight.OverrideSorting = true;
        highlight.SortingOrder = 5;

        var items = ui.Ui.BuildDrawList();
        Assert.Equal(["after", "cover", "icon"], Names(items));
        Assert.Equal(new Vector2(135, 240), items[2].LocalToScreen.Translation);
        Assert.Equal(icon.Owner, ui.Ui.ElementAt(new Vector2(135, 240)));

        // Without its own canvas the icon returns to its sibling place in play, before "after" and
        // below cover.
        highlight.Destroy();
        ui.Host.Step();
        Assert.Equal(["icon", "after", "cover"], Names(ui.Ui.BuildDrawList()));
    }

    [Fact]
    public void GroupAlphaMultipliesIntoEverythingBelowButTransparentImagesStillCatch()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("c");
        var panel = ui.Filling("panel", canvas.Owner);
        var outer = panel.Owner.Add<UiGroup>();
        outer.Alpha = 0.5f;
        var inner = ui.Filling("inner", panel.Owner);
        inner.Owner.Add<UiGroup>().Alpha = 0.5f;
        // The image's alpha and both groups multiply, 0.8 * 0.5 * 0.5 = 0.2, while panel only
        // meets the group on its own object.
        inner.Owner.Get<Image>()!.Color = new Color(1, 0, 0, 0.8f);

        var items = ui.Ui.BuildDrawList();
        Assert.Equal(0.5f, items[0].Color.A, 4);
        Assert.Equal(0.2f, items[1].Color.A, 4);

        outer.Alpha = 0f;
        Assert.Equal(inner.Owner, ui.Ui.ElementAt(new Vector2(100, 100)));
    }

    [Fact]
    public void CanvasMadeBeforeTheUiSystemIsTakenIn()
    {
        var scene = new Platform.Scene.GameScene();
        var canvas = scene.CreateObject("early").Add<Canvas>();
        scene.CreateObject("panel", canvas.Transform).Add<Image>();
        // The system is added last, so it has to find a canvas and image already in the scene.
        var ui = scene.AddSystem(new UiSystem());
        Assert.Single(ui.BuildDrawList());
        canvas.Enabled = false;
        Assert.Empty(ui.BuildDrawList());
    }

    [Fact]
    public void SteadyFramesWithPointerTrafficAllocateNothing()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas("play");
        ui.Filling("panel", canvas.Owner);
        var button = ui.Element("button", canvas.Owner, new Vector2(0.5f, 0.2f), new Vector2(400, 150));
        button.Owner.Add<Button>();
        var label = ui.Filling("label", button.Owner);
        label.Owner.Add<TextLabel>().Text = "Next level";

        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                // The press lands beside the button and is dragged to its centre, (1 - 0.2) * 960
                // = 768 down, so the measured work includes a change of the element under the
                // pointer.
                ui.Host.PointerDown(100 + i, 300);
                ui.Host.Step();
                ui.Host.PointerMove(270, 768);
                ui.Host.Step();
                ui.Host.PointerUp(270, 768);
                ui.Host.Step();
                ui.Ui.BuildDrawList();
                label.Owner.Get<TextLabel>()!.GetLayout(new Vector2(400, 150));
            }
        }

        // A steady allocation shows in every round; the runtime's own one-off work on this thread (a method compiled
        // again while the machine is busy) in one round at most. The quietest of three rounds must allocate nothing.
        Frames();
        // The unmeasured call above keeps first-use costs out of the count.
        long least = long.MaxValue;
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
