namespace KickPath.Platform.UI;

/// <summary>A component that wants to know when the pointer moves while held, after going down on this element.</summary>
public interface IPointerDragHandler
{
    /// <summary>Runs at the start of the frame the pointer event arrived in, before the first-frame and per-frame hooks.</summary>
    void OnPointerDragged(UiPointerEvent e);
}
