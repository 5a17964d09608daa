/*
 * Follows the praise word from Activate until it vanishes, mostly in a UiScene with frames of 0.01
 * s, and once within the flow of an attempt in a SpineScene. Activation shows a word in the
 * label's own colour at half size; from then on scale and alpha depend on the time passed, so the
 * tests add up short runs and check values at known moments. The label is hidden after its first
 * frame, which is why each test steps once before activating.
 */
using System.Numerics;
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The praise word on its shipped template: the pop, the fade over the tuning's 3 s, Stop, and the new attempt.</summary>
public sealed class WowLabelDisplayTests
{
    private static readonly string[] ShippedWords =
        ["Amazing!", "Excellent!", "Epic!", "Unbelievable!", "Masterpiece!", "Brilliant!", "What a shot!", "Superb!"];

    [Fact]
    public void A_word_pops_in_at_half_size_grows_back_in_a_third_of_a_second_and_fades_to_nothing_over_3_s()
    {
        using var s = new UiScene();
        var wow = s.Place<WowLabelDisplay>("UIPrefs/WowLabel");
        s.Step();
        var label = wow.Label!;
        var own = label.Color;
        Assert.False(label.IsActiveAndEnabled);
        Assert.Equal(3f, wow.DisplayTime);

        // The controller's call reaches the registered label.
        s.Controller!.ActivateWowLabel();
        Assert.True(label.IsActiveAndEnabled);
        Assert.Contains(label.Text, ShippedWords);
        Assert.Equal(own, label.Color);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), wow.Transform.LocalScale);

        // Growth takes a third of a second, so 0.2 s falls inside it and the scale must lie
        // between the ends. At 0.36 s it is over and the scale must be exactly 1.
        s.RunFor(0.2);
        Assert.InRange(wow.Transform.LocalScale.X, 0.6f, 0.9f);
        s.RunFor(0.16);
        Assert.Equal(Vector3.One, wow.Transform.LocalScale);

        // The runs now add up to 1.5 s, half of the 3 s, hence alpha 0.5. At 2.95 s about 0.05 / 3
        // = 0.017 is left, and at 3.05 s the label is off.
        s.RunFor(1.14);
        Assert.Equal(0.5f, label.Color.A, 0.01f);
        s.RunFor(1.45);
        Assert.True(label.IsActiveAndEnabled);
        Assert.InRange(label.Color.A, 0.001f, 0.03f);
        s.RunFor(0.1);
        Assert.False(label.IsActiveAndEnabled);
        Assert.False(wow.IsShowing);
    }

    [Fact]
    public void After_Stop_the_word_stays_hidden_while_its_time_runs_out()
    {
        using var s = new UiScene();
        var wow = s.Place<WowLabelDisplay>("UIPrefs/WowLabel");
        s.Step();
        wow.Activate();
        s.RunFor(0.5);

        wow.Stop();
        Assert.False(wow.Label!.IsActiveAndEnabled);
        // Thirty runs of 0.1 s after the first half second reach 3.5 s, past the full display
        // time. The countdown and the fade go on while the word is hidden, and the time left ends
        // at 0, not below.
        for (int i = 0; i < 30; i++)
        {
            s.RunFor(0.1);
            Assert.False(wow.Label.IsActiveAndEnabled);
        }

        Assert.Equal(0f, wow.TimeLeft);
        Assert.Equal(0f, wow.Label.Color.A, 1e-4f);
    }

    [Fact]
    public void Activating_while_a_word_shows_restarts_the_pop_and_the_full_fade()
    {
        using var s = new UiScene();
        var wow = s.Place<WowLabelDisplay>("UIPrefs/WowLabel");
        s.Step();
        var own = wow.Label!.Color;
        wow.Activate();
        s.RunFor(2.0);

        wow.Activate();
        Assert.Equal(own, wow.Label.Color);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), wow.Transform.LocalScale);
        // This is 4.9 s after the first activation but only 2.9 s after the second, so the word
        // can still be visible only if the time was restarted.
        s.RunFor(2.9);
        Assert.True(wow.Label.IsActiveAndEnabled);
        s.RunFor(0.2);
        Assert.False(wow.Label.IsActiveAndEnabled);
    }

    [Fact]
    public void A_goal_shows_a_word_the_win_puts_it_out_and_a_new_attempt_hides_one_still_fading()
    {
        using var s = new SpineScene(beforeFirstFrame: s => s.Scene.Assets.Instantiate("UIPrefs/WowLabel"));
        var wow = s.Scene.FindComponents<WowLabelDisplay>().Single(w => w.Label is not null);
        var own = wow.Label!.Color;

        // A miss on a two-try level, the word still showing when the new attempt begins.
        s.Play(s.Level(tries: 2, finish: new Vector3(0f, 0f, 10f)));
        s.Controller.ActivateWowLabel();
        s.Kick();
        s.Controller.BallMissed();
        // At 0.9 s the 3 s fade is far from over, so it is the new attempt that hides the word,
        // and it must also give the label its full colour back.
        s.RunFor(0.9);
        Assert.Equal(1, s.CountOf("restart"));
        Assert.False(wow.Label.IsActiveAndEnabled);
        Assert.Equal(own, wow.Label.Color);

        // The goal: a word at once, put out when the win cinematic begins.
        s.Kick();
        s.Controller.BallReachedGates();
        Assert.True(wow.Label.IsActiveAndEnabled);
        s.RunFor(0.7);
        Assert.False(wow.Label.IsActiveAndEnabled);
    }

    [Fact]
    public void A_label_with_no_collection_set_shows_the_default_words()
    {
        using var s = new UiScene();
        var obj = s.Scene.CreateObject("Wow");
        obj.Add<RectTransform>();
        var label = obj.Add<TextLabel>();
        var wow = obj.Add<WowLabelDisplay>();
        s.Step();

        var seen = new HashSet<string>();
        // Forty activations gather the words shown. Comparing sets ignores order and repeats, but
        // fails both on a foreign word and on a default one that never came up.
        for (int i = 0; i < 40; i++)
        {
            wow.Activate();
            seen.Add(label.Text);
        }

        Assert.Equal(new WowLabelsCollection().Labels.ToHashSet(), seen);
    }
}
