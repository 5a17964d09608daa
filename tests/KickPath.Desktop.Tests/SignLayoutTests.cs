using KickPath.Desktop.Rendering;

namespace KickPath.Desktop.Tests;

// No window needed: the layout of readable signs is plain arithmetic over screen rectangles.
public sealed class SignLayoutTests
{
    private const float Width = 540f;
    private const float Height = 960f;
    private const float Margin = 16f;
    private const float Gap = 5f;

    public static TheoryData<string, (float X, float Y, float W, float H, float Depth)[]> Scenes => new()
    {
        // A sign half off each edge comes wholly inside the margins.
        { "off the right", [(500, 400, 80, 50, 5)] },
        { "off the left", [(-40, 400, 80, 50, 5)] },
        { "off the top and left", [(-200, -100, 80, 50, 5)] },
        { "off the bottom", [(200, 950, 80, 50, 5)] },
        // Gates in a row up the middle: the farther labels, given first, sit on and behind the nearer ones.
        { "a column of three", [(250, 330, 90, 55, 11), (245, 350, 110, 68, 8.5f), (260, 392, 100, 90, 6)] },
        // A nearer label at the top margin leaves the farther one no room above: it goes below instead.
        { "no room above", [(200, 20, 100, 60, 9), (200, 16, 100, 60, 4)] },
        // Side by side at the edges, both overlapping a middle one: each finds a free place.
        { "a crowded row", [(10, 360, 60, 52, 9), (40, 380, 60, 52, 8), (70, 370, 60, 52, 7), (470, 360, 80, 52, 9)] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Signs_end_inside_the_margins_clear_of_each_other_and_the_nearest_keeps_its_place(string scene,
        (float X, float Y, float W, float H, float Depth)[] signs)
    {
        var wanted = signs.Select(s => new ScreenRect(s.X, s.Y, s.W, s.H)).ToArray();
        var depth = signs.Select(s => s.Depth).ToArray();
        var placed = new ScreenRect[signs.Length];
        SignLayout.Arrange(wanted, depth, placed, Width, Height, Margin, Gap);

        for (int i = 0; i < placed.Length; i++)
        {
            Assert.True(placed[i].IsInside(Width, Height, Margin), $"{scene}: sign {i} at {placed[i]}");
            Assert.Equal((wanted[i].Width, wanted[i].Height), (placed[i].Width, placed[i].Height));
            for (int j = i + 1; j < placed.Length; j++)
            {
                Assert.False(placed[i].Overlaps(placed[j]), $"{scene}: signs {i} and {j} overlap at {placed[i]} and {placed[j]}");
            }
        }

        int nearest = Array.IndexOf(depth, depth.Min());
        Assert.Equal(SignLayout.Clamp(wanted[nearest], Width, Height, Margin), placed[nearest]);
    }

    [Fact]
    public void A_farther_sign_rises_just_clear_of_the_nearer_one_and_one_already_clear_stays_put()
    {
        ScreenRect[] wanted = [new(250, 330, 90, 55), new(245, 350, 110, 68), new(20, 100, 50, 40)];
        var placed = new ScreenRect[3];
        SignLayout.Arrange(wanted, [11f, 8f, 20f], placed, Width, Height, Margin, Gap);

        Assert.Equal(wanted[1], placed[1]);
        Assert.Equal(new ScreenRect(250, 350 - Gap - 55, 90, 55), placed[0]);
        Assert.Equal(wanted[2], placed[2]);
    }

    [Fact]
    public void A_sign_wider_than_the_room_keeps_to_the_left_margin()
    {
        var placed = new ScreenRect[1];
        SignLayout.Arrange([new ScreenRect(100, 300, 600, 50)], [5f], placed, Width, Height, Margin, Gap);
        Assert.Equal(new ScreenRect(Margin, 300, 600, 50), placed[0]);
    }
}
