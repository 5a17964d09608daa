namespace KickPath.Platform.UI;

/// <summary>A component that wants to know when the pointer moves onto the element or one inside it.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Runs at the start of the frame the pointer event arrived in, before the first-frame and per-frame hooks.</summary>
    void OnPointerEntered(UiPointerEvent e);
}
