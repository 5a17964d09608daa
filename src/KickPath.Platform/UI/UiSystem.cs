using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// The scene's UI: the canvases that are up, their draw order, the list of graphics to draw, hit tests, the text
/// measurer labels lay out with, and, in its routing part, the way each pointer event takes to the top-most element.
/// </summary>
public sealed partial class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _layers = [];
    private readonly List<UiDrawItem> _items = [];
    private ITextMeasurer _measurer = EstimatedTextMeasurer.Instance;

    /// <summary>
    /// What labels measure text with. Setting a different one lays every label out again. None puts back the estimate.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            var next = value ?? EstimatedTextMeasurer.Instance;
            if (ReferenceEquals(next, _measurer))
            {
                return;
            }

            _measurer = next;
            MeasurerVersion++;
        }
    }

    /// <summary>Bumped whenever <see cref="TextMeasurer"/> changes; labels compare it to know their layout is stale.</summary>
    public int MeasurerVersion { get; private set; }

    /// <summary>The canvases enabled on active objects, in the order they came up.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// The canvases drawn as layers (top-level ones and those that set their own sorting), lowest sorting order first;
    /// equal orders keep the order they came up in. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || (!c.IsRoot && !c.OverrideSorting) || c.IsHiddenByParent)
            {
                continue;
            }

            // Stable insertion: after every layer of a lower or equal order.
            int at = _layers.Count;
            while (at > 0 && _layers[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }

            _layers.Insert(at, c);
        }

        return _layers;
    }

    /// <summary>
    /// Every graphic to draw this moment, bottom first: canvases lowest sorting order first, inside each the hierarchy
    /// depth-first with an object before its children and later siblings over earlier ones. The list is reused.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _items.Clear();
        var layers = CanvasesInDrawOrder();
        for (int i = 0; i < layers.Count; i++)
        {
            var canvas = layers[i];
            var t = canvas.Transform;
            var frame = UiLayout.LocalToScreen(t, out var rect);
            float alpha = 1f;
            bool blocks = true;
            if (!canvas.IsRoot)
            {
                InheritGroups(t.Parent, ref alpha, ref blocks);
            }

            Visit(canvas.Owner, frame, frame, rect, alpha, blocks);
        }

        return _items;
    }

    /// <summary>The top-most element that stops the pointer at a screen point (pixels, top-left origin), or none.</summary>
    public SceneObject? ElementAt(Vector2 screen)
    {
        BuildDrawList();
        return TopMostAt(screen);
    }

    /// <summary>Runs when the system joins a scene: takes in the canvases that came up before it.</summary>
    protected internal override void OnAdded()
    {
        foreach (var canvas in Scene.FindComponents<Canvas>())
        {
            if (canvas.IsActiveAndEnabled)
            {
                Register(canvas);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private SceneObject? TopMostAt(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.CatchesPointer || !Matrix3x2.Invert(item.HitToScreen, out var inverse))
            {
                continue;
            }

            if (item.Rect.Contains(Vector2.Transform(screen, inverse)))
            {
                return item.Graphic.Owner;
            }
        }

        return null;
    }

    private void Visit(SceneObject obj, Matrix3x2 layout, Matrix3x2 draw, UiRect rect, float alpha, bool blocks)
    {
        var comps = obj.Components;
        Button? button = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiGroup g && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksPointer;
            }
            else if (c is Button b && b.IsActiveAndEnabled)
            {
                button = b;
            }
        }

        if (button is not null && button.LooksPressed)
        {
            draw = Matrix3x2.CreateScale(button.PressedScale, rect.Center) * draw;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic graphic || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            var color = graphic.Color;
            if (button is not null && ReferenceEquals(button.TargetGraphic, graphic))
            {
                color = Multiply(color, button.StateTint);
            }

            color = color.WithAlpha(color.A * alpha);
            _items.Add(new UiDrawItem(graphic, draw, layout, rect, color, blocks && graphic.CatchesPointer));
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var co = child.Object;
            if (!co.ActiveInHierarchy || co.IsDestroyed)
            {
                continue;
            }

            var childCanvas = co.Get<Canvas>();
            if (childCanvas is not null && (!childCanvas.Enabled || childCanvas.OverrideSorting))
            {
                // Hidden, or drawn as a layer of its own.
                continue;
            }

            var local = UiLayout.Place(co.Get<RectTransform>(), child, rect, out var childRect);
            Visit(co, local * layout, local * draw, childRect, alpha, blocks);
        }
    }

    private static void InheritGroups(Transform? from, ref float alpha, ref bool blocks)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksPointer;
                }
            }
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
