using System.Globalization;
using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The small "Level N" at the top of the play screen: the number the player knows the level in play by (the levels
/// passed so far plus one, as the win banner counts), kept up to date on the text label it sits on.
/// </summary>
public class LevelNumberDisplay : Component
{
    private TextLabel? _label;
    private int _shown = -1;

    /// <summary>The text shown, or empty before a level is in play.</summary>
    public string Text => _label is not null && !_label.IsDestroyed ? _label.Text : string.Empty;

    /// <summary>The text for level number <paramref name="number"/>.</summary>
    public static string TextFor(int number) => "Level " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs before the first frame: takes its label.</summary>
    protected override void OnFirstFrame()
    {
        _label = Owner.Get<TextLabel>();
        Refresh();
    }

    /// <summary>Runs every frame: follows the level in play (a new text only when its number changed).</summary>
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var levels = GameManager.Current?.LevelManager;
        int number = levels.IsAlive() && levels!.Levels.Count > 0 ? levels.LevelNumber : 0;
        if (number == _shown || _label is null || _label.IsDestroyed)
        {
            return;
        }

        _shown = number;
        _label.Text = number > 0 ? TextFor(number) : string.Empty;
        _label.Enabled = number > 0;
    }
}
