using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// A plain counter, the value over the maximum ("3/5"), with an optional icon just outside the text's left edge. The
/// angry ragdoll riddle counts knocked-down enemies with it; a goal-counting riddle may choose it.
/// </summary>
public class TextCounter : Component, ICounterVisualizer
{
    /// <summary>The counter's template.</summary>
    public const string TEMPLATE_PATH = "UIPrefs/textCounterCanvas";

    // The icon sits this many of its own heights outside the text's left edge.
    private const float ICON_INSET = -1.2f;

    /// <summary>Shows the value, a slash and the maximum.</summary>
    protected TextLabel? _text = null;

    /// <summary>Optional icon beside the text.</summary>
    protected Image? _icon = null;

    /// <summary>Maximum shown after the slash.</summary>
    protected int _maxVal = 1;

    /// <summary>The icon is shown.</summary>
    protected bool _useIcon;

    /// <summary>The label showing the count, or none when the template has none.</summary>
    public TextLabel? Label => _text;

    /// <summary>The icon beside the text, or none when the template has none.</summary>
    public Image? Icon => _icon;

    /// <summary>The maximum shown after the slash.</summary>
    public int MaxValue => _maxVal;

    /// <summary>Places a fresh counter from its template under <paramref name="host"/> and returns it.</summary>
    public static TextCounter GetInstance(Transform host) => ICounterVisualizer.PlaceTemplate<TextCounter>(host, TEMPLATE_PATH);

    /// <summary>Shows <paramref name="i"/> over the maximum; this counter has no flourish, so <paramref name="drawEffect"/> is ignored.</summary>
    public virtual void SetCount(int i, bool drawEffect) => WriteCount(i);

    /// <summary>Sets the maximum; the text shows it from the next count on.</summary>
    public void SetMaxVal(int i)
    {
        _maxVal = i;
        ShowIcon(_useIcon);
    }

    /// <summary>Shows or hides the whole counter.</summary>
    public void SetActivity(bool x) => Owner.SetActive(x);

    /// <summary>Shows or hides the icon; shown, it sits just outside the text's left edge, as wide as it is tall.</summary>
    public void UseIcon(bool x)
    {
        _useIcon = x;
        if (x && IconRect is { } rt)
        {
            float h = rt.Size.Y;
            rt.PlaceAgainstParentEdge(RectEdge.Left, ICON_INSET * h, h);
        }

        ShowIcon(x);
    }

    /// <summary>The icon's rect transform, or none.</summary>
    protected RectTransform? IconRect => _icon is null || _icon.IsDestroyed ? null : _icon.Owner.Get<RectTransform>();

    /// <summary>Writes "i/max" on the label.</summary>
    protected void WriteCount(int i)
    {
        if (_text is not null && !_text.IsDestroyed)
        {
            _text.Text = $"{i}/{_maxVal}";
        }
    }

    /// <summary>Shows the icon exactly when <paramref name="x"/>.</summary>
    protected void ShowIcon(bool x)
    {
        if (_icon is not null && !_icon.IsDestroyed)
        {
            _icon.Owner.SetActive(x);
        }
    }
}
