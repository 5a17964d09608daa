using System.Globalization;
using System.Numerics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.Diagnostics;

/// <summary>
/// The frame-rate read-out: frames are counted over at least one second of real time (so a slowed or paused game still
/// reads true) and the rate is shown as a whole number. Hidden until F3 is pressed; F3 toggles it. With no label set
/// it makes its own small canvas in the top-left corner.
/// </summary>
public class FPSCounter : Component
{
    /// <summary>The key that shows and hides the read-out.</summary>
    public const Key TOGGLE_KEY = Key.F3;

    /// <summary>Real time the frames are counted over before the number is updated, seconds.</summary>
    public const float MEASURE_TIME = 1f;

    // Above every screen of the game.
    private const int SORTING_ORDER = 1000;

    private TextLabel? _textField = null;
    private bool _visible = false;

    private int _frames;
    private double _elapsed;
    private int _shownRate = -1;

    /// <summary>True while the read-out is on screen.</summary>
    public bool Visible => _visible;

    /// <summary>The last rate measured, frames per second, or -1 before the first second has passed.</summary>
    public int FramesPerSecond => _shownRate;

    /// <summary>The label the rate is written on.</summary>
    public TextLabel? Label => _textField;

    /// <summary>Shows or hides the read-out.</summary>
    public void SetVisible(bool visible)
    {
        _visible = visible;
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Enabled = visible;
        }
    }

    /// <summary>Runs at creation: takes the label, or builds one, and hides it.</summary>
    protected override void OnCreated()
    {
        _textField ??= Owner.FindInChildren<TextLabel>(includeInactive: true) ?? BuildLabel();
        SetVisible(_visible);
    }

    /// <summary>Runs every frame: F3 toggles the read-out; the frames of each real second give the rate.</summary>
    protected override void OnFrame()
    {
        if (Scene.Input.IsKeyPressed(TOGGLE_KEY))
        {
            SetVisible(!_visible);
        }

        _frames++;
        _elapsed += Scene.Clock.UnscaledDeltaTime;
        if (_elapsed < MEASURE_TIME)
        {
            return;
        }

        int rate = (int)Math.Round(_frames / _elapsed, MidpointRounding.AwayFromZero);
        _frames = 0;
        _elapsed = 0;
        if (rate == _shownRate)
        {
            return;
        }

        // Written only when the number changes: no text is built on an ordinary frame.
        _shownRate = rate;
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Text = rate.ToString(CultureInfo.InvariantCulture);
        }
    }

    private TextLabel BuildLabel()
    {
        var canvasObject = Scene.CreateObject("FPSCanvas", Transform);
        var canvas = canvasObject.Add<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var labelObject = Scene.CreateObject("FPS", canvasObject.Transform);
        var rt = labelObject.Add<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(24f, -24f);
        rt.SizeDelta = new Vector2(200f, 60f);
        var label = labelObject.Add<TextLabel>();
        label.FontSize = 44f;
        label.Alignment = TextAlignment.TopLeft;
        return label;
    }
}
