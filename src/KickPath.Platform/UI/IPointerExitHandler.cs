namespace KickPath.Platform.UI;

/// <summary>A component that wants to know when the pointer leaves the element and everything inside it.</summary>
public interface IPointerExitHandler
{
    /// <summary>Runs at the start of the frame the pointer event arrived in, before the first-frame and per-frame hooks.</summary>
    void OnPointerExited(UiPointerEvent e);
}
