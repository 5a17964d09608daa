using System.Globalization;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The "Level N passed!" banner of a victory: it pops in at half size, grows back to rest and rocks gently from side to
/// side until the next level starts. Sits on a text label of the win screen and registers with the controller before
/// the first frame.
/// </summary>
public class LevelPassedDisplay : Component
{
    /// <summary>Scale the banner pops in at.</summary>
    public const float START_SCALE = 0.5f;

    /// <summary>Scale units per second back to the resting scale.</summary>
    public const float SCALING_SPEED = 2f;

    /// <summary>Degrees from one side of the rocking to the other.</summary>
    public const float ROTATION_VAL = 10f;

    /// <summary>Seconds from one side of the rocking to the other.</summary>
    public const float ROTATION_TIME = 3f;

    private readonly List<int> _shownLevels = [];

    private bool _enabled;
    private TextLabel? _textField;
    private Vector3 _startScale = Vector3.One;
    private RectTransform? _rectTransform;

    private GameManager? _subscribedTo;

    /// <summary>True while the banner is showing.</summary>
    public bool IsShowing => _enabled;

    /// <summary>The banner's text while it shows, else empty.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Every level number shown, oldest first.</summary>
    public IReadOnlyList<int> Shown => _shownLevels;

    /// <summary>The label the banner is written on, once taken before the first frame.</summary>
    public TextLabel? Label => _textField;

    /// <summary>Shows the banner for level <paramref name="x"/> (the 1-based number of the level just passed).</summary>
    public void ShowLabel(int x)
    {
        _shownLevels.Add(x);
        Text = "Level " + x.ToString(CultureInfo.InvariantCulture) + " passed!";
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Text = Text;
            _textField.Enabled = true;
        }

        var t = RockedTransform;
        t.LocalScale = new Vector3(START_SCALE, START_SCALE, t.LocalScale.Z);
        _enabled = true;
    }

    /// <summary>Hides the banner.</summary>
    public void Stop()
    {
        Text = string.Empty;
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Enabled = false;
        }

        _enabled = false;
    }

    /// <summary>On every level start: the banner is hidden.</summary>
    public void RestartHandler() => Stop();

    /// <summary>
    /// Runs before the first frame: registers with the controller and follows its level starts; takes the label and its
    /// scale as the resting look, then hides it.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.AssignLevelPassedDisplay(this);
            gm.levelRestartEvent += RestartHandler;
            _subscribedTo = gm;
        }

        _textField = Owner.Get<TextLabel>();
        _rectTransform = Owner.Get<RectTransform>();
        _startScale = RockedTransform.LocalScale;
        RestartHandler();
    }

    /// <summary>Runs every frame while showing: eases back to rest and rocks between +5 and -5 degrees, 3 s a side.</summary>
    protected override void OnFrame()
    {
        if (!_enabled)
        {
            return;
        }

        var t = RockedTransform;
        t.LocalScale = StepMath.MoveTowards(t.LocalScale, _startScale, SCALING_SPEED * Scene.Clock.DeltaTime);
        float p = StepMath.PingPong(Scene.Clock.Time / ROTATION_TIME, 1f);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (0.5f - p) * ROTATION_VAL * Rotations.Deg2Rad);
    }

    /// <summary>Runs at destruction: removes its subscription from its controller while that is still registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm == _subscribedTo)
        {
            gm.levelRestartEvent -= RestartHandler;
        }

        _subscribedTo = null;
    }

    private Transform RockedTransform => _rectTransform is not null && !_rectTransform.IsDestroyed ? _rectTransform.Transform : Transform;
}
