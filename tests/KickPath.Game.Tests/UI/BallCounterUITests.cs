/*
 * Checks a row of ball icons twice over: on its own in a bare UI scene, and as the tries display
 * of a running play scene. The bare tests set a maximum first, because that makes the icons, then
 * a count, and step a frame before reading the layout. What is seen is reduced by Pattern to a
 * short string such as "FFE", while AssertRow compares positions on screen with sizes in the row's
 * own units. The last test never sets the count itself; it lets misses and restarts on the
 * controller drive it.
 */
using System.Numerics;
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The row of ball icons built from its shipped template: layout, filling, the highlight, and the tries it shows in play.</summary>
public sealed class BallCounterUITests
{
    [Fact]
    public void Rows_of_3_then_5_then_2_split_the_row_evenly_and_shrink_it_only_while_fewer_than_five_icons_exist()
    {
        using var s = new UiScene(withController: false);
        var counter = BallCounterUI.GetInstance(s.Scene.CreateObject("Holder").Transform);
        var row = counter.Transform.GetChild(0);
        float rowWidth = row.Object.Get<RectTransform>()!.Size.X;
        Assert.True(rowWidth > 0f);

        counter.SetMaxVal(3);
        AssertRow(s, counter, shown: 3, made: 3, rowWidth / 3f);
        // With three icons made the row is scaled to 3/5 = 0.6. An icon is a third of the row wide
        // in local units, so it appears at 1/3 * 0.6 = 1/5 of the row, which is the size the next
        // step compares with.
        Assert.Equal(new Vector3(0.6f), row.LocalScale);
        float iconOnScreen = UiScene.Box(counter.Icons[0]).Width;

        counter.SetMaxVal(5);
        AssertRow(s, counter, shown: 5, made: 5, rowWidth / 5f);
        Assert.Equal(Vector3.One, row.LocalScale);
        // The shrunken row of three showed its icons at the size a full row of five shows them.
        Assert.Equal(iconOnScreen, UiScene.Box(counter.Icons[0]).Width, 0.01f);

        counter.SetMaxVal(2);
        // Lowering the maximum hides icons but keeps them, so five are still made while two show.
        // The scale follows the icons made, not those shown, and therefore stays at 1 while the
        // two widen to half the row each.
        AssertRow(s, counter, shown: 2, made: 5, rowWidth / 2f);
        Assert.Equal(Vector3.One, row.LocalScale);
    }

    [Theory]
    [InlineData("3", 2, "FFE")]
    [InlineData("3", 3, "FFF")]
    [InlineData("3", 7, "FFF")]
    [InlineData("3", 0, "EEE")]
    [InlineData("5", 1, "FEEEE")]
    // Icons left over from a longer row stay hidden whatever is shown.
    [InlineData("5,2", 2, "FF---")]
    [InlineData("5,2", 9, "FF---")]
    [InlineData("5,2", 0, "EE---")]
    public void Counts_fill_the_first_places_and_a_full_count_fills_them_all(string maxima, int count, string expected)
    {
        using var s = new UiScene(withController: false);
        var counter = BallCounterUI.GetInstance(s.Scene.CreateObject("Holder").Transform);
        foreach (var max in maxima.Split(','))
        {
            counter.SetMaxVal(int.Parse(max, System.Globalization.CultureInfo.InvariantCulture));
        }

        // Filling one icon first gives the second call something to undo: with a maximum of 3 and
        // a count of 0 the row must go from "FEE" back to "EEE".
        counter.SetCount(1, false);
        counter.SetCount(count, false);
        s.Step();

        Assert.Equal(expected, Pattern(s, counter));
    }

    [Fact]
    public void The_highlight_spins_behind_the_last_filled_icon_for_a_second_and_a_count_of_0_puts_it_out()
    {
        using var s = new UiScene(withController: false);
        var counter = BallCounterUI.GetInstance(s.Scene.CreateObject("Holder").Transform);
        counter.SetMaxVal(3);
        var highlight = counter.Highlight!;
        Assert.False(highlight.Owner.ActiveInHierarchy);

        counter.SetCount(2, true);
        Assert.True(highlight.Owner.ActiveInHierarchy);
        // A count of 2 fills indices 0 and 1, so the last filled icon is Icons[1].
        var icon = UiScene.Box(counter.Icons[1]);
        var glow = UiScene.Box(highlight);
        Assert.Equal(UiScene.Centre(counter.Icons[1]).X, UiScene.Centre(highlight).X, 0.01f);
        Assert.Equal(UiScene.Centre(counter.Icons[1]).Y, UiScene.Centre(highlight).Y, 0.01f);
        Assert.Equal(2f * icon.Width, glow.Height, 0.01f);

        s.RunFor(0.5);
        // Half a second of spin is expected to give 30 degrees about Y. The absolute dot product
        // is used because q and -q are the same turn, and 0.9999 allows about 1.6 degrees of
        // error.
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(half, highlight.Transform.LocalRotation)) > 0.9999f);
        Assert.True(highlight.Owner.ActiveInHierarchy);
        // This brings the total to 1.02 s, just past the one second the highlight lasts.
        s.RunFor(0.52);
        Assert.False(highlight.Owner.ActiveInHierarchy);

        // A new highlight on the third icon, put out by an empty row.
        counter.SetCount(3, true);
        Assert.Equal(UiScene.Centre(counter.Icons[2]).X, UiScene.Centre(highlight).X, 0.01f);
        s.RunFor(0.3);
        counter.SetCount(0, false);
        Assert.False(highlight.Owner.ActiveInHierarchy);
        // Running past the second that began with the count of 3 shows that the cancelled
        // highlight does not come back.
        s.RunFor(1.0);
        Assert.False(highlight.Owner.ActiveInHierarchy);
        Assert.Equal("EEE", Pattern(s, counter));
    }

    [Fact]
    public void The_tries_counter_loses_a_ball_per_miss_and_is_full_again_when_the_level_restarts()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: 3, showTries: true));
        var counter = s.Controller.TriesCounter!;
        Assert.True(counter.Owner.ActiveInHierarchy);
        Assert.NotNull(counter.Owner.Get<Canvas>());
        Assert.Equal("FFF", Pattern(s.Scene.Assets, counter));

        s.Kick();
        s.Controller.BallMissed();
        Assert.Equal("FFE", Pattern(s.Scene.Assets, counter));
        // Waiting after the miss shows that one miss costs one ball, with no further loss as
        // frames go by.
        s.RunFor(0.9);
        Assert.Equal("FFE", Pattern(s.Scene.Assets, counter));

        s.Controller.LevelRestart();
        s.Step();
        Assert.Equal("FFF", Pattern(s.Scene.Assets, counter));
        Assert.Single(s.Scene.FindComponents<BallCounterUI>());
    }

    /// <summary>
    /// Steps a frame, then checks the icons made against those shown. The width is in the row's
    /// local units, so it holds whatever scale the row has; hidden icons are checked for being off
    /// and nothing more.
    /// </summary>
    private static void AssertRow(UiScene s, BallCounterUI counter, int shown, int made, float width)
    {
        s.Step();
        var empty = s.Scene.Assets.Load<Texture>(BallCounterUI.EMPTY_ICON_PATH);
        Assert.NotNull(empty);
        Assert.Equal(made, counter.Icons.Count);
        var row = UiScene.Box(counter.Transform.GetChild(0).Object.Get<RectTransform>()!);
        for (int i = 0; i < made; i++)
        {
            var icon = counter.Icons[i];
            Assert.Equal(i < shown, icon.Owner.ActiveInHierarchy);
            if (i >= shown)
            {
                continue;
            }

            Assert.Same(empty, icon.Texture);
            var size = icon.Owner.Get<RectTransform>()!.Size;
            Assert.Equal(width, size.X, 0.01f);
            Assert.Equal(width, size.Y, 0.01f);

            // Side by side from the row's left edge, hanging from its top edge.
            var box = UiScene.Box(icon);
            // Positions are in screen units, so the step from icon to icon is the measured box
            // width and not the local width, which would be too large while the row is shrunk to
            // 0.6.
            Assert.Equal(row.Left + (i * box.Width), box.Left, 0.01f);
            Assert.Equal(row.Top, box.Top, 0.01f);
        }
    }

    private static string Pattern(UiScene s, BallCounterUI counter) => Pattern(s.Scene.Assets, counter);

    /// <summary>One letter per icon made: F filled, E empty, - hidden.</summary>
    private static string Pattern(KickPath.Platform.Content.AssetLoader assets, BallCounterUI counter)
    {
        var filled = assets.Load<Texture>(BallCounterUI.FILLED_ICON_PATH);
        var empty = assets.Load<Texture>(BallCounterUI.EMPTY_ICON_PATH);
        Assert.NotNull(filled);
        Assert.NotNull(empty);
        // Hidden is tested first because a hidden icon still has a texture. The others are told
        // apart by texture instance, which relies on the loader returning the same object for the
        // same path; anything else gives '?' and fails the comparison.
        return string.Concat(counter.Icons.Select(i =>
            !i.Owner.ActiveInHierarchy ? '-' : ReferenceEquals(i.Texture, filled) ? 'F' : ReferenceEquals(i.Texture, empty) ? 'E' : '?'));
    }
}
