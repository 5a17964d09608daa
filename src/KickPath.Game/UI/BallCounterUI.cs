using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// A row of ball icons that fill up: the controller shows the tries left with it, a goal-counting riddle may show
/// goals. The template gives the first icon (the model of the others, under the row that lays them out) and the
/// highlight that spins behind the icon filled last.
/// </summary>
public class BallCounterUI : Component, ICounterVisualizer
{
    /// <summary>The counter's template.</summary>
    public const string TEMPLATE_PATH = "UIPrefs/ballCounterCanvas";

    /// <summary>Icon of a free place.</summary>
    public const string EMPTY_ICON_PATH = "Textures/ballEmptyIcon";

    /// <summary>Icon of a used place.</summary>
    public const string FILLED_ICON_PATH = "Textures/ballFilledIcon";

    /// <summary>Caption of a row that counts the tries left: full icons are tries still to play.</summary>
    public const string TRIES_CAPTION = "TRIES";

    /// <summary>Caption of a row that counts goals scored: it fills up towards the goals the level needs.</summary>
    public const string GOALS_CAPTION = "GOALS";

    /// <summary>Turn of the highlight about its vertical axis, degrees per second.</summary>
    public const float HIGHLIGHT_TURN_SPEED = 60f;

    /// <summary>How long the highlight shows, seconds.</summary>
    public const float HIGHLIGHT_TIME = 1f;

    // Row widths up to this many places shrink the row, so a short row keeps the icons the size they have in a full one.
    private const int FULL_ROW = 5;

    private readonly List<int> _counts = [];

    private Image? _imagePref = null;
    private RectTransform? effect = null;

    // Set by the template: the label that says what the row counts.
    private TextLabel? caption = null;
    private Texture? _emptyTx;
    private Texture? _filledTx;
    private readonly List<Image> _imagesList = [];
    private float _effectValue;
    private int _displayingMaxCount = 1;

    // Width of one place, canvas units of the row, from the last maximum set.
    private float _placeWidth;

    /// <summary>The maximum last set.</summary>
    public int MaxValue { get; private set; }

    /// <summary>The count shown.</summary>
    public int Count { get; private set; }

    /// <summary>Every count shown since the counter was made, oldest first.</summary>
    public IReadOnlyList<int> Counts => _counts;

    /// <summary>Every icon made so far, the template's own first; those beyond <see cref="DisplayedPlaces"/> are hidden.</summary>
    public IReadOnlyList<Image> Icons => _imagesList;

    /// <summary>The number of places shown.</summary>
    public int DisplayedPlaces => _displayingMaxCount;

    /// <summary>The highlight behind the icon filled last, or none when the template has none.</summary>
    public RectTransform? Highlight => effect;

    /// <summary>Places a fresh counter from its template under <paramref name="host"/> and returns it.</summary>
    public static BallCounterUI GetInstance(Transform host) => ICounterVisualizer.PlaceTemplate<BallCounterUI>(host, TEMPLATE_PATH);

    /// <summary>
    /// Lays out <paramref name="i"/> places across the row, all empty. Icons made for a longer row stay, hidden, for the
    /// next one. Up to five places the row shrinks, so the icons keep the size they have in a row of five.
    /// </summary>
    public void SetMaxVal(int i)
    {
        MaxValue = i;
        _emptyTx = Scene.Assets.Load<Texture>(EMPTY_ICON_PATH);
        _filledTx = Scene.Assets.Load<Texture>(FILLED_ICON_PATH);
        int places = Math.Max(0, i);
        _displayingMaxCount = places;
        if (_imagePref is null || _imagePref.IsDestroyed)
        {
            return;
        }

        var parent = _imagePref.Transform.Parent;
        if (_imagesList.Count == 0)
        {
            _imagesList.Add(_imagePref);
        }

        while (_imagesList.Count < places)
        {
            _imagesList.Add(CopyIcon(_imagePref, parent, _imagesList.Count));
        }

        _placeWidth = places > 0 ? WidthOf(parent) / places : 0f;
        for (int k = 0; k < _imagesList.Count; k++)
        {
            var icon = _imagesList[k];
            icon.Texture = _emptyTx;
            if (k < places)
            {
                var rt = icon.Owner.Get<RectTransform>() ?? icon.Owner.Add<RectTransform>();
                rt.SetAnchors(new Vector2((float)k / places, 1f), new Vector2((float)(k + 1) / places, 1f));
                rt.PlaceAgainstParentEdge(RectEdge.Top, 0f, _placeWidth);
                icon.Owner.SetActive(true);
            }
            else
            {
                icon.Owner.SetActive(false);
            }
        }

        if (Transform.ChildCount > 0)
        {
            int made = _imagesList.Count;
            float scale = made < FULL_ROW ? (float)made / FULL_ROW : 1f;
            Transform.GetChild(0).LocalScale = new Vector3(scale);
        }

        if (effect is not null)
        {
            effect.SetSize(new Vector2(2f * _placeWidth));
            effect.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Fills the first <paramref name="i"/> places (all of them when <paramref name="i"/> reaches the maximum);
    /// <paramref name="drawEffect"/> spins the highlight behind the place filled last. Showing 0 empties the row
    /// and puts out a running highlight.
    /// </summary>
    public void SetCount(int i, bool drawEffect)
    {
        int x = i;
        Count = x;
        _counts.Add(x);
        int m = _displayingMaxCount;
        int shown = Math.Min(m, _imagesList.Count);
        int n = Math.Min(m, x);
        if (n == 0)
        {
            for (int k = 0; k < shown; k++)
            {
                Show(_imagesList[k], _emptyTx);
            }

            if (_effectValue != 0f)
            {
                _effectValue = 0f;
                HideHighlight();
            }

            return;
        }

        int last;
        if (x < m)
        {
            for (int k = 0; k < shown; k++)
            {
                Show(_imagesList[k], k < n ? _filledTx : _emptyTx);
            }

            last = n > 0 ? n - 1 : 0;
        }
        else
        {
            for (int k = 0; k < shown; k++)
            {
                Show(_imagesList[k], _filledTx);
            }

            last = m - 1;
        }

        if (drawEffect && last < shown)
        {
            MoveHighlightTo(_imagesList[last]);
            _effectValue = HIGHLIGHT_TIME;
        }
    }

    /// <summary>Shows or hides the whole counter.</summary>
    public void SetActivity(bool x) => Owner.SetActive(x);

    /// <summary>What the row counts, written over it (<see cref="TRIES_CAPTION"/> or <see cref="GOALS_CAPTION"/>).</summary>
    public string Caption => caption is not null && !caption.IsDestroyed ? caption.Text : string.Empty;

    /// <summary>Says what the row counts, so a row of tries left and a row of goals are told apart at a glance.</summary>
    public void SetCaption(string text)
    {
        if (caption is not null && !caption.IsDestroyed)
        {
            caption.Text = text;
        }
    }

    /// <summary>Runs every frame: the highlight spins about its vertical axis until its time is up.</summary>
    protected override void OnFrame()
    {
        if (_effectValue <= 0f)
        {
            return;
        }

        float dt = Scene.Clock.DeltaTime;
        if (effect is not null && !effect.IsDestroyed)
        {
            effect.Transform.Rotate(new Vector3(0f, HIGHLIGHT_TURN_SPEED * dt, 0f));
        }

        _effectValue -= dt;
        if (_effectValue <= 0f)
        {
            HideHighlight();
        }
    }

    private static void Show(Image icon, Texture? texture)
    {
        icon.Texture = texture;
        icon.Owner.SetActive(true);
    }

    /// <summary>The width of the rectangle the icons are laid out in, canvas units.</summary>
    private static float WidthOf(Transform? parent)
    {
        if (parent is null)
        {
            return 0f;
        }

        var rt = parent.Object.Get<RectTransform>();
        if (rt is not null)
        {
            return rt.Size.X;
        }

        var canvas = parent.Object.Get<Canvas>();
        return canvas is not null ? canvas.Size.X : 0f;
    }

    /// <summary>A new icon beside the first: the same look and layout, under the same parent.</summary>
    private Image CopyIcon(Image pref, Transform? parent, int index)
    {
        var from = pref.Owner;
        var obj = Scene.CreateObject($"{from.Name} {index}", parent, from.ActiveSelf);
        obj.Layer = from.Layer;
        obj.Transform.LocalScale = from.Transform.LocalScale;
        obj.Transform.LocalRotation = from.Transform.LocalRotation;
        if (from.Get<RectTransform>() is { } source)
        {
            var rt = obj.Add<RectTransform>();
            rt.SetAnchors(source.AnchorMin, source.AnchorMax);
            rt.Pivot = source.Pivot;
            rt.AnchoredPosition = source.AnchoredPosition;
            rt.SizeDelta = source.SizeDelta;
        }

        var image = obj.Add<Image>();
        image.Texture = pref.Texture;
        image.Color = pref.Color;
        image.CornerRadius = pref.CornerRadius;
        image.CatchesPointer = pref.CatchesPointer;
        image.Enabled = pref.Enabled;
        return image;
    }

    /// <summary>Centres the highlight, two places wide, on <paramref name="icon"/>, turned flat again, and shows it.</summary>
    private void MoveHighlightTo(Image icon)
    {
        if (effect is null || effect.IsDestroyed || icon.Owner.Get<RectTransform>() is not { } target)
        {
            return;
        }

        // Same anchors and pivot: the pivots meet; then the centres are brought together for the two sizes.
        var size = new Vector2(2f * _placeWidth);
        effect.SetAnchors(target.AnchorMin, target.AnchorMax);
        effect.Pivot = target.Pivot;
        effect.SetSize(size);
        effect.AnchoredPosition = target.AnchoredPosition + ((new Vector2(0.5f) - target.Pivot) * (target.Size - size));
        effect.Transform.LocalRotation = Quaternion.Identity;
        effect.Owner.SetActive(true);
    }

    private void HideHighlight()
    {
        if (effect is not null && !effect.IsDestroyed)
        {
            effect.Owner.SetActive(false);
        }
    }
}
