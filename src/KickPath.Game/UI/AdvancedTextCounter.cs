using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// A text counter that also flashes the gain ("+1") over the ball when goals are scored. Gains that come while one
/// shows add up from the value shown before the first of them; the gain text stays fully visible for a second, fades
/// out over the next, and turns from white towards the end colour the bigger the gain.
/// </summary>
public class AdvancedTextCounter : TextCounter
{
    /// <summary>The counter's template.</summary>
    public new const string TEMPLATE_PATH = "UIPrefs/advancedTextCounterCanvas";

    /// <summary>A gain of this much or more shows in the full end colour.</summary>
    public const int MAX_CHANGE_VAL = 10;

    /// <summary>Visibility the gain text loses per second.</summary>
    public const float DISAPPEAR_SPEED = 0.5f;

    /// <summary>Height above the ball the gain text floats at, metres.</summary>
    public const float BALL_POINT_HEIGHT = 1.5f;

    /// <summary>The gain text never rises above this fraction of the screen's height.</summary>
    public const float MAX_SCREEN_HEIGHT = 0.6f;

    /// <summary>The floating gain text.</summary>
    protected TextLabel? _surplusText = null;

    /// <summary>Colour of the gain text for a gain of <see cref="MAX_CHANGE_VAL"/> or more.</summary>
    protected Color _endColor = new(1f, 0.82f, 0.1f);

    /// <summary>Anchor of the floating text: the controller's ball.</summary>
    protected Ball? _ball;

    /// <summary>World point where the gain text floats.</summary>
    protected Vector3 _ballPoint;

    /// <summary>Value shown now.</summary>
    protected int _showingVal;

    /// <summary>Value shown before the current burst of gains.</summary>
    protected int _prevVal;

    /// <summary>Gain shown in the gain text.</summary>
    protected int _changeVal;

    /// <summary>Visibility of the gain text, from 1 down to 0.</summary>
    protected float _plusVisibility;

    private GameManager? _subscribedTo;
    private Camera? _camera;

    /// <summary>The floating gain label, or none when the template has none.</summary>
    public TextLabel? GainLabel => _surplusText;

    /// <summary>True while the gain text shows.</summary>
    public bool GainShown => _plusVisibility > 0f;

    /// <summary>The gain the gain text shows.</summary>
    public int Gain => _changeVal;

    /// <summary>Places a fresh counter from its template under <paramref name="host"/> and returns it.</summary>
    public static new AdvancedTextCounter GetInstance(Transform host) =>
        ICounterVisualizer.PlaceTemplate<AdvancedTextCounter>(host, TEMPLATE_PATH);

    /// <summary>
    /// Shows <paramref name="i"/> over the maximum. With <paramref name="drawEffect"/> the gain since the value shown
    /// before this burst floats over the ball; without it the value is a new starting point, so the next gain counts
    /// from it (a level that sets its counter back to 0 shows "+1" for its next goal).
    /// </summary>
    public override void SetCount(int i, bool drawEffect)
    {
        WriteCount(i);
        _showingVal = i;
        if (!drawEffect)
        {
            _prevVal = i;
            return;
        }

        _ball ??= GameManager.Current?.ball;
        if (_ball is not null && !_ball.IsDestroyed)
        {
            _ballPoint = _ball.Transform.Position + new Vector3(0f, BALL_POINT_HEIGHT, 0f);
        }

        _changeVal = i - _prevVal;
        _plusVisibility = 1f;
        if (_surplusText is not null && !_surplusText.IsDestroyed)
        {
            _surplusText.Enabled = true;
            _surplusText.Text = _changeVal < 0 ? $"{_changeVal}" : $"+{_changeVal}";
        }

        // Placed and coloured at once, so the text never shows a frame at its old place or fading colour.
        PlaceGainText();
        ColourGainText();
    }

    /// <summary>Shows or hides the icon; shown, it sits level with the text, as wide as it is tall and scaled.</summary>
    public new void UseIcon(bool x)
    {
        _useIcon = x;
        if (x && IconRect is { } rt)
        {
            float h = rt.Size.Y;
            var t = rt.Transform;
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, 0f, lp.Z);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
            rt.SetSize(new Vector2(h * t.LocalScale.Y, rt.Size.Y));
        }

        ShowIcon(x);
    }

    /// <summary>On every new attempt; the counter keeps what it shows.</summary>
    public void OnRestartHandler()
    {
    }

    /// <summary>Runs before the first frame: hides the gain text, follows the attempt restarts and takes the ball.</summary>
    protected override void OnFirstFrame()
    {
        _plusVisibility = 0f;
        HideGainText();
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.restartEvent += OnRestartHandler;
        _subscribedTo = gm;
        _ball = gm.ball;
    }

    /// <summary>Runs every frame while the gain shows: it floats over the ball and fades.</summary>
    protected override void OnFrame()
    {
        if (_plusVisibility <= 0f)
        {
            return;
        }

        PlaceGainText();
        _plusVisibility -= DISAPPEAR_SPEED * Scene.Clock.DeltaTime;
        if (_plusVisibility <= 0f)
        {
            _changeVal = 0;
            _plusVisibility = 0f;
            _prevVal = _showingVal;
            HideGainText();
            return;
        }

        ColourGainText();
    }

    /// <summary>Runs at destruction: removes its subscription while its controller is still registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm == _subscribedTo)
        {
            gm.restartEvent -= OnRestartHandler;
        }

        _subscribedTo = null;
    }

    /// <summary>Puts the gain text on the main camera's picture of the ball point, never above 60 % of the screen.</summary>
    private void PlaceGainText()
    {
        if (_surplusText is null || _surplusText.IsDestroyed || _surplusText.RectTransform is not { } rt)
        {
            return;
        }

        if (_camera is null || !_camera.IsActiveAndEnabled)
        {
            _camera = Camera.FindMain(Scene);
            if (_camera is null)
            {
                return;
            }
        }

        var p = _camera.WorldToScreenPoint(_ballPoint);
        if (!(p.Z > 0f))
        {
            // Behind the camera the point would come out mirrored; the text stays where it was.
            return;
        }

        // Screen points run down from the top: 60 % of the height up from the bottom is 40 % down from the top.
        float highest = (1f - MAX_SCREEN_HEIGHT) * Scene.Screen.Height;
        rt.MovePivotToScreenPoint(new Vector2(p.X, MathF.Max(p.Y, highest)));
    }

    private void ColourGainText()
    {
        if (_surplusText is null || _surplusText.IsDestroyed)
        {
            return;
        }

        float t = Math.Clamp((float)_changeVal / MAX_CHANGE_VAL, 0f, 1f);
        float alpha = _plusVisibility > 0.5f ? 1f : 2f * _plusVisibility;
        _surplusText.Color = Color.Lerp(Color.White, _endColor, t).WithAlpha(alpha);
    }

    private void HideGainText()
    {
        if (_surplusText is not null && !_surplusText.IsDestroyed)
        {
            _surplusText.Enabled = false;
        }
    }
}
