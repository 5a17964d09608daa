using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Bench.Frame;

/// <summary>Rewrites the score label twice a second from texts made up front, as a play screen's counter does.</summary>
public sealed class ScoreTicker : Component
{
    private static readonly string[] Texts = ["SCORE 0", "SCORE 10", "SCORE 20", "SCORE 30", "SCORE 40", "SCORE 50"];
    private int _shown = -1;

    public TextLabel? Label { get; set; }

    /// <summary>Runs every frame: the text for the current half second.</summary>
    protected override void OnFrame()
    {
        int i = (int)(Scene.Clock.Time * 2f) % Texts.Length;
        if (i != _shown && Label is not null)
        {
            _shown = i;
            Label.Text = Texts[i];
        }
    }
}
