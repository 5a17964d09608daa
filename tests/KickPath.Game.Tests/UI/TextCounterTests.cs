/*
 * Builds the counter from its template under a new object, in a UiScene without the game
 * controller, and checks the label's text and the icon's place. Setting the count rewrites the
 * text, while setting the maximum only stores it for the next count.
 */
using KickPath.Game.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The plain text counter from its shipped template.</summary>
public sealed class TextCounterTests
{
    [Fact]
    public void The_text_reads_count_slash_maximum_and_a_new_maximum_shows_from_the_next_count()
    {
        using var s = new UiScene(withController: false);
        var counter = TextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        var label = counter.Label!;

        counter.SetMaxVal(5);
        counter.SetCount(3, true);
        Assert.Equal("3/5", label.Text);

        counter.SetMaxVal(12);
        Assert.Equal("3/5", label.Text);
        // A negative count is shown as it is, not held at 0, and this call is also the first to
        // show the maximum of 12.
        counter.SetCount(-1, false);
        Assert.Equal("-1/12", label.Text);

        counter.SetActivity(false);
        Assert.False(label.Owner.ActiveInHierarchy);
        counter.SetActivity(true);
        Assert.True(label.IsActiveAndEnabled);
    }

    [Fact]
    public void The_icon_is_hidden_until_used_and_then_sits_square_just_left_of_the_text()
    {
        using var s = new UiScene(withController: false);
        var counter = TextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        var icon = counter.Icon!;
        counter.SetMaxVal(3);
        Assert.False(icon.Owner.ActiveInHierarchy);

        counter.UseIcon(true);
        // The boxes are measured only after a frame has run with the icon switched on.
        s.Step();
        var text = UiScene.Box(counter.Label!);
        var box = UiScene.Box(icon);
        Assert.True(icon.Owner.ActiveInHierarchy);
        Assert.Equal(box.Height, box.Width, 0.01f);
        // A fifth of its own width clear of the text's left edge.
        Assert.Equal(text.Left - (0.2f * box.Width), box.Left + box.Width, 0.01f);

        // The maximum keeps the choice.
        counter.SetMaxVal(4);
        Assert.True(icon.Owner.ActiveInHierarchy);
        // The other direction counts too: a new maximum must not bring back an icon that was
        // switched off.
        counter.UseIcon(false);
        counter.SetMaxVal(4);
        Assert.False(icon.Owner.ActiveInHierarchy);
    }
}
