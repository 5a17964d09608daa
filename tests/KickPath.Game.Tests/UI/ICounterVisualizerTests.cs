/*
 * Holds the counters and labels to two promises: they let the pointer through, and they keep
 * working without their template. The first test instantiates a template, makes it show as much as
 * it can, and asks the UI system what lies under the visible graphics. The second builds a host
 * without content and calls the counter through its interface.
 */
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>What every counter and label template owes the play screen: it never stops a stroke, and a missing one never stops the game.</summary>
public sealed class ICounterVisualizerTests
{
    public static TheoryData<string> Counters => ["text", "advanced", "icons"];

    [Theory]
    [InlineData("UIPrefs/ballCounterCanvas")]
    [InlineData("UIPrefs/textCounterCanvas")]
    [InlineData("UIPrefs/advancedTextCounterCanvas")]
    [InlineData("UIPrefs/WowLabel")]
    [InlineData("UIPrefs/LevelPassed")]
    public void Nothing_shown_by_a_counter_or_label_stops_the_pointer_on_its_way_to_the_drawing_panel(string template)
    {
        using var s = new UiScene();
        var root = s.Scene.Assets.Instantiate(template)!;
        s.Step();
        // One body serves five templates, so a part that a template lacks is skipped by the
        // null-conditional calls.
        root.FindInChildren<ICounterVisualizer>()?.SetMaxVal(3);
        root.FindInChildren<ICounterVisualizer>()?.SetCount(2, true);
        root.FindInChildren<WowLabelDisplay>(includeInactive: true)?.Activate();
        root.FindInChildren<LevelPassedDisplay>(includeInactive: true)?.ShowLabel(1);
        if (root.FindInChildren<TextCounter>() is { } text)
        {
            text.UseIcon(true);
        }

        s.Step();

        var graphics = root.FindAllInChildren<UiGraphic>().Where(g => g.IsActiveAndEnabled).ToList();
        // Without this check a template that showed nothing would pass, since the loop below would
        // have no graphic to probe.
        Assert.NotEmpty(graphics);
        var ui = s.Scene.GetSystem<UiSystem>()!;
        foreach (var graphic in graphics)
        {
            Assert.Null(ui.ElementAt(UiScene.Centre(graphic)));
        }
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_whose_template_is_missing_logs_it_and_still_takes_every_call(string kind)
    {
        // A null content root makes the template lookup fail, and RethrowFaults turns a fault
        // raised during a frame into a test failure.
        using var s = new UiScene(options: GameBootstrap.AddGameContent(new HostOptions { ContentRoot = null, RethrowFaults = true }));
        var host = s.Scene.CreateObject("Host").Transform;
        ICounterVisualizer counter = kind switch
        {
            "text" => TextCounter.GetInstance(host),
            "advanced" => AdvancedTextCounter.GetInstance(host),
            _ => BallCounterUI.GetInstance(host),
        };

        counter.SetMaxVal(3);
        counter.SetCount(2, true);
        counter.SetActivity(true);
        // Frames run after the highlighted count so that any timed work it started meets the
        // missing template too.
        s.RunFor(2.5);
        counter.SetCount(0, false);
        s.Step();

        Assert.Contains(s.Host.LogLines, l => l.Text.Contains("UIPrefs/", StringComparison.Ordinal) && l.Text.Contains("not found", StringComparison.Ordinal));
        Assert.Equal(host, ((Component)counter).Transform.Parent);
    }
}
