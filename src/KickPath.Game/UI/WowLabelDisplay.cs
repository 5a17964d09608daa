using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The praise word shown after a goal: it pops in at half size, grows back to its resting size, and fades from its own
/// colour to transparent over the tuning's praise time, then hides. A miss shows "MISS!" the same way in its own colour.
/// Sits on a text label of the play screen and registers with the controller before the first frame; every new attempt
/// hides it.
/// </summary>
public class WowLabelDisplay : Component
{
    /// <summary>Scale the word pops in at.</summary>
    public const float START_SCALE = 0.5f;

    /// <summary>Scale units per second back to the resting scale.</summary>
    public const float SCALING_SPEED = 2f;

    private WowLabelsCollection? _phrasesCollection = null;
    private TextLabel? _textField = null;
    private float _timer;
    private float _TIME = 3f;
    private Color _startColor = Color.White;
    private Color _endColor = Color.Clear;

    // Set by content: the colour of the miss word; it fades to the same colour, transparent.
    private Color _missColor = new(1f, 0.36f, 0.25f, 1f);

    // The colours the word showing fades between.
    private Color _shownColor = Color.White;
    private Color _fadeColor = Color.Clear;
    private Vector3 _startScale = Vector3.One;
    private RectTransform? _rectTransform;

    private bool _shown;
    private GameManager? _subscribedTo;

    /// <summary>True while a word is showing.</summary>
    public bool IsShowing => _shown;

    /// <summary>The word last shown, or empty before the first.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Words asked for so far.</summary>
    public int ActivateCount { get; private set; }

    /// <summary>Times the word was put out at once.</summary>
    public int StopCount { get; private set; }

    /// <summary>Seconds the word still has on screen; it keeps running after <see cref="Stop"/>.</summary>
    public float TimeLeft => _timer;

    /// <summary>The full display time, from the tuning.</summary>
    public float DisplayTime => _TIME;

    /// <summary>The label the word is written on, once taken before the first frame.</summary>
    public TextLabel? Label => _textField;

    /// <summary>The word a miss shows.</summary>
    public const string MISS_WORD = "MISS!";

    /// <summary>True while the word showing is the miss word.</summary>
    public bool ShowingMiss => _shown && Text == MISS_WORD;

    /// <summary>Shows a new word: popped in at half size, in its own colour, for the full display time.</summary>
    public void Activate()
    {
        ActivateCount++;
        ShowWord((_phrasesCollection ??= new WowLabelsCollection()).GetLabel(Scene.Random), _startColor, _endColor);
    }

    /// <summary>Shows "MISS!" as a praise word shows, in the miss colour, fading out in that colour.</summary>
    public void ShowMiss() => ShowWord(MISS_WORD, _missColor, _missColor.WithAlpha(0f));

    private void ShowWord(string word, Color shown, Color faded)
    {
        Text = word;
        _shownColor = shown;
        _fadeColor = faded;
        SetShown(true);
        _timer = _TIME;
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Text = Text;
            _textField.Color = shown;
        }

        var t = ScaledTransform;
        t.LocalScale = new Vector3(START_SCALE, START_SCALE, t.LocalScale.Z);
    }

    /// <summary>Hides the word at once; the timer runs on, changing only the hidden label's colour.</summary>
    public void Stop()
    {
        StopCount++;
        SetShown(false);
    }

    /// <summary>On every new attempt: no time left, hidden, back in its own colour.</summary>
    public void RestartHandler()
    {
        _timer = 0f;
        SetShown(false);
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Color = _startColor;
        }
    }

    /// <summary>
    /// Runs before the first frame: registers with the controller, takes the praise time from its tuning and follows
    /// its attempt restarts; takes the label with its colour and scale as the resting look, then hides it.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.AssignWowLabelDisplay(this);
            _TIME = gm.DataGameMain.WowLabelTime;
            gm.restartEvent += RestartHandler;
            _subscribedTo = gm;
        }

        if (!(_TIME > 0f) || !float.IsFinite(_TIME))
        {
            float fallback = new GameSettingsNamespace.DataGameMain().WowLabelTime;
            Scene.Log.Warning($"WowLabelTime {_TIME} is not a positive number of seconds; praise words show for {fallback} s");
            _TIME = fallback;
        }

        _textField = Owner.Get<TextLabel>();
        _rectTransform = Owner.Get<RectTransform>();
        _phrasesCollection ??= new WowLabelsCollection();
        if (_textField is not null)
        {
            _startColor = _textField.Color;
        }

        _startScale = ScaledTransform.LocalScale;
        RestartHandler();
    }

    /// <summary>Runs every frame: the word fades over its time and then hides; the scale eases back to rest.</summary>
    protected override void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        if (_timer > 0f)
        {
            _timer -= dt;
            if (_timer < 0f)
            {
                _timer = 0f;
                SetShown(false);
            }

            if (_textField is not null && !_textField.IsDestroyed)
            {
                _textField.Color = Color.Lerp(_fadeColor, _shownColor, _timer / _TIME);
            }
        }

        var t = ScaledTransform;
        t.LocalScale = StepMath.MoveTowards(t.LocalScale, _startScale, SCALING_SPEED * dt);
    }

    /// <summary>Runs at destruction: removes its subscription while its controller is still registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm == _subscribedTo)
        {
            gm.restartEvent -= RestartHandler;
        }

        _subscribedTo = null;
    }

    private Transform ScaledTransform => _rectTransform is not null && !_rectTransform.IsDestroyed ? _rectTransform.Transform : Transform;

    private void SetShown(bool shown)
    {
        _shown = shown;
        if (_textField is not null && !_textField.IsDestroyed)
        {
            _textField.Enabled = shown;
        }
    }
}
