using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// A UI element that is clicked: the pointer goes down on it and comes up over it. While held down and over it, its
/// graphic darkens and the whole button shrinks a little (drawing only: the area that takes the pointer stays put).
/// A button that is not interactable, or under a group that is not, greys out and ignores clicks.
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerExitHandler
{
    private float _pressedScale = 0.94f;

    /// <summary>Raised on each click, listeners in the order they subscribed.</summary>
    public event Action? Clicked;

    /// <summary>Whether the button responds to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted to show the button's state; the first graphic on the button's object unless set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Multiplied into the graphic's colour while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Multiplied into the graphic's colour while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Drawing scale of the whole button while pressed, about its centre; 0.5 to 1.5.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _pressedScale = Math.Clamp(value, 0.5f, 1.5f);
        }
    }

    /// <summary>True from a press on this button until the pointer comes up.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True while the pointer is over this button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True when this button and every group above it respond to clicks.</summary>
    public bool IsInteractable => Interactable && UiGroup.AllowsInteraction(Owner);

    /// <summary>True while it should look pressed: held down, the pointer over it, and interactable.</summary>
    public bool LooksPressed => IsHeld && IsHovered && IsInteractable;

    /// <summary>The tint multiplied into <see cref="TargetGraphic"/> now.</summary>
    public Color StateTint => !IsInteractable ? DisabledTint : LooksPressed ? PressedTint : Color.White;

    /// <summary>Clicks the button from code: listeners run as for a pointer click, if it is interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable)
        {
            Clicked?.Invoke();
        }
    }

    void IPointerPressHandler.OnPointerPressed(UiPointerEvent e)
    {
        IsHeld = true;
        IsHovered = true;
    }

    void IPointerReleaseHandler.OnPointerReleased(UiPointerEvent e)
    {
        bool wasHeld = IsHeld;
        IsHeld = false;
        if (wasHeld && e.IsOverReceiver)
        {
            Click();
        }
    }

    void IPointerEnterHandler.OnPointerEntered(UiPointerEvent e) => IsHovered = true;

    void IPointerExitHandler.OnPointerExited(UiPointerEvent e) => IsHovered = false;

    /// <summary>Runs when the button is created: takes the graphic on its own object as the one to tint, if none was set.</summary>
    protected internal override void OnCreated()
    {
        TargetGraphic ??= Owner.Get<UiGraphic>();
    }

    /// <summary>Runs when the button stops taking part: a press in progress is dropped, so it cannot click later.</summary>
    protected internal override void OnDisabled()
    {
        IsHeld = false;
        IsHovered = false;
    }
}
