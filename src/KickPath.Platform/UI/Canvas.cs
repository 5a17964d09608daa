using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// A screen-space layer of UI. The canvas's rectangle is the whole screen, in canvas units: the screen size divided by
/// <see cref="ScaleFactor"/>, which comes from <see cref="ReferenceResolution"/> (1080 × 1920 unless set) by
/// <see cref="Scaling"/>. Canvases draw lowest <see cref="SortingOrder"/> first, so the highest is on top and takes the
/// pointer first. A canvas inside another canvas is part of it, unless <see cref="OverrideSorting"/> makes it a layer
/// of its own with its own sorting order (laid out in place by its rect transform all the same).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution UI is designed at: a portrait phone screen.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;
    private UiSystem? _system;

    /// <summary>Draw order among canvases: higher draws later (on top) and is asked first for the pointer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a canvas inside another one: draw as a layer of its own at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The screen size the layout is designed for. Sides must be positive; anything else is refused.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                return;
            }

            _referenceResolution = value;
        }
    }

    public CanvasScaling Scaling { get; set; } = CanvasScaling.Fit;

    /// <summary>Under <see cref="CanvasScaling.Match"/>: 0 follows the width, 1 the height; clamped to 0..1.</summary>
    public float Match
    {
        get => _match;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _match = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Screen pixels per canvas unit, from the screen size now.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Scene.Screen.Width / _referenceResolution.X;
            float h = Scene.Screen.Height / _referenceResolution.Y;
            float s = Scaling == CanvasScaling.Fit
                ? MathF.Min(w, h)
                : MathF.Exp(float.Lerp(MathF.Log(w), MathF.Log(h), _match));
            return s > 1e-6f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>The screen's size in canvas units (the rectangle every top-level element is laid out in).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Scene.Screen.Width / s, Scene.Screen.Height / s);
        }
    }

    /// <summary>True when there is no canvas above this one: it is laid out on the screen, not inside another canvas.</summary>
    public bool IsRoot => FindParentCanvas() is null;

    /// <summary>True when a disabled canvas above this one hides it.</summary>
    internal bool IsHiddenByParent
    {
        get
        {
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
            {
                if (!c.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A screen point (pixels, origin top-left, y down) in canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (Scene.Screen.Height - screen.Y) / s);
    }

    /// <summary>A point in canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, Scene.Screen.Height - (canvas.Y * s));
    }

    /// <summary>The nearest canvas above this one's object, or none.</summary>
    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && !c.IsDestroyed)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>Runs when enabled on an active object: joins the scene's UI so it is drawn and takes the pointer.</summary>
    protected internal override void OnEnabled()
    {
        _system = Scene.GetSystem<UiSystem>();
        _system?.Register(this);
    }

    /// <summary>Runs when disabled, deactivated or destroyed: leaves the scene's UI.</summary>
    protected internal override void OnDisabled()
    {
        (_system ?? Scene.GetSystem<UiSystem>())?.Unregister(this);
        _system = null;
    }
}
