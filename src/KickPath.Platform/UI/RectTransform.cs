using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in canvas units with y up. The anchors are fractions of the
/// parent's rectangle (0, 0 its lower-left corner, 1, 1 its upper-right); equal anchors pin the element to one point and
/// <see cref="SizeDelta"/> is its size, spread anchors stretch it and <see cref="SizeDelta"/> is added to the stretched
/// size. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the anchors' point. The object's
/// transform adds its local scale and its rotation (a turn about z turns it, about x or y foreshortens it), both about
/// the pivot; its local position is not used by layout.
/// An object under a canvas with no rect transform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor, a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (IsFinite(value))
            {
                _anchorMin = value;
            }
        }
    }

    /// <summary>Upper-right anchor, a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (IsFinite(value))
            {
                _anchorMax = value;
            }
        }
    }

    /// <summary>The point of this element, as a fraction of its own rectangle, that it is placed, scaled and turned by.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (IsFinite(value))
            {
                _pivot = value;
            }
        }
    }

    /// <summary>Offset of the pivot from the anchors' point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (IsFinite(value))
            {
                _anchoredPosition = value;
            }
        }
    }

    /// <summary>The size beyond what the anchors give: the whole size for pinned anchors, a margin for stretched ones.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (IsFinite(value))
            {
                _sizeDelta = value;
            }
        }
    }

    /// <summary>This element's rectangle in its own space (the pivot at 0, 0), from its parent's size now.</summary>
    public UiRect Rect
    {
        get
        {
            UiLayout.LocalToScreen(Transform, out var rect);
            return rect;
        }
    }

    /// <summary>The width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps this element's own space (canvas units from the pivot, y up) to screen pixels (top-left origin, y down).</summary>
    public Matrix3x2 LocalToScreen => UiLayout.LocalToScreen(Transform, out _);

    /// <summary>The screen point of the pivot, pixels.</summary>
    public Vector2 ScreenPosition => LocalToScreen.Translation;

    /// <summary>A screen point in this element's own space; false when the element is scaled to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when the screen point lies on this element's rectangle (scale and turn included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent's rectangle exactly: anchors at its corners, no offset, no margin.</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that the rectangle gets exactly <paramref name="size"/> with the anchors as they are.</summary>
    public void SetSize(Vector2 size)
    {
        if (!IsFinite(size))
        {
            return;
        }

        UiLayout.ParentFrame(Transform, out _, out var parentRect);
        _sizeDelta = size - ((_anchorMax - _anchorMin) * parentRect.Size);
    }

    /// <summary>
    /// Places this element against one edge of its parent: anchored to that edge, <paramref name="inset"/> units in from it
    /// (negative goes outside), <paramref name="size"/> units across that edge's normal. The other axis is left as it is.
    /// </summary>
    public void PlaceAgainstParentEdge(RectEdge edge, float inset, float size)
    {
        if (!float.IsFinite(inset) || !float.IsFinite(size))
        {
            return;
        }

        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        int axis = horizontal ? 0 : 1;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float anchor = far ? 1f : 0f;

        var min = _anchorMin;
        var max = _anchorMax;
        var sd = _sizeDelta;
        var pos = _anchoredPosition;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float offset = far ? -inset - (size * (1f - pivot)) : inset + (size * pivot);
        if (axis == 0)
        {
            min.X = anchor;
            max.X = anchor;
            sd.X = size;
            pos.X = offset;
        }
        else
        {
            min.Y = anchor;
            max.Y = anchor;
            sd.Y = size;
            pos.Y = offset;
        }

        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = pos;
    }

    /// <summary>Moves the pivot onto a screen point (pixels, top-left origin) by changing <see cref="AnchoredPosition"/>.</summary>
    public void MovePivotToScreenPoint(Vector2 screen)
    {
        if (!IsFinite(screen))
        {
            return;
        }

        UiLayout.ParentFrame(Transform, out var parentToScreen, out _);
        if (!Matrix3x2.Invert(parentToScreen, out var inverse))
        {
            return;
        }

        var target = Vector2.Transform(screen, inverse);
        var current = UiLayout.LocalToParent(this, Transform, out _).Translation;
        AnchoredPosition = _anchoredPosition + (target - current);
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
